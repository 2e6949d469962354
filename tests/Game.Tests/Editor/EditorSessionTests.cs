using OreExpress.Editor;
using OreExpress.Engine.Input;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Editor;

/// <summary>The editor over a running game, headless: F4 opens the level being played, P plays it, Esc comes back and leaves.</summary>
public sealed class EditorSessionTests
{
    private static void Tap(GameRig rig, Key key)
    {
        rig.Host.Input.SetKey(key, true);
        rig.Host.Step();
        rig.Host.Input.SetKey(key, false);
        rig.Host.Step();
    }

    [Fact]
    public void F4_edits_the_level_being_played_P_plays_it_and_Esc_comes_back_then_leaves_to_the_game()
    {
        var rig = new GameRig(dev: true);
        var editor = LevelEditor.Compose(rig.Setup);
        rig.Host.RunFor(2f);
        Tap(rig, Key.F4);
        Assert.True(editor.IsEditing);
        Assert.EndsWith("level01.json", editor.Document!.Path);
        // The world stands still and the game's level, HUD and manager give way to the preview.
        Assert.True(rig.Host.Clock.Paused);
        Assert.False(rig.Manager.GameObject.ActiveSelf);
        Assert.Equal(editor.Document.Level.Objects.Count, editor.Preview.Objects.Count);
        var time = rig.Host.Clock.Time;
        rig.Host.RunFor(1f);
        Assert.Equal(time, rig.Host.Clock.Time);

        Tap(rig, Key.P);
        Assert.True(editor.IsPlaying);
        Assert.NotNull(rig.Manager.CurrentLevel);
        rig.Host.RunFor(1f);
        Assert.True(rig.Host.Clock.Time > time);

        Tap(rig, Key.Escape);
        Assert.True(editor.IsEditing);
        Assert.Null(rig.Manager.CurrentLevel);
        Assert.False(rig.Setup.PauseMenu.IsOpen);

        Tap(rig, Key.Escape);
        Assert.Null(editor.Document);
        rig.Host.RunFrames(3);
        Assert.True(rig.Manager.GameObject.ActiveSelf);
        Assert.NotNull(rig.Manager.CurrentLevel);
        Assert.False(rig.Host.Clock.Paused);
        // The Esc that left the editor did not open the pause menu behind it.
        Assert.False(rig.Setup.PauseMenu.IsOpen);
        Assert.True(rig.Setup.PauseMenu.Enabled);
    }
}
