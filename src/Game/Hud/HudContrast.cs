using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// High-contrast text: the HUD's see-through dark panels turn solid and their plain text white; turning it off puts
/// back the colours as built. Colour tags inside rich text keep their own colours (the gold of a price stays gold).
/// </summary>
public sealed class HudContrast : Component
{
    private const float SolidAlpha = 0.95f;
    private readonly Dictionary<Graphic, Color> designed = [];
    private readonly List<Graphic> graphics = [];

    public bool High { get; private set; }

    /// <summary>Applies <paramref name="high"/> to the HUD canvas (the one named "Hud") and its markers' canvas, if the scene has them.</summary>
    public static void Apply(Scene scene, bool high)
    {
        foreach (var canvas in scene.FindComponents<Canvas>(includeInactive: true))
        {
            if (canvas.Name is not ("Hud" or GameHud.MarkersName))
                continue;
            var contrast = canvas.GameObject.GetComponent<HudContrast>() ?? canvas.GameObject.AddComponent<HudContrast>();
            contrast.Set(high);
        }
    }

    public void Set(bool high)
    {
        graphics.Clear();
        GameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics)
        {
            if (!designed.TryGetValue(g, out var colour))
                designed[g] = colour = g.Color;
            if (!high)
                g.Color = colour;
            else if (g is GlyphLabel)
                g.Color = Color.White;
            else if (g is Image && IsDarkPanel(colour))
                g.Color = colour with { A = SolidAlpha };
        }
        High = high;
    }

    private static bool IsDarkPanel(Color c) => c.A is > 0.2f and < SolidAlpha && (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B) < 0.3f;
}
