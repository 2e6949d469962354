using System.Numerics;
using OreExpress.Editor;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Input;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Editor;

/// <summary>The editor over a running game, headless: F4 opens the level being played, P plays it, Esc comes back and leaves.</summary>
public sealed class EditorSessionTests
{
    [Fact]
    public void F4_edits_the_level_being_played_P_plays_it_and_Esc_comes_back_then_leaves_to_the_game()
    {
        var rig = new GameRig(dev: true);
        var editor = LevelEditor.Compose(rig.Setup);
        rig.Host.RunFor(2f);
        rig.Tap(Key.F4);
        Assert.True(editor.IsEditing);
        Assert.EndsWith("level01.json", editor.Document!.Path);
        // The world stands still and the game's level, HUD and manager give way to the preview.
        Assert.True(rig.Host.Clock.Paused);
        Assert.False(rig.Manager.GameObject.ActiveSelf);
        Assert.Equal(editor.Document.Level.Objects.Count, editor.Preview.Objects.Count);
        var time = rig.Host.Clock.Time;
        rig.Host.RunFor(1f);
        Assert.Equal(time, rig.Host.Clock.Time);

        rig.Tap(Key.P);
        Assert.True(editor.IsPlaying);
        Assert.NotNull(rig.Manager.CurrentLevel);
        rig.Host.RunFor(1f);
        Assert.True(rig.Host.Clock.Time > time);

        rig.Tap(Key.Escape);
        Assert.True(editor.IsEditing);
        Assert.Null(rig.Manager.CurrentLevel);
        Assert.False(rig.Setup.PauseMenu.IsOpen);

        rig.Tap(Key.Escape);
        Assert.Null(editor.Document);
        rig.Host.RunFrames(3);
        Assert.True(rig.Manager.GameObject.ActiveSelf);
        Assert.NotNull(rig.Manager.CurrentLevel);
        Assert.False(rig.Host.Clock.Paused);
        // The Esc that left the editor did not open the pause menu behind it.
        Assert.False(rig.Setup.PauseMenu.IsOpen);
        Assert.True(rig.Setup.PauseMenu.Enabled);
    }

    private static void ClickOn(GameRig rig, LevelEditor editor, string id)
    {
        var index = editor.Document!.Level.Objects.FindIndex(o => o.Id == id);
        var box = editor.Preview.BoundsOf(index);
        var view = CameraView.Of(rig.Setup.Camera, rig.Host.Scene.Screen);
        var centre = (box.Min + box.Max) / 2;
        var at = view.WorldToScreen(new Vector3(centre.X, box.Max.Y, centre.Z));
        rig.Host.Input.MousePosition = new Vector2(at.X, at.Y);
        rig.Host.Step();
        rig.Host.Input.SetButton(PointerButton.Left, true, true);
        rig.Host.Step();
        rig.Host.Input.SetButton(PointerButton.Left, false);
        rig.Host.Step();
    }

    private static void Type(GameRig rig, string text)
    {
        rig.Host.Input.TypedText = text;
        rig.Host.Step();
        rig.Tap(Key.Enter);
    }

    [Fact]
    public void References_and_wirings_are_picked_by_clicking_the_target_and_a_method_that_is_not_there_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("ore-editor-pick-").FullName;
        try
        {
            var rig = new GameRig(dev: true);
            var editor = LevelEditor.Compose(rig.Setup);
            editor.Open(Path.Combine(folder, "new.json"), returnToGame: false);
            rig.Host.RunFrames(3);
            var doc = editor.Document!;
            var finish = doc.Level.Objects.FindIndex(o => o.Id == "finish");

            // The finish's onVolumeExit, then the workshop, then a method the workshop does not have: refused.
            doc.Select(finish);
            editor.ChooseRow(editor.InspectorLines().Single(r => r.Kind == RowKind.Events && r.Key == "onVolumeExit"));
            ClickOn(rig, editor, "workshop");
            Type(rig, "Teleport");
            Assert.Contains("no component", editor.Message);
            Assert.DoesNotContain(doc.Level.Objects[finish].Events, e => e.On == "onVolumeExit");

            editor.ChooseRow(editor.InspectorLines().Single(r => r.Kind == RowKind.Events && r.Key == "onVolumeExit"));
            ClickOn(rig, editor, "workshop");
            Type(rig, "TrainLeft");
            var wiring = Assert.Single(doc.Level.Objects[finish].Events, e => e.On == "onVolumeExit");
            Assert.Equal(("workshop", "TrainLeft"), (wiring.Call!.Ref, wiring.Method));

            // A reference field: the gameplay camera follows what is clicked.
            var camera = doc.Level.Objects.FindIndex(o => o.Id == "camera");
            doc.Select(camera);
            editor.ChooseRow(editor.InspectorLines().Single(r => r.Kind == RowKind.Reference && r.Key == "VirtualCamera.Follow"));
            ClickOn(rig, editor, "recycle");
            Assert.Equal("{\"ref\": \"recycle\"}", doc.Level.Objects[camera].Fields["VirtualCamera.Follow"].GetRawText());
            doc.Undo();
            Assert.Equal("train", doc.Level.Objects[camera].Fields["VirtualCamera.Follow"].GetProperty("ref").GetString());

            // With nothing selected the inspector is the level's, its root's fields among them; a reference the
            // loader could not resolve to the field's type is refused.
            doc.SelectNone();
            rig.Host.Step();
            editor.ChooseRow(editor.InspectorLines().Single(r => r.Kind == RowKind.Reference && r.Key == "Level.player"));
            ClickOn(rig, editor, "workshop");
            Assert.Contains("Player", editor.Message);
            Assert.Equal("train", doc.Level.Root!.Fields["Level.player"].GetProperty("ref").GetString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
