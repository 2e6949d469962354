/*
 * Checks the smaller HUD widgets, each on a bare headless scene with a canvas and no game running:
 * the speed readout, the off-screen indicators, the text mirror and the swipe hint. Readout and
 * Indicated build the shared setups. A test changes an input, such as a label's text or the
 * target's place, steps the host so that the widget updates, and then reads the resulting text,
 * colour or position.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.UI;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

public sealed class HudWidgetTests
{
    /// <summary>
    /// The controller sits on the label it reads, and the two shadow labels are handed to it. The
    /// closing step lets it run once on the starting text.
    /// </summary>
    private static (HeadlessHost Host, GlyphLabel Label, SpeedUITextController Readout) Readout()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var canvas = UiFactory.CreateCanvas(host.Scene);
        var label = UiFactory.CreateLabel(canvas.Transform, "Speed", "0.0 Km/h");
        var s1 = UiFactory.CreateLabel(canvas.Transform, "Shadow1", "");
        var s2 = UiFactory.CreateLabel(canvas.Transform, "Shadow2", "");
        var readout = label.GameObject.AddComponent<SpeedUITextController>(c =>
        {
            c.shadowText1 = s1;
            c.shadowText2 = s2;
        });
        host.Step();
        return (host, label, readout);
    }

    /// <summary>
    /// Text without a space, or with the space at the very start, has no number to read and leaves
    /// the last speed standing. A word before the space is read as 0.
    /// </summary>
    [Theory]
    [InlineData("12.5 Km/h", 12.5f)]
    [InlineData("12.5Km/h", 3f)]
    [InlineData(" 12.5 Km/h", 3f)]
    [InlineData("fast Km/h", 0f)]
    public void The_readout_reads_the_number_in_front_of_the_first_space(string text, float expected)
    {
        var (host, label, readout) = Readout();
        // A known earlier speed of 3 tells a value that was kept apart from one that was reset to
        // 0.
        label.Text = "3.0 Km/h";
        host.Step();
        label.Text = text;
        host.Step();
        Assert.Equal(expected, readout.currentSpeed);
        Assert.Equal(text, readout.shadowText1!.Text);
        Assert.Equal(readout.shadowColor, readout.shadowText2!.Color);
    }

    [Fact]
    public void The_readout_colours_by_the_share_of_the_top_speed_seen_and_shakes_from_the_twentieth_steady_frame()
    {
        var (host, label, readout) = Readout();
        // Sets the top speed seen to 20. The speeds below are then shares of 30, 35 and 90
        // percent, one in each colour band.
        label.Text = "20.0 Km/h";
        host.Step();
        foreach (var (speed, colour) in new[] { ("6.0", readout.lowSpeedColor), ("7.0", readout.midSpeedColor), ("18.0", readout.highSpeedColor) })
        {
            label.Text = speed + " Km/h";
            host.Step();
            Assert.Equal(colour, label.Color);
        }

        label.Text = "20.0 Km/h";
        // The position that the shaking departs from and must return to.
        var rest = readout.originalPosition;
        for (var frame = 1; frame <= 25; frame++)
        {
            host.Step();
            // The number stopped changing on frame 1; frame 21 is the twentieth unchanged one.
            Assert.Equal(frame >= 21, label.Transform.LocalPosition != rest);
        }
        // A single changed number ends the shaking within the same frame and restores the position
        // exactly.
        label.Text = "19.0 Km/h";
        host.Step();
        Assert.Equal(rest, label.Transform.LocalPosition);
    }

    /// <summary>
    /// A camera, a movable target and an indicator with its icon and arrow, ready to be placed and
    /// read.
    /// </summary>
    private sealed class Indicated
    {
        public Indicated(float threshold = 0f)
        {
            // Screen and canvas reference share one size, so one canvas unit equals one pixel and
            // positions need no conversion.
            Host = new HeadlessHost(frameDuration: 0.02f, width: 1000, height: 600);
            var camera = Host.Scene.CreateObject("Camera");
            camera.AddComponent<Camera>(c => c.FieldOfView = 60f);
            Target = Host.Scene.CreateObject("Target").Transform;
            var canvas = UiFactory.CreateCanvas(Host.Scene, referenceResolution: new Vector2(1000, 600));
            var area = UiFactory.CreateRect(canvas.Transform, "Area").Stretch();
            Icon = UiFactory.CreateImage(area.Transform, "Icon", Color.White);
            // Anchored at the centre, like the arrow, so both positions are measured from the
            // middle of the area.
            Icon.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
            Arrow = UiFactory.CreateImage(area.Transform, "Arrow", Color.White);
            Arrow.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
            Indicator = area.GameObject.AddComponent<OffscreenIndicator>(i =>
            {
                i.target = Target;
                i.icon = Icon;
                i.arrow = Arrow;
                i.offscreenThreshold = threshold;
            });
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public Transform Target { get; }

        public Image Icon { get; }

        public Image Arrow { get; }

        public OffscreenIndicator Indicator { get; }

        /// <summary>Puts the target at viewport (x, y) at <paramref name="depth"/> (negative: behind the camera).</summary>
        public void Place(float x, float y, float depth)
        {
            // Viewport shares become pixels, and values outside 0 to 1 lie off screen: x = 1.4
            // gives 1400 of 1000. For a depth of -10, the point 10 ahead is moved back by 20 and
            // ends 10 behind.
            var view = UiSpace.MainView(Host.Scene)!.Value;
            var p = view.ScreenToWorld(new Vector2(x * 1000, y * 600), MathF.Abs(depth));
            // Behind: the same lateral offsets, mirrored through the camera along its view axis only.
            Target.Position = depth >= 0 ? p : p - view.Forward * (2 * MathF.Abs(depth));
            Host.Step();
        }
    }

    /// <summary>
    /// With a threshold of 0.1, a target at -0.05 still counts as visible and one at -0.2 does not.
    /// The last argument says whether the indicator is shown, not the target.
    /// </summary>
    [Theory]
    [InlineData(-0.05f, 0.5f, 0.1f, false)]
    [InlineData(-0.2f, 0.5f, 0.1f, true)]
    [InlineData(0.5f, 0.5f, 0f, false)]
    public void A_target_counts_as_visible_within_the_threshold_and_is_otherwise_clamped_to_the_edge(float x, float y, float threshold, bool shown)
    {
        var rig = new Indicated(threshold);
        rig.Place(x, y, 10f);
        Assert.Equal(shown, rig.Arrow.GameObject.ActiveSelf);
        Assert.Equal(shown, rig.Icon.GameObject.ActiveSelf);
        if (shown)
            Assert.Equal(rig.Indicator.uiRect.Min.X, rig.Arrow.Rect.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// Behind the camera, being inside the viewport's range does not make a target visible. The
    /// side is kept, so 0.3 points left and 0.8 right, and a target straight behind points to the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f, 10f, "left")]
    [InlineData(1.4f, 0.6f, 10f, "right")]
    [InlineData(0.5f, 1.5f, 10f, "top")]
    [InlineData(0.3f, 0.5f, -10f, "left")]
    [InlineData(0.8f, 0.55f, -10f, "right")]
    [InlineData(0.5f, 0.5f, -10f, "bottom")]
    public void The_indicator_lands_on_the_edge_on_the_targets_side_in_front_of_and_behind_the_camera(float x, float y, float depth, string edge)
    {
        var rig = new Indicated();
        if (depth > 0 && x is > 0 and < 1 && y is > 0 and < 1)
        {
            // In view: push it off the left edge at the same height.
            x = -0.3f;
        }
        rig.Place(x, y, depth);
        Assert.True(rig.Arrow.GameObject.ActiveSelf, "no indicator for an off-screen target");
        var p = rig.Arrow.Rect.AnchoredPosition;
        var r = rig.Indicator.uiRect;
        // Half a unit of tolerance on the one coordinate that fixes the edge; Y grows upwards, and
        // the remaining case is the bottom.
        var onEdge = edge switch
        {
            "left" => MathF.Abs(p.X - r.X) < 0.5f,
            "right" => MathF.Abs(p.X - r.XMax) < 0.5f,
            "top" => MathF.Abs(p.Y - r.YMax) < 0.5f,
            _ => MathF.Abs(p.Y - r.Y) < 0.5f,
        };
        Assert.True(onEdge, $"the arrow is at {p} in {r}, not on the {edge} edge");
        // The icon sits inside the arrow, towards the centre.
        var icon = rig.Icon.Rect.AnchoredPosition;
        Assert.True(Vector2.Distance(icon, r.Center) < Vector2.Distance(p, r.Center));
    }

    [Fact]
    public void The_circular_indicator_puts_the_arrow_on_its_ring_towards_the_target_and_the_icon_inside_it()
    {
        var rig = new Indicated();
        var area = rig.Indicator.GameObject;
        var icon = rig.Icon;
        var arrow = rig.Arrow;
        // The edge indicator has to go first, or two components would both be moving the same icon
        // and arrow.
        rig.Host.Scene.DestroyNow(rig.Indicator);
        var circle = area.AddComponent<OffscreenIndicatorCicle>(c =>
        {
            c.target = rig.Target;
            c.icon = icon;
            c.arrow = arrow;
            c.circleRadius = 200f;
        });
        rig.Host.Step();
        // At half height and beyond the right side, the direction is purely horizontal, so the
        // arrow lies exactly one radius of 200 from the centre. The icon is nearer by
        // arrowIconDistance.
        rig.Place(1.5f, 0.5f, 10f);
        Assert.Equal(circle.uiRect.Center + new Vector2(200, 0), arrow.Rect.AnchoredPosition);
        Assert.Equal(circle.uiRect.Center + new Vector2(200 - circle.arrowIconDistance, 0), icon.Rect.AnchoredPosition);
        rig.Place(0.5f, -0.5f, 10f);
        Assert.Equal(circle.uiRect.Center + new Vector2(0, -200), arrow.Rect.AnchoredPosition);
    }

    [Fact]
    public void A_mirror_copies_its_source_labels_text_and_warns_when_there_is_none()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.Scene);
        var source = UiFactory.CreateLabel(canvas.Transform, "SourceText", "12");
        var copy = UiFactory.CreateLabel(canvas.Transform, "Copy", "");
        // No name is given here, so the mirror has to find "SourceText" through its default.
        copy.GameObject.AddComponent<TextMirror>();
        // Capturing starts before the orphan is built, so a warning from any moment of its setup
        // is caught.
        using var log = Engine.Diagnostics.Log.Capture();
        var orphan = UiFactory.CreateLabel(canvas.Transform, "Orphan", "x");
        orphan.GameObject.AddComponent<TextMirror>(m => m.targetTextObjectName = "Nowhere");
        host.Step();
        Assert.Equal("12", copy.Text);
        source.Text = "345";
        host.Step();
        Assert.Equal("345", copy.Text);
        // A mirror without a source leaves its own label's text alone.
        Assert.Equal("x", orphan.Text);
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Warning, "找不到名为 'Nowhere' 的 GlyphLabel 组件"));
    }

    [Fact]
    public void The_swipe_hint_slides_to_and_fro_until_hidden_and_starts_afresh_when_shown_again()
    {
        var host = new HeadlessHost(frameDuration: 0.1f);
        var canvas = UiFactory.CreateCanvas(host.Scene);
        var area = UiFactory.CreateRect(canvas.Transform, "Hint");
        // A width of 400 lets the finger travel from -200 to 200 around the centre.
        area.SizeDelta = new Vector2(400, 100);
        var finger = UiFactory.CreateImage(area.Transform, "Finger", Color.White);
        var hint = area.GameObject.AddComponent<HandSlideTutorial>(h =>
        {
            h.fingerRect = finger.Rect;
            h.showOnStart = true;
        });
        host.RunFrames(6);
        Assert.InRange(finger.Rect.AnchoredX, -200f, 200f);
        // Twelve frames of 0.1 s make one crossing of 1.2 s, so the finger is now at the right
        // end; twelve more bring it back to the left.
        host.RunFrames(6);
        Assert.Equal(200f, finger.Rect.AnchoredX, 1);
        host.RunFrames(12);
        Assert.Equal(-200f, finger.Rect.AnchoredX, 1);
        hint.Hide();
        Assert.False(area.GameObject.ActiveSelf);
        Assert.Null(hint.tween);
        hint.Show();
        // No frame has run since Show, so the return to the left end must happen in the call
        // itself.
        Assert.Equal(-200f, finger.Rect.AnchoredX);
        Assert.True(hint.tween!.IsPlaying);
    }
}
