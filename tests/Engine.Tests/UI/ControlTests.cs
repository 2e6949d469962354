/*
 * Checks the toggle and the slider on a headless canvas, both through their properties and through
 * simulated mouse clicks. The main concern is when ValueChanged fires: each test collects the
 * events in a list and compares the whole list at the end, so an extra event fails as well as a
 * missing one.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class ControlTests
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas;

    public ControlTests() => canvas = UiFactory.CreateCanvas(host.Scene, referenceResolution: new Vector2(1280, 720));

    /// <summary>
    /// Press and release each get their own step, because both in one frame would leave only the
    /// released state to be seen.
    /// </summary>
    private void Click(Vector2 at)
    {
        host.Input.MousePosition = at;
        host.Input.SetButton(PointerButton.Left, true);
        host.Step();
        host.Input.SetButton(PointerButton.Left, false);
        host.Step();
    }

    [Fact]
    public void Toggle_set_without_notify_changes_the_value_and_the_checkmark_but_fires_nothing()
    {
        var toggle = UiFactory.CreateToggle(canvas.Transform, "fps", "FPS", isOn: true);
        // The pivot is the centre, so the toggle is centred on (200, 200), where the click lands.
        toggle.Rect.Place(Vector2.Zero, new Vector2(200, 200), toggle.Rect.SizeDelta, new Vector2(0.5f, 0.5f));
        var events = new List<bool>();
        toggle.ValueChanged += events.Add;

        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark!.Enabled);
        toggle.IsOn = false; // unchanged: no event
        toggle.IsOn = true;
        Click(new Vector2(200, 200));
        Assert.Equal([true, false], events);
        Assert.False(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void Slider_clamps_to_its_maximum_moves_its_fill_and_follows_the_pointer()
    {
        var slider = UiFactory.CreateSlider(canvas.Transform, "bar", new Vector2(400, 40), max: 10, value: 0);
        slider.Rect.Place(Vector2.Zero, new Vector2(300, 100), new Vector2(400, 40), new Vector2(0.5f, 0.5f));
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        slider.Value = 25;
        Assert.Equal(10, slider.Value);
        // Lowering the maximum pulls the value down from 10 to 4 without raising ValueChanged,
        // which is why the event list at the end has no 4.
        slider.MaxValue = 4;
        Assert.Equal(4, slider.Value);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        slider.SetValueWithoutNotify(1);
        Assert.Equal(0.25f, slider.FillRect.AnchorMax.X);

        Click(new Vector2(100 + 300, 100)); // three quarters along the track
        Assert.Equal(3f, slider.Value, 3);
        Assert.Equal([10f, 3f], changes.Select(v => MathF.Round(v, 3)));
    }
}
