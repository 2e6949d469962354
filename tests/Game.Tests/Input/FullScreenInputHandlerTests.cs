/*
 * Checks how touches and the mouse become pointer records and how one main pointer is drawn from
 * them. Input is set on a headless portrait host, a frame is stepped, and the handler is then
 * updated by hand, so that order matters. The main pointer takes after the last pointer to go down
 * and is released with it, even while other fingers remain. The later tests also drive a
 * PointerState directly and compare press times with the host's clock.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.UI;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Input;

public sealed class FullScreenInputHandlerTests
{
    private readonly HeadlessHost host = new(width: 1080, height: 1920);
    private readonly FullScreenInputHandler handler;

    public FullScreenInputHandlerTests()
    {
        // Without a mouse, the records come from fingers alone. One test switches it back on to
        // have a second kind of pointer.
        host.Input.MousePresent = false;
        handler = host.Scene.CreateObject("Input").AddComponent<FullScreenInputHandler>();
    }

    /// <summary>One frame with these fingers on the screen, then the owner's late update.</summary>
    private void Frame(params Touch[] touches)
    {
        host.Input.SetTouches(touches);
        host.Step();
        handler.ManualLateUpdate();
    }

    private static Touch Finger(int id, float x, float y, TouchPhase phase) => new(id, new Vector2(x, y), Vector2.Zero, phase);

    [Fact]
    public void Releasing_the_second_finger_leaves_the_first_down_but_not_the_main_pointer()
    {
        Frame(Finger(1, 100, 200, TouchPhase.Began));
        Frame(Finger(1, 110, 200, TouchPhase.Moved), Finger(2, 540, 960, TouchPhase.Began));
        Assert.True(handler.MainPointer.Down);
        Assert.Equal(new Vector2(540, 960), handler.MainPointer.ScreenPosition);
        // Both axes are divided by the width here: 540 / 1080 is 0.5 and 960 / 1080 is about 0.89,
        // so Y can go above 1 on a tall screen.
        Assert.Equal(new Vector2(0.5f, 960 / 1080f), handler.MainPointer.NormalizedScreenPosition);

        Frame(Finger(1, 110, 200, TouchPhase.Stationary), Finger(2, 540, 960, TouchPhase.Ended));

        Assert.True(handler.GetPointer(1)!.Down);
        Assert.False(handler.GetPointer(2)!.Down);
        // The first finger does not take over when the second lifts, although its own record stays
        // down.
        Assert.False(handler.MainPointer.Down);
        Assert.Equal(new Vector2(10, 0), handler.GetPointer(1)!.DownScreenPositionDelta);
    }

    [Fact]
    public void A_record_no_longer_routed_is_dropped_and_releases_the_main_pointer()
    {
        host.Input.MousePresent = true;
        host.Input.MousePosition = new Vector2(50, 50);
        Frame(Finger(1, 100, 200, TouchPhase.Began));
        Assert.Equal([PointerEvent.MouseId, 1], handler.GetPointers().Select(p => p.Id).Order());
        Assert.True(handler.MainPointer.Down);

        // The mouse goes away without a release event. Its record must vanish, and the main
        // pointer, which was following it, must not stay pressed.
        host.Input.MousePresent = false;
        Frame(Finger(1, 100, 200, TouchPhase.Stationary));

        Assert.Null(handler.GetPointer(PointerEvent.MouseId));
        Assert.True(handler.GetPointer(1)!.Down);
        Assert.False(handler.MainPointer.Down);
    }

    [Fact]
    public void The_main_pointer_follows_the_last_pointer_and_outside_points_make_no_record()
    {
        // On a screen 1080 wide, x = 1080 already lies outside, so the press is ignored.
        Frame(Finger(1, 1080, 10, TouchPhase.Began));
        Assert.Empty(handler.GetPointers());
        Assert.False(handler.MainPointer.Down);

        Frame(Finger(3, 20, 30, TouchPhase.Began));
        Assert.Equal(FullScreenInputHandler.MainPointerId, handler.MainPointer.Id);
        Assert.True(handler.MainPointer.Down);
        Assert.Equal(new Vector2(20, 30), handler.MainPointer.DownScreenPosition);

        Frame(Finger(3, 60, 30, TouchPhase.Moved));
        Assert.Equal(new Vector2(40, 0), handler.MainPointer.DownScreenPositionDelta);
        // Makes the current position the new press position, so the delta goes from 60 - 20 = 40
        // back to 0 while the finger stays down.
        handler.MainPointer.ResetDownPointer();
        Assert.Equal(Vector2.Zero, handler.MainPointer.DownScreenPositionDelta);

        var state = new PointerState();
        state.OnDown(3, new Vector2(20, 30), handler.NormalizePointer(new Vector2(20, 30)));
        // This state was pressed at 20 while the handler has finger 3 at 60, so the first update
        // gives 40. The second gives 0, as this delta covers one update and not the whole press.
        state.UpdatePositions(handler);
        Assert.Equal(new Vector2(40, 0), state.GetPointer(3).ScreenPositionDelta);
        state.UpdatePositions(handler);
        Assert.Equal(Vector2.Zero, state.GetPointer(3).ScreenPositionDelta);
        Assert.True(state.AnyDown());
    }

    [Fact]
    public void The_press_time_is_the_clocks_local_time_of_the_press()
    {
        Frame(Finger(1, 100, 200, TouchPhase.Began));
        var at = handler.GetPointer(1)!.DownTime;
        Assert.Equal(DateTimeKind.Local, at.Kind);
        Assert.Equal(host.Clock.LocalNow, at);
        // Rules out a press time that merely repeats the fixed start of the simulation.
        Assert.True(at > HeadlessHost.SimulatedStart, "the local time should have advanced with the frames run");
    }
}
