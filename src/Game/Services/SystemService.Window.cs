using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Platform;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>
    /// A quality the player fixed in the settings instead of the governor's automatic choice; null = automatic.
    /// While fixed the governor makes no decisions, and its stored state is kept for when automatic returns.
    /// </summary>
    public QualityPreset? FixedQuality
    {
        get;
        set
        {
            if (ReferenceEquals(field, value))
                return;
            field = value;
            if (started)
                ReapplyResolution();
        }
    }

    /// <summary>
    /// The screen's size is read at start, which on a phone never changes; a desktop window can be resized or
    /// switched to full screen at any moment, so the render size follows the window whenever its size changes.
    /// </summary>
    private void FollowWindowSize()
    {
        var screen = Scene.Screen;
        if (screen.Width == physicalWidth && screen.Height == physicalHeight)
            return;
        physicalWidth = screen.Width;
        physicalHeight = screen.Height;
        if (screen.Dpi > 0)
            physicalDpi = screen.Dpi;
        ReapplyResolution();
    }

    /// <summary>Applies the current quality to the current window: the fixed preset, or the governor's stored state.</summary>
    private void ReapplyResolution()
    {
        if (FixedQuality is { } preset)
            ApplyFixedQuality(preset);
        else
            ApplyResolution(saveData.urpDpi, saveData.msaa, saveData.shadowCascadeEnabled);
    }

    /// <summary>
    /// A fixed preset renders at the window's own size; its place among the presets sets the rest: the lowest
    /// renders at three quarters of the size, the second highest with 2× anti-aliasing, the highest with 4× and
    /// two shadow cascades.
    /// </summary>
    private void ApplyFixedQuality(QualityPreset preset)
    {
        var presets = Scene.Rendering.Presets;
        var rank = 0;
        foreach (var p in presets)
        {
            if (p.ShadowMapResolution < preset.ShadowMapResolution)
                rank++;
        }
        var top = presets.Count - 1;
        var cascade = rank == top && top > 0;
        preset.AntiAliasing = rank == top && top > 0 ? 4 : rank == top - 1 && top > 1 ? 2 : 1;
        preset.ShadowCascades = cascade ? 2 : 1;
        preset.ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : resolutionSettings.GetShadowDistance(cascade);
        preset.RenderScale = rank == 0 && top > 0 ? 0.75f : 1f;
        Scene.Rendering.SetRenderSize(physicalWidth, physicalHeight);
        Scene.Rendering.Activate(preset);
        Log.Info($"Quality fixed at {preset}, render size {physicalWidth}x{physicalHeight}");
    }
}
