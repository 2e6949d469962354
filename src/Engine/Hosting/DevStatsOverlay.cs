using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>--dev: frame rate and renderer figures in the top-left corner.</summary>
public sealed class DevStatsOverlay(WindowHost host) : IOverlayRenderer
{
    private readonly char[] buffer = new char[256];
    private string text = "";
    private long lastFrame = -1;

    public int Order => 1000;

    public void DrawOverlay(Scene scene, int windowWidth, int windowHeight)
    {
        // Rebuild the text twice a second so the overlay does not allocate every frame.
        if (lastFrame < 0 || host.FrameCount - lastFrame >= 30)
        {
            lastFrame = host.FrameCount;
            var s = host.Renderer.Stats;
            text = string.Create(null, buffer, $"{Raylib.GetFPS()} fps  draws {s.DrawCalls} (shadow {s.ShadowDrawCalls})  tris {s.Triangles}  visible {s.VisibleObjects}  culled {s.CulledObjects}  target {s.TargetWidth}x{s.TargetHeight}  {scene.Rendering.Active.Name}");
        }
        Raylib.DrawRectangle(6, 6, 12 + text.Length * 7, 22, new Color(0, 0, 0, 140));
        Raylib.DrawText(text, 12, 10, 14, Color.White);
    }
}
