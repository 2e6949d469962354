/*
 * Checks that a press which starts and ends between two frames is still noticed. Two tests drive
 * InputState by hand, with EndFrame as the frame boundary: the press flag makes a control read as
 * down for the current frame although it is already up, and the up report of the next frame then
 * reads as the release. The third test sends such a press through a HeadlessHost, where Step
 * carries it to a UI button.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class LatchedInputTests
{
    [Fact]
    public void A_tap_within_one_frame_reads_once_as_pressed_and_once_as_released()
    {
        var input = new InputState();
        // The host saw the press, but the key and the button were up again by the time it read them.
        input.SetKey(Key.C, isDown: false, pressedSinceLastFrame: true);
        input.SetButton(PointerButton.Left, isDown: false, pressedSinceLastFrame: true);
        Assert.True(input.WasPressed(Key.C) && input.IsDown(Key.C));
        Assert.True(input.WasPressed(PointerButton.Left) && input.IsDown(PointerButton.Left));
        input.EndFrame();
        input.SetKey(Key.C, false);
        input.SetButton(PointerButton.Left, false);
        Assert.True(input.WasReleased(Key.C) && !input.IsDown(Key.C) && !input.WasPressed(Key.C));
        Assert.True(input.WasReleased(PointerButton.Left));
        input.EndFrame();
        // A second up report in a row is no change, so the release is not reported again.
        input.SetKey(Key.C, false);
        Assert.False(input.WasReleased(Key.C));
    }

    [Fact]
    public void A_held_key_is_not_pressed_again_by_a_repeat()
    {
        var input = new InputState();
        input.SetKey(Key.D, true, pressedSinceLastFrame: true);
        input.EndFrame();
        // The key was still down at the end of the last frame, so the flag alone makes no new
        // press.
        input.SetKey(Key.D, true, pressedSinceLastFrame: true);
        Assert.False(input.WasPressed(Key.D));
        Assert.True(input.IsDown(Key.D));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_reaches_the_button()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.Scene, referenceResolution: new Vector2(1280, 720));
        var button = UiFactory.CreateButton(canvas.Transform, "Ok", "Ok", new Vector2(200, 80));
        var clicks = 0;
        button.Clicked += () => clicks++;
        host.Step();
        host.Input.MousePosition = button.Rect.ScreenRect.Center;
        host.Input.SetButton(PointerButton.Left, false, pressedSinceLastFrame: true);
        host.Step();
        // The press was taken in the previous Step; this up report supplies the release that
        // completes the click.
        host.Input.SetButton(PointerButton.Left, false);
        host.Step();
        Assert.Equal(1, clicks);
    }
}
