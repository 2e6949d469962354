/*
 * Checks the virtual joystick's output from keys, gamepad and pointer, and which of them wins: a
 * held pointer beats keys, and keys beat the gamepad. The fixture places one stick whose numbers
 * are easy to follow, since a drag of 100 px from its centre is full deflection. Pointer input
 * takes effect through a host step, while key and gamepad changes are read directly by the next
 * Read. The last test builds its own host because it depends on the order in which the controls
 * are created.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class JoystickTests
{
    private readonly HeadlessHost host = new();
    private readonly VirtualJoystick stick;

    // Base of 200 canvas units (= px at 1280 × 720) centred at (300, 300): radius 100 px.
    public JoystickTests()
    {
        var canvas = UiFactory.CreateCanvas(host.Scene, referenceResolution: new Vector2(1280, 720));
        stick = UiFactory.CreateJoystick(canvas.Transform, "Joystick", 200, Vector2.Zero, new Vector2(300, 300));
    }

    private void Pointer(Vector2 at, bool down)
    {
        host.Input.MousePosition = at;
        host.Input.SetButton(PointerButton.Left, down);
        host.Step();
    }

    /// <summary>
    /// Rounds to three decimals so that the tuples can be compared exactly.
    /// </summary>
    private (float H, float V) Read() => (MathF.Round(stick.Horizontal, 3), MathF.Round(stick.Vertical, 3));

    /// <summary>
    /// Opposite keys cancel, and two keys for the same direction do not add up. W with A gives (-1,
    /// 1), which is scaled to length 1, so each part is 1/√2 or about 0.707.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.A }, -0.707f, 0.707f)]
    [InlineData(new[] { Key.Down, Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_feed_the_stick(Key[] keys, float h, float v)
    {
        foreach (var k in keys)
            host.Input.SetKey(k, true);
        Assert.Equal((h, v), Read());
    }

    [Fact]
    public void Gamepad_feeds_the_stick_when_no_key_is_held()
    {
        host.Input.GamepadStick = new Vector2(0.3f, -0.4f);
        Assert.Equal((0.3f, -0.4f), Read());
        // Length 5 is scaled back to 1, giving (0.6, 0.8). The earlier value has length 0.5 and
        // passes unchanged.
        host.Input.GamepadStick = new Vector2(3f, 4f);
        Assert.Equal((0.6f, 0.8f), Read());
        host.Input.SetKey(Key.Up, true);
        Assert.Equal((0f, 1f), Read());
    }

    [Fact]
    public void Dragging_inside_the_area_moves_the_stick_and_its_knob_and_release_recentres()
    {
        Pointer(new Vector2(300, 300), true);
        // 50 px to the right of the centre with a radius of 100 px gives 0.5.
        Pointer(new Vector2(350, 300), true);
        Assert.Equal((0.5f, 0f), Read());
        Pointer(new Vector2(300, 100), true); // beyond the rim: clamped to length 1
        Assert.Equal((0f, -1f), Read());
        Assert.Equal(new Vector2(0, -100), stick.Knob!.AnchoredPosition);
        host.Input.SetKey(Key.D, true); // the held pointer wins over keys
        Assert.Equal((0f, -1f), Read());
        Pointer(new Vector2(300, 100), false);
        // The key has to go up as well, or it would feed the stick now that the pointer is
        // released and hide the return to the centre.
        host.Input.SetKey(Key.D, false);
        Assert.Equal((0f, 0f), Read());
        Assert.False(stick.IsHeld);
    }

    [Theory]
    [InlineData(40f, 10f, 1f, 0f)] // 14° from the x axis: horizontal only
    [InlineData(30f, 30f, 1f, 1f)] // diagonal: both
    [InlineData(-10f, 60f, 0f, 1f)] // 9° from the y axis: vertical only
    [InlineData(-30f, -25f, -1f, -1f)]
    public void Snapping_turns_a_drag_into_one_of_eight_directions(float dx, float dy, float h, float v)
    {
        // With both axes snapped, the drag decides only the direction: about 41 px of 100 already
        // gives a full 1, and a diagonal gives 1 on both axes instead of 0.707.
        stick.SnapX = true;
        stick.SnapY = true;
        Pointer(new Vector2(300, 300), true);
        Pointer(new Vector2(300 + dx, 300 + dy), true);
        Assert.Equal((h, v), Read());
    }

    [Fact]
    public void Dead_zone_and_axis_choice_shape_the_values()
    {
        // A fraction of the radius, here 20 px. The drag by (10, 10) is about 14 px long and reads
        // as zero.
        stick.DeadZone = 0.2f;
        Pointer(new Vector2(300, 300), true);
        Pointer(new Vector2(310, 310), true);
        Assert.Equal((0f, 0f), Read());
        stick.Axes = JoystickAxes.Horizontal;
        // The drag is (50, 90), about 103 px long. The result is 0.5 and not 0.486, so the
        // vertical part is dropped before the length is limited, and the dead zone does not
        // rescale what lies beyond it.
        Pointer(new Vector2(350, 390), true);
        Assert.Equal((0.5f, 0f), Read());
    }

    [Fact]
    public void A_press_away_from_the_base_floats_it_there_and_steers_from_the_press()
    {
        // Far right of the resting base: a drag to the left must steer left.
        Pointer(new Vector2(900, 400), true);
        Assert.True(stick.Base!.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(900, 400), stick.Base.ScreenPosition);
        // 50 px left of the press gives -0.5. Measured from the resting base at x = 300, the same
        // point would steer right.
        Pointer(new Vector2(850, 400), true);
        Assert.Equal((-0.5f, 0f), Read());
        Pointer(new Vector2(850, 400), false);
        Assert.False(stick.Base.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_control_made_before_the_stick_still_takes_its_own_clicks()
    {
        var other = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(other.Scene, referenceResolution: new Vector2(1280, 720));
        var button = UiFactory.CreateButton(canvas.Transform, "Shake", "Shake", new Vector2(180, 64));
        button.Rect.Place(new Vector2(0, 1), new Vector2(24, -90), new Vector2(180, 64), Vector2.Zero);
        var slider = UiFactory.CreateSlider(canvas.Transform, "Speed", new Vector2(260, 24), max: 10f, value: 5f);
        slider.Rect.Place(new Vector2(0, 1), new Vector2(24, -200), new Vector2(260, 24), Vector2.Zero);
        // Created last, and it accepts presses far from its base, so it could take the presses
        // meant for the button and the slider. The checks on IsHeld show that it leaves them
        // alone.
        var late = UiFactory.CreateJoystick(canvas.Transform, "Joystick", 200, new Vector2(1, 0), new Vector2(-150, 150));
        var clicks = 0;
        button.Clicked += () => clicks++;
        void At(Vector2 p, bool down)
        {
            other.Input.MousePosition = p;
            other.Input.SetButton(PointerButton.Left, down);
            other.Step();
        }
        other.Step();
        var onButton = button.Rect.ScreenRect.Center;
        At(onButton, true);
        Assert.False(late.IsHeld);
        At(onButton, false);
        Assert.Equal(1, clicks);
        var sliderRect = slider.Rect.ScreenRect;
        // Nine tenths along a track that ends at 10 is about 9, clearly above the starting value
        // of 5.
        At(new Vector2(sliderRect.X + sliderRect.Width * 0.9f, sliderRect.Center.Y), true);
        At(new Vector2(sliderRect.X + sliderRect.Width * 0.9f, sliderRect.Center.Y), false);
        Assert.False(late.IsHeld);
        Assert.True(slider.Value > 8f);
        At(new Vector2(700, 300), true); // open ground still steers
        Assert.True(late.IsHeld);
    }
}
