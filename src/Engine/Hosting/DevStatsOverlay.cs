using System.Diagnostics;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// --dev: frame rate and renderer figures in the bottom-right corner, clear of the HUD's panels. The frame rate is
/// measured here over each half second of real time, so it is true from the first update.
/// </summary>
public sealed class DevStatsOverlay(WindowHost host) : IOverlayRenderer
{
    private const double RefreshSeconds = 0.5;
    private const int FontSize = 14;

    private readonly char[] buffer = new char[256];
    private readonly Stopwatch window = new();
    private string line1 = "measuring…";
    private string line2 = "";
    private long windowStartFrame;
    private int width = 120;

    public int Order => 1000;

    public void DrawOverlay(Scene scene, int windowWidth, int windowHeight)
    {
        if (!window.IsRunning)
        {
            window.Start();
            windowStartFrame = host.FrameCount;
        }
        // Rebuild the text twice a second so the overlay does not allocate every frame.
        if (window.Elapsed.TotalSeconds >= RefreshSeconds)
        {
            var fps = (host.FrameCount - windowStartFrame) / window.Elapsed.TotalSeconds;
            window.Restart();
            windowStartFrame = host.FrameCount;
            var s = host.Renderer.Stats;
            line1 = string.Create(null, buffer, $"{fps:0} fps  target {s.TargetWidth}x{s.TargetHeight}  {scene.Rendering.Active.Name}");
            line2 = string.Create(null, buffer, $"draws {s.DrawCalls} (shadow {s.ShadowDrawCalls})  tris {s.Triangles}  visible {s.VisibleObjects}  culled {s.CulledObjects}");
            width = Math.Max(Raylib.MeasureText(line1, FontSize), Raylib.MeasureText(line2, FontSize)) + 12;
        }
        var x = windowWidth - width - 6;
        var y = windowHeight - 46;
        Raylib.DrawRectangle(x, y, width, 40, new Color(0, 0, 0, 140));
        Raylib.DrawText(line1, x + 6, y + 4, FontSize, Color.White);
        Raylib.DrawText(line2, x + 6, y + 22, FontSize, Color.White);
    }
}
