/*
 * Checks the steering hint on the HUD: when it is visible, and which controls its text names.
 * Visibility depends on a flag in the key-value store, so the first test plays two launches on one
 * shared store, while the second switches the gamepad state within a single game and reads the
 * label after each change.
 */
using System.Numerics;
using OreExpress.Engine.Storage;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Game;

public sealed class SwipeHintTests
{
    [Fact]
    public void The_swipe_hint_shows_on_the_first_launch_until_the_player_steers_and_never_again()
    {
        var store = KeyValueStore.InMemory();
        var first = new GameRig(store);
        first.Host.RunFrames(30);
        // Inactive objects are included in the search, since the hint has to be found even when it
        // is hidden.
        var hint = first.Setup.Hud.Canvas.GameObject.GetComponentInChildren<HandSlideTutorial>(includeInactive: true)!;
        Assert.True(hint.GameObject.ActiveSelf);
        first.Manager.Joystick!.ExternalInput = new Vector2(0, 1);
        first.Host.Step();
        Assert.False(hint.GameObject.ActiveSelf);
        // The flag is stored as soon as the player steers, which is what the second launch depends
        // on.
        Assert.Equal(1, store.GetInt(HudWidgets.HandTutorialDoneKey));

        // A new game on the same store stands for the next launch; the hint must stay hidden
        // without any steering.
        var second = new GameRig(store);
        second.Host.RunFrames(30);
        Assert.False(second.Setup.Hud.Canvas.GameObject.GetComponentInChildren<HandSlideTutorial>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hint_names_the_keys_and_the_drag_and_the_stick_only_while_a_gamepad_is_plugged_in()
    {
        var rig = new GameRig();
        rig.Host.RunFrames(2);
        var hint = rig.Setup.Hud.Canvas.GameObject.GetComponentInChildren<HandSlideTutorial>(includeInactive: true)!;
        var label = hint.GetComponentInChildren<DriveHintText>(includeInactive: true)!.label!;
        Assert.Equal(DriveHintText.KeysText, label.Text);
        Assert.DoesNotContain("SWIPE", label.VisibleText, StringComparison.OrdinalIgnoreCase);
        rig.Host.Scene.Input.GamepadConnected = true;
        rig.Host.RunFrames(1);
        Assert.Contains("STICK", label.VisibleText, StringComparison.Ordinal);
        rig.Host.Scene.Input.GamepadConnected = false;
        // One frame is enough for the label to follow the gamepad, in both directions.
        rig.Host.RunFrames(1);
        Assert.Equal(DriveHintText.KeysText, label.Text);
    }
}
