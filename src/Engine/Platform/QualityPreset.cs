namespace OreExpress.Engine.Platform;

/// <summary>
/// One rendering quality preset. The shadow-map resolution is fixed per preset; the other values may be set
/// at run time (the resolution governor does) and the renderer reads them every frame.
/// </summary>
public sealed class QualityPreset(string name, int shadowMapResolution)
{
    public string Name { get; } = name;

    /// <summary>Side of the main light's shadow map in texels.</summary>
    public int ShadowMapResolution { get; } = shadowMapResolution;

    /// <summary>Anti-aliasing sample count: 1, 2 or 4. Above 1 the picture goes through the edge filter at the
    /// render size, unless <see cref="Supersample"/> asks for that many samples a pixel.</summary>
    public int AntiAliasing
    {
        get;
        set => field = value is 1 or 2 or 4 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "anti-aliasing must be 1, 2 or 4");
    } = 1;

    /// <summary>
    /// Realise <see cref="AntiAliasing"/> by rendering that many times the pixels (√2 or 2 per side) and scaling
    /// down. Off by default: on the software renderer the lit pass pays per pixel, and twice the pixels cost more
    /// than the edge filter's one pass (bench/FIGURES.md), so the target stays at the render size.
    /// </summary>
    public bool Supersample { get; set; }

    /// <summary>Shadow cascades: 1 or 2.</summary>
    public int ShadowCascades
    {
        get;
        set => field = value is 1 or 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "cascade count must be 1 or 2");
    } = 1;

    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance { get; set; } = 64f;

    /// <summary>Scale of the scene's render target against the render size (0.1–2).</summary>
    public float RenderScale
    {
        get;
        set => field = Math.Clamp(value, 0.1f, 2f);
    } = 1f;

    /// <summary>Keep a copy of the opaque pass for effects that sample it (costs a full-screen copy).</summary>
    public bool OpaqueCopy { get; set; }

    public override string ToString() => $"{Name} (shadow {ShadowMapResolution}, aa {AntiAliasing}{(Supersample ? " supersampled" : "")}, cascades {ShadowCascades}, scale {RenderScale:0.##})";
}
