namespace OreExpress.Engine.Platform;

/// <summary>
/// What the renderer is asked to do: the presets, the active one, and the render size. A render size of 0
/// means the window's size; a smaller one is drawn into a smaller target and scaled up to the window.
/// Written by game code (the resolution governor), read by the renderer each frame.
/// </summary>
public sealed class RenderSettings
{
    private readonly List<QualityPreset> presets =
    [
        new("Low", 512),
        new("Medium", 1024),
        new("High", 2048),
        // The one preset that spends frame time on the picture: its anti-aliasing renders more pixels (bench/FIGURES.md).
        new("Ultra", 4096) { Supersample = true },
    ];

    public RenderSettings() => Active = presets[2];

    public IReadOnlyList<QualityPreset> Presets => presets;

    public QualityPreset Active { get; private set; }

    public int RenderWidth { get; private set; }

    public int RenderHeight { get; private set; }

    public void SetPresets(IEnumerable<QualityPreset> list)
    {
        presets.Clear();
        presets.AddRange(list);
        if (presets.Count > 0 && !presets.Contains(Active))
            Active = presets[0];
    }

    public void Activate(QualityPreset preset)
    {
        if (!presets.Contains(preset))
            throw new ArgumentException($"preset '{preset.Name}' is not one of the configured presets", nameof(preset));
        Active = preset;
    }

    /// <summary>Sets the render size; 0 × 0 returns to the window's size.</summary>
    public void SetRenderSize(int width, int height)
    {
        if (width < 0 || height < 0)
            throw new ArgumentOutOfRangeException(nameof(width), "render size cannot be negative");
        RenderWidth = width;
        RenderHeight = height;
    }
}
