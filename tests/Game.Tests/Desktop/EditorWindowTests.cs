/*
 * Drives the level editor in a real window with scripted input, then reads back the level file it
 * saved. The test queues steps on a Hands driver, Run pumps host frames until the queue is empty,
 * and BeforeTick plays one step per frame. Assertions sit between such batches because a later
 * gesture depends on what earlier frames did: the palette row to click is looked up only after the
 * filter has been applied. The level goes into a temporary folder that Dispose deletes.
 */
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Editor;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.Replays;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Desktop;

/// <summary>The editor in a real window, driven as a person drives it: the palette filtered and clicked, the ground clicked, Ctrl+S.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ore-editor-window-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>Puts each frame's mouse and keys in place of the device's, one step a frame, the last one held.</summary>
    private sealed class Hands : IFrameDriver
    {
        public readonly Queue<Action<InputState>> Steps = new();

        /// <summary>
        /// Clears the keys, left button and typed text before playing the step, so a press lasts
        /// one frame unless the next step repeats it. The mouse position is not reset here, which
        /// is why each queued step sets it.
        /// </summary>
        public void BeforeTick(Scene scene, ref double realSeconds)
        {
            var input = scene.Input;
            foreach (var key in Enum.GetValues<Key>())
                input.SetKey(key, false);
            input.SetButton(PointerButton.Left, false);
            input.TypedText = "";
            // The real pointer may be over another test's window.
            input.MousePresent = true;
            if (Steps.Count > 0)
                Steps.Dequeue()(input);
        }

        public void AfterTick(Scene scene)
        {
        }

        public void Idle(int frames, Vector2 mouse)
        {
            for (var i = 0; i < frames; i++)
                Steps.Enqueue(input => input.MousePosition = mouse);
        }

        public void Click(Vector2 at)
        {
            // A click takes 2 + 1 + 2 = 5 frames: the pointer rests on the target, presses for one
            // frame, and the first idle frame after it is the release, through the reset in
            // BeforeTick.
            Idle(2, at);
            Steps.Enqueue(input =>
            {
                input.MousePosition = at;
                input.SetButton(PointerButton.Left, true, true);
            });
            Idle(2, at);
        }

        public void Key(Key key, Vector2 mouse, bool ctrl = false, string typed = "")
        {
            Steps.Enqueue(input =>
            {
                input.MousePosition = mouse;
                // Key is qualified in these expressions because the plain name would mean this
                // method, not the enum.
                if (ctrl)
                    input.SetKey(Engine.Input.Key.LeftControl, true);
                // With Key.None nothing is pressed, so a step can carry typed text alone.
                if (key != Engine.Input.Key.None)
                    input.SetKey(key, true, true);
                input.TypedText = typed;
            });
            Idle(2, mouse);
        }
    }

    /// <summary>
    /// Stops once the last queued step has had its frame, so the idle steps that end each gesture
    /// are the time the editor gets to react.
    /// </summary>
    private static void Run(WindowHost host, Hands hands)
    {
        while (hands.Steps.Count > 0)
            host.RunFrame();
    }

    [DisplayFact]
    public void A_template_clicked_from_the_palette_into_the_world_is_in_the_saved_file()
    {
        var scene = new Scene(seed: 1) { Store = Engine.Storage.KeyValueStore.InMemory() };
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false });
        var game = GameSetup.Compose(scene, GameMasterData.Load(Engine.Resources.ResourceStore.Default, OreRocks.Find), new ServiceSettings(), new GameOptions());
        var editor = LevelEditor.Compose(game);
        var path = Path.Combine(folder, "made.json");
        editor.Open(path, returnToGame: false);
        var hands = new Hands();
        host.Driver = hands;
        var centre = new Vector2(640, 360);
        hands.Idle(5, centre);
        // F filters the palette; the first line is then the "Props" heading and the second "Crate".
        hands.Key(Key.F, centre);
        hands.Key(Key.None, centre, typed: "Crate");
        hands.Key(Key.Enter, centre);
        Run(host, hands);
        Assert.Equal([("Props", null), ("  Crate", TemplateNames.Crate)], editor.Panels.PaletteLines);
        // Row 0 is the heading, which carries no template, so the crate is row 1.
        hands.Click(editor.Panels.PaletteRowCentre(1));
        Run(host, hands);
        Assert.Equal(TemplateNames.Crate, editor.Placing);
        hands.Click(centre);
        hands.Key(Key.S, centre, ctrl: true);
        Run(host, hands);

        Assert.True(File.Exists(path), editor.Message);
        var saved = LevelLoader.Read(path);
        var crate = Assert.Single(saved.Objects, o => o.Template == TemplateNames.Crate);
        // It landed on the ground under the middle of the view, on the grid.
        Assert.Equal(0f, crate.Position![1]);
        // Equal to its own rounding means a whole number; the next check allows 3 units around the
        // focus, so a focus at 4.4 accepts 1 to 7.
        Assert.Equal(MathF.Round(crate.Position[0]), crate.Position[0]);
        Assert.Equal(MathF.Round(editor.View.Focus.X), crate.Position[0], 3f);
        Assert.False(editor.Document!.Dirty);
        // Iterates over a copy, so Roots is not walked while its entries are destroyed.
        foreach (var root in scene.Roots.ToList())
            scene.DestroyNow(root);
    }
}
