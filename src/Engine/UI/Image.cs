namespace OreExpress.Engine.UI;

/// <summary>
/// A filled rectangle: a solid colour, rounded when <see cref="CornerRadius"/> is above 0, or a texture from the
/// assets tinted by the colour. A texture that cannot be loaded is logged once and drawn as the solid colour.
/// <see cref="FillAmount"/> below 1 draws only that share from the <see cref="FillOrigin"/> side (bars, gauges).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Path of a PNG (or other image raylib reads) under assets/, or null for a solid colour.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Corner radius in canvas units; clamped to half the shorter side when drawn.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Share of the rectangle drawn, 0–1.</summary>
    public float FillAmount
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>When set with a texture, the texture keeps its aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
