using System.Diagnostics;
using System.Globalization;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.Game;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `whole-game-figures`: (1) the bot plays every level of the sequence in a row on the headless host from a fresh save:
/// simulated and wall seconds per level and the speed-up over real time; (2) with `--window`, the third level in
/// the real window with a save that has every top-speed level, the bot charging gates and ramming crystal: frame
/// times over a minute of play and the worst one-second stretch (the busiest moment).
/// </summary>
public static class WholeGameFigures
{
    public static int Run(string[] args)
    {
        Headless();
        AllGates();
        if (args.Contains("--window"))
            Window();
        return 0;
    }

    private static void Headless()
    {
        var host = new HeadlessHost(seed: 42, store: KeyValueStore.InMemory());
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        var rows = new List<string>();
        for (var i = 0; i < setup.Manager.levels.Length; i++)
        {
            var level = setup.Manager.CurrentLevel!;
            var start = host.Clock.Time;
            var frames = host.Clock.FrameCount;
            var sw = Stopwatch.StartNew();
            var done = host.RunUntil(() => setup.Manager.state == Halvern.Sketchplay.State.GameOver, 15 * 60f);
            var wall = sw.Elapsed.TotalSeconds;
            var simulated = host.Clock.Time - start;
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {level.GameObject.Name}{(done ? "" : " (not finished)")} | {simulated:0} | {wall:0.0} | {simulated / wall:0} | {wall * 1000 / (host.Clock.FrameCount - frames):0.00} |"));
            Console.WriteLine(level.GameObject.Name + ": " + string.Join(", ", setup.AutoPilot!.Milestones.Reached.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.Seconds:0}"))));
            host.RunUntil(() => setup.Manager.CurrentLevel != level && setup.Manager.state == Halvern.Sketchplay.State.Game, 20f);
        }
        Console.WriteLine("| level | simulated s | wall s | × real time | ms per frame |");
        Console.WriteLine("|-------|-------------|--------|-------------|--------------|");
        rows.ForEach(Console.WriteLine);
    }

    // The first island with its station switched off: how long the bot takes to open every gate from a fresh save.
    private static void AllGates()
    {
        var host = new HeadlessHost(seed: 42, store: KeyValueStore.InMemory());
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions { Autoplay = true, Levels = ["levels/level01.json"] });
        host.RunFrames(2);
        var level = setup.Manager.CurrentLevel!;
        level.GameObject.GetComponentInChildren<FinishLine>()?.GameObject.SetActive(false);
        var gates = level.GameObject.GetComponentsInChildren<SpeedGate>(includeInactive: true);
        var done = host.RunUntil(() => gates.All(g => g.lockedObject?.isUnlocked == true), 15 * 60f);
        Console.WriteLine("Sunny Island, every gate: " + string.Join(", ", setup.AutoPilot!.Milestones.Reached.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.Seconds:0}"))));
        Console.WriteLine(done ? "every gate of the first island open" : "not every gate open after 15 minutes");
    }

    private static void Window()
    {
        var scene = new Scene(seed: 42);
        // Every top-speed level and a big train: the bot goes straight for the gates and the crystal fields.
        scene.Store.SetInt(Level.CoinCountKey, 0);
        scene.Store.SetInt("PlayerUpgrade_0", 8);
        scene.Store.SetInt("PlayerUpgrade_1", 6);
        scene.Store.SetInt("PlayerUpgrade_2", 8);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        GameSetup.Compose(scene, master, new ServiceSettings(), new GameOptions { Autoplay = true, Levels = ["levels/level03.json"] });
        host.FixedFrameDuration = 1.0 / 60.0;
        for (var i = 0; i < 120; i++)
            host.RunFrame();
        const int frames = 3600;
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var worst = 0.0;
        for (var i = 0; i + 60 <= frames; i++)
            worst = Math.Max(worst, times.Skip(i).Take(60).Average());
        var sorted = times.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window 1280x720, the third level, bot playing a minute of game time: mean {times.Average():0.00} ms, median {sorted[frames / 2]:0.00} ms, p95 {sorted[(int)(frames * 0.95)]:0.00} ms, max {sorted[^1]:0.0} ms, worst one-second stretch {worst:0.00} ms a frame"));
    }
}
