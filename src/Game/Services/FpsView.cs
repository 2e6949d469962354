using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace Tavrio.HyperCasual;

/// <summary>
/// Frame-time overlay: the smoothed frame rate, a spike-weighted one (a power mean that large frame times
/// dominate), the screen size, the rendering density and the interstitial timer.
/// </summary>
public sealed class FpsView : Component
{
    public GlyphLabel? text;
    public float spikePower = 8f;
    public float interpolation = 0.05f;
    public SystemService? systemService;
    public float frameTime;
    public float frameTimePowered;

    /// <summary>Whether the text is shown; without a text widget nothing can be.</summary>
    public bool TextEnabled
    {
        get => text is { Enabled: true };
        set => text?.Enabled = value;
    }

    public void Show(SystemService service)
    {
        systemService = service;
        TextEnabled = true;
    }

    protected override void OnFrame(float dt)
    {
        var unscaled = Clock.UnscaledFrameDuration;
        var k = Math.Clamp(interpolation, 0f, 1f);
        frameTime += (unscaled - frameTime) * k;
        frameTimePowered += (MathF.Pow(unscaled, spikePower) - frameTimePowered) * k;
        if (!TextEnabled || systemService == null)
            return;
        text!.Text = string.Format(CultureInfo.InvariantCulture, "AVG: {0:F1}\nSPK: {1:F1}\n{2:F0}x{3:F0}({4})\nadT: {5:F1}",
            1f / frameTime, 1f / MathF.Pow(frameTimePowered, 1f / spikePower), Scene.Screen.Width, Scene.Screen.Height,
            systemService.saveData.urpDpi, systemService.interstitialTimer);
    }
}
