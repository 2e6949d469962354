/*
 * Checks the conversion between canvas units and window pixels. Setup builds a canvas with a
 * 1280×720 reference on a headless host, and the tests compare scale factors, rectangles and
 * points with values worked out by hand. A resize is made by writing to host.Screen; the next read
 * of ScreenRect or ScaleFactor already follows it, with no Step in between.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Hands back the host as well, because a test resizes the window through host.Screen.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas) Setup(int width, int height, float match = 0.5f)
    {
        var host = new HeadlessHost(width: width, height: height);
        var canvas = UiFactory.CreateCanvas(host.Scene, referenceResolution: new Vector2(1280, 720), matchWidthOrHeight: match);
        return (host, canvas);
    }

    /// <summary>
    /// Allows 0.01 pixel per component, since scales such as the square root of 1.5 leave rounding
    /// errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 0.5f, 1.41421f)] // geometric blend of 1 and 2
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    public void Canvas_scale_follows_the_window_by_the_match_factor(int w, int h, float match, float expected)
    {
        // The expected values fit (w/1280)^(1-match) × (h/720)^match. For 1280×1440 the two ratios
        // are 1 and 2, so match 0 gives 1, match 1 gives 2 and match 0.5 gives √2.
        var (_, canvas) = Setup(w, h, match);
        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void Anchored_elements_keep_their_place_at_two_window_sizes()
    {
        var (host, canvas) = Setup(1280, 720);
        var corner = UiFactory.CreateRect(canvas.Transform, "corner");
        // Without a pivot argument the rectangle hangs from its anchor corner: x = 1280 - 10 - 100
        // = 1170 and y = 720 - 10 - 50 = 660.
        corner.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var inset = UiFactory.CreateRect(canvas.Transform, "inset").Stretch();
        // On a stretched rectangle SizeDelta is added to the parent's size, so -20 leaves a margin
        // of 10 on each side.
        inset.SizeDelta = new Vector2(-20, -20);
        var child = UiFactory.CreateRect(inset.Transform, "child");
        // The anchor refers to the inset, not the canvas, so the child starts at 10 + 5 = 15.
        child.Place(Vector2.Zero, new Vector2(5, 5), new Vector2(40, 40));
        var half = UiFactory.CreateRect(canvas.Transform, "rightHalf");
        half.AnchorMin = new Vector2(0.5f, 0);
        half.AnchorMax = Vector2.One;
        half.SizeDelta = Vector2.Zero;

        AssertRect(new Rect(1170, 660, 100, 50), corner.ScreenRect);
        AssertRect(new Rect(10, 10, 1260, 700), inset.ScreenRect);
        AssertRect(new Rect(15, 15, 40, 40), child.ScreenRect);
        AssertRect(new Rect(640, 0, 640, 720), half.ScreenRect);

        host.Screen.Width = 2560;
        host.Screen.Height = 1440;
        AssertRect(new Rect(2340, 1320, 200, 100), corner.ScreenRect);
        AssertRect(new Rect(20, 20, 2520, 1400), inset.ScreenRect);
        AssertRect(new Rect(30, 30, 80, 80), child.ScreenRect);
        AssertRect(new Rect(1280, 0, 1280, 1440), half.ScreenRect);

        // A wider window at the same height: stretched parts widen, fixed parts keep their size at their anchor.
        host.Screen.Width = 1920;
        host.Screen.Height = 720;
        // Here the scale is √(1.5 × 1), about 1.225. The factors 110 and 60 below are the offset
        // of 10 plus the size of 100 and 50.
        var s = canvas.ScaleFactor;
        AssertRect(new Rect(1920 - 110 * s, 720 - 60 * s, 100 * s, 50 * s), corner.ScreenRect);
        AssertRect(new Rect(960, 0, 960, 720), half.ScreenRect);
    }

    [Fact]
    public void Screen_and_local_points_convert_both_ways_through_scale_and_offset()
    {
        var (host, canvas) = Setup(2560, 1440);
        var panel = UiFactory.CreateRect(canvas.Transform, "panel");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(200, 100));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // LocalPosition adds to the anchored position of (100, 0) instead of replacing it, which
        // gives the (100, 10) used below.
        panel.Transform.LocalPosition = new Vector3(0, 10, 0);

        // Pivot: canvas centre (1280, 720) + (100, 10) canvas units × 2 px.
        Assert.Equal(new Vector2(1480, 740), panel.ScreenPosition);
        // One local unit is 4 pixels, 2 from the canvas and 2 from the panel's own scale, so (40,
        // -20) pixels become (10, -5).
        Assert.True(panel.ScreenToLocalPoint(new Vector2(1480 + 40, 740 - 20), out var local));
        Assert.Equal(new Vector2(10, -5), local);
        Assert.Equal(new Vector2(1520, 720), panel.LocalToScreenPoint(local));
        // Half the width is 100 local units or 400 pixels, so 399 is just inside and 401 just
        // outside.
        Assert.True(panel.ContainsScreenPoint(new Vector2(1480 + 399, 740)));
        Assert.False(panel.ContainsScreenPoint(new Vector2(1480 + 401, 740)));

        panel.ScreenPosition = new Vector2(100, 100);
        Assert.Equal(new Vector2(100, 100), panel.ScreenPosition);
        _ = host;
    }
}
