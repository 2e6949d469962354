/*
 * Checks that pointer presses on an invisible three by three keypad are collected and fire a
 * callback when the latest ones spell the password. On the 900 by 600 screen each cell is 300 wide
 * and 200 high, and digits count up from the bottom left.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

public sealed class HiddenCommandTests
{
    [Fact]
    public void The_last_presses_spelling_the_sequence_fire_once_with_mouse_or_touch_and_edge_presses_are_ignored()
    {
        var host = new HeadlessHost(width: 900, height: 600);
        var matches = 0;
        var command = host.Scene.CreateObject("c").AddComponent<HiddenCommand>(c => (c.password, c.onMatch) = ("173", () => matches++));

        Mouse(450, 300);      // 5: noise before the sequence
        Mouse(100, 100);      // 1 (origin bottom left)
        Mouse(900, 100);      // the right edge is column 3: ignored, the input does not shift
        Touch(100, 500);      // 7
        Assert.Equal(0, matches);
        Mouse(800, 50);       // 3
        Assert.Equal(1, matches);
        Mouse(800, 599);      // 9
        Assert.Equal(1, matches);
        // The word is a sliding window as long as the password: after 5, 1, 7, 3, 9 only the last
        // three remain.
        Assert.Equal("739", command.word);

        // The release takes a step of its own, so the next call registers as a new press.
        void Mouse(float x, float y)
        {
            host.Input.MousePosition = new Vector2(x, y);
            host.Input.SetButton(PointerButton.Left, true);
            host.Step();
            host.Input.SetButton(PointerButton.Left, false);
            host.Step();
        }

        void Touch(float x, float y)
        {
            // Only the Began frame is sent; the empty list in the next step lifts the finger.
            host.Input.SetTouches([new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Began)]);
            host.Step();
            host.Input.SetTouches([]);
            host.Step();
        }
    }
}
