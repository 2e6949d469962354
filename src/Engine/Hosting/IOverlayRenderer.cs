namespace OreExpress.Engine.Hosting;

/// <summary>
/// Draws on top of the 3D scene each frame (the UI, the dev overlay), in window pixels with raylib's 2D state
/// (origin top left). Overlays draw in ascending <see cref="Order"/>, after the scene and before the screenshot.
/// </summary>
public interface IOverlayRenderer
{
    int Order => 0;

    void DrawOverlay(Scene scene, int windowWidth, int windowHeight);
}
