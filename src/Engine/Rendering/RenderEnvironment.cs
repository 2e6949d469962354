using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering;

/// <summary>Scene-wide lighting: ambient light and linear distance fog.</summary>
public sealed class RenderEnvironment
{
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.62f, 0.74f, 0.86f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 160f;
}
