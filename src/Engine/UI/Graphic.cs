using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// Something drawn on a canvas in its object's <see cref="UiRect"/>: drawn in hierarchy order (later on top),
/// faded by the <see cref="OpacityGroup"/>s above it, and, when <see cref="RaycastTarget"/> is set, the thing a
/// pointer hits. A fully transparent graphic is not drawn but still catches pointers, which is how invisible
/// full-screen or hit-area targets are made.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha alone; fades tween this.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier on <see cref="Color"/> owned by a button, toggle or slider for its pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    public UiRect Rect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected internal override void OnCreated()
    {
        if (GameObject.GetComponent<UiRect>() == null)
            GameObject.AddComponent<UiRect>();
    }
}
