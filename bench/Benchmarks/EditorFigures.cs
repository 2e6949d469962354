/*
 * Run picks the level and prints two reports in turn. NavRebuild works on a LevelDocument of its
 * own, with no window, and times one moved point plus one mesh build per step. Run then composes
 * the whole game and its editor in a window, puts the same level in the editor's document, and
 * lets InterleavedFrames time the two cases and GameFigures print the table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Editor;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Content;
using OreExpress.Engine.Editing;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `editor-figures`: on the largest shipped level, (1) the nav-mesh rebuild for each step of an outline point being
/// dragged (what the editor does every frame of the drag), and (2) the editor's frame in the real window at
/// 1280 × 720 — plain, and with the F3 overlay (colliders, the nav mesh) and the shape handles on — the two cases
/// taking turns in short rounds.
/// </summary>
public static class EditorFigures
{
    public static int Run(int rounds = 12, int framesPerRound = 20)
    {
        var folder = Path.Combine(ResourceStore.Default.Root, GameSetup.LevelsFolder);
        // Largest means bytes on disk, not the number of objects or outline points.
        var largest = Directory.GetFiles(folder, "*.json").MaxBy(f => new FileInfo(f).Length)!;
        var level = LevelLoader.Read(largest);
        NavRebuild(largest, level);

        var scene = new Scene(seed: 42);
        // Frame pacing is off so that a frame's time shows its work and not a wait for the next
        // tick.
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        host.AddOverlay(new DebugLinesOverlay());
        var game = GameSetup.Compose(scene, GameMasterData.Load(ResourceStore.Default, OreRocks.Find), new ServiceSettings(), new GameOptions());
        var editor = LevelEditor.Compose(game);
        // The document is opened under a temp path, so its path is not that of the shipped level;
        // Replace then fills it with the level already read.
        editor.Open(Path.Combine(Path.GetTempPath(), "editor-figures-" + Path.GetFileName(largest)), returnToGame: false);
        editor.Document!.Replace(level, "figures");
        // These 60 frames go untimed, so start-up work stays out of the figures.
        for (var i = 0; i < 60; i++)
            host.RunFrame();
        var overlay = PhysicsDebugOverlay.For(scene);
        // The callback runs at the start of each case's turn and must set both switches each time,
        // since case 0 has to undo what case 1 turned on.
        var figures = InterleavedFrames.Measure(host, ["editor", "editor, F3 overlay and shape handles"], c =>
        {
            overlay.Visible = c == 1;
            editor.ShapesMode = c == 1;
        }, rounds, framesPerRound);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"editor on {Path.GetFileName(largest)} ({level.Objects.Count} objects), window {scene.Screen.Width}x{scene.Screen.Height}: {rounds}×{framesPerRound} frames each"));
        GameFigures.Print(figures);
        return 0;
    }

    private static void NavRebuild(string path, LevelFile level)
    {
        var doc = new LevelDocument(path, level, LevelEditor.OutlineField);
        // The walkable polygon with the most points, its first point dragged out and back along a circle.
        var polygon = Enumerable.Range(0, level.Walkable.Count).MaxBy(i => level.Walkable[i].Outer.Count);
        var shape = ShapeRef.Walkable(polygon);
        var start = doc.Ring(shape)[0];
        var times = new List<double>();
        var bytes = 0L;
        doc.BeginGesture("drag");
        // Of 260 steps the first 20 only warm up, which leaves 240 samples. At 0.2 radians a step,
        // a turn of the 0.8 radius circle takes about 31 steps.
        for (var i = 0; i < 260; i++)
        {
            // The offset is taken from the fixed start, not the last position, so the point can't
            // drift away over the run.
            var at = start + new Vector2(MathF.Cos(i * 0.2f), MathF.Sin(i * 0.2f)) * 0.8f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            doc.MovePoint(shape, 0, at);
            _ = NavMesh(doc.Level);
            clock.Stop();
            if (i >= 20)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        doc.EndGesture();
        // The median and p95 are read by index, so the list must be sorted first: with 240 samples
        // they are entries 120 and 228.
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"nav-mesh rebuild per dragged point on {Path.GetFileName(path)} ({level.Walkable.Count} polygons, {level.Walkable.Sum(w => w.Outer.Count + w.Holes.Sum(h => h.Count))} points): mean {times.Average():0.00} ms, median {times[times.Count / 2]:0.00} ms, p95 {times[(int)(times.Count * 0.95)]:0.00} ms, {bytes / times.Count / 1024.0:0} KB per rebuild ({times.Count} rebuilds, the ring check included)"));
    }

    /// <summary>
    /// The method shares its name with the engine's type, hence the qualified names.
    /// </summary>
    private static Engine.Navigation.NavMesh NavMesh(LevelFile level) =>
        Engine.Navigation.NavMesh.Build(LevelLoader.ToPolygons(level), agentRadius: level.AgentRadius);
}
