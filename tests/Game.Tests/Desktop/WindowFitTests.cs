/*
 * Checks how the picture follows the window: the render size after a resize, and the camera's
 * field of view for windows of different shapes. The first test resizes the screen of a running
 * game; the second only compares the camera's angles.
 */
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Desktop;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 1400, 800, 1400)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(800, 600, 1920, 1080)] // back from full screen
    [InlineData(1280, 720, 728, 548)] // a window dragged smaller
    public void The_render_size_follows_the_window_with_the_windows_shape(int startW, int startH, int w, int h)
    {
        var rig = new GameRig();
        rig.Host.Screen.Width = startW;
        rig.Host.Screen.Height = startH;
        rig.Host.RunFrames(3);
        rig.Host.Screen.Width = w;
        rig.Host.Screen.Height = h;
        rig.Host.RunFrames(2);
        // Adding 3 and clearing the two low bits rounds up to a multiple of 4: 1281 would give
        // 1284, while the sizes listed above are multiples already.
        var r = rig.Host.Scene.Rendering;
        // At the desktop's density the picture is rendered at the window's own size (sides rounded up to 4).
        Assert.Equal(((w + 3) & ~3, (h + 3) & ~3), (r.RenderWidth, r.RenderHeight));
        Assert.Equal((float)w / h, (float)r.RenderWidth / r.RenderHeight, 2);
    }

    [Theory]
    [InlineData(800, 1400)]
    [InlineData(1080, 1920)]
    [InlineData(1000, 1000)]
    public void A_tall_window_shows_the_width_a_landscape_one_does(int w, int h)
    {
        var rig = new GameRig();
        var camera = rig.Setup.Camera;
        rig.Host.RunFrames(2);
        // Half the visible width at distance 1. The vertical angle is in degrees, so fov·π/360 is
        // half of it in radians: 90° gives tan 45° = 1, times the aspect.
        static float HalfWidth(float fov, float aspect) => MathF.Tan(fov * MathF.PI / 360f) * aspect;
        var landscape = HalfWidth(camera.FieldOfViewFor(16f / 9f), 16f / 9f);
        var aspect = (float)w / h;
        Assert.Equal(landscape, HalfWidth(camera.FieldOfViewFor(aspect), aspect), 3);
        Assert.True(camera.FieldOfViewFor(aspect) > camera.FieldOfView);
        // A window wider than 16:9 keeps the camera's own angle and shows more at the sides.
        Assert.Equal(camera.FieldOfView, camera.FieldOfViewFor(21f / 9f));
    }
}
