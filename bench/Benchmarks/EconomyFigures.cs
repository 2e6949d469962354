/*
 * Builds the game in a real window with silent audio, registers a plain ore template and runs
 * frames until the first level is in place. Each round then loads the train, times it at rest,
 * starts the recycling and times the same span again, so the two rows of the table differ by the
 * unloading. Load and Time drive the window frame by frame, and a Series gathers the timings and
 * bytes of each case. When pictures are wanted, Screenshots plays its scripted drive on the same
 * level and player before the timed rounds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.Game;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `economy-figures [--screenshots DIR [--portrait]]`: the first level in the real window at 1280 × 720, a train carrying 50
/// ore pieces unloads them (25 bursts of flying coins): frame time (mean, p95, worst) and bytes allocated per
/// frame over the 2.5 s that the unloading and the coin flights last, in several rounds. With a folder, it also
/// saves what a player sees: the full gauge, the coins in flight and the open upgrade panel (in a 720 × 1280
/// window with --portrait).
/// </summary>
public static class EconomyFigures
{
    private const string Piece = "BenchOre";
    private const int Pieces = 50;

    public static int Run(string[] args)
    {
        // The flag counts only as the second argument with a folder after it, while --portrait may
        // stand anywhere.
        var shots = args.Length > 2 && args[1] == "--screenshots" ? args[2] : null;
        var portrait = args.Contains("--portrait");
        var scene = new Scene(seed: 42);
        using var host = new WindowHost(scene, new WindowOptions { Width = portrait ? 720 : 1280, Height = portrait ? 1280 : 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var master = GameMasterData.Load(ResourceStore.Default);
        var setup = GameSetup.Compose(scene, master, new ServiceSettings(), new GameOptions());
        // The material and mesh are made once and shared by all the pieces, so spawning does not
        // build new ones.
        var ore = new Material("BenchOre", Engine.Mathematics.Color.FromBytes(255, 150, 60));
        var mesh = Primitives.Icosphere(0.35f, 0, 0.2f, seed: 3);
        scene.Templates.Add(Piece, root =>
        {
            root.Layer = GameLayers.Resource;
            root.AddComponent<RigidBody>(b => b.UseGravity = false);
            root.AddComponent<SphereCollider>(c => c.Radius = 0.35f);
            root.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = ore;
            });
            root.AddComponent<Resource>();
        });
        scene.Rendering.SetRenderSize(0, 0);
        // The level and its player are read right after these frames and taken to exist.
        for (var i = 0; i < 90; i++)
            host.RunFrame();
        var level = setup.Manager.CurrentLevel!;
        var player = level.player!;

        if (shots != null)
            Screenshots(host, setup, level, player, shots);

        // The capacity is made equal to the load so that all 50 pieces fit, and the gauge is given
        // the same limit. This comes after the pictures, which use the player's own capacity.
        player.maxCapacity = Pieces;
        level.cargoGauge!.UpdateValue(0, Pieces);
        var idle = new Series();
        var recycling = new Series();
        const int rounds = 6;
        for (var round = 0; round < rounds; round++)
        {
            Load(host, level, player, Pieces);
            // The first round warms the pools and the compiler.
            Time(host, round == 0 ? null : idle);
            level.RecycleResources();
            Time(host, round == 0 ? null : recycling);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {scene.Screen.Width}x{scene.Screen.Height}, {Pieces} pieces on board, {level.coinManager!.BurstCount / rounds} coin bursts a recycle, {rounds - 1} timed rounds of 2.5 s each"));
        Console.WriteLine("| case | mean ms | median ms | p95 ms | worst ms | bytes/frame |");
        Console.WriteLine("|------|---------|-----------|--------|----------|-------------|");
        idle.Print("carrying, at rest");
        recycling.Print("unloading, coins flying");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"coin pool: {level.coinManager.PoolSize} instances"));
        return 0;
    }

    /// <summary>
    /// Runs frames until the scene's clock has moved on 2.5 seconds, so the number of frames
    /// depends on how fast they run. The stopwatch covers each frame alone, while the bytes are
    /// taken over the whole span on this thread. With no series the frames still run but nothing is
    /// recorded.
    /// </summary>
    private static void Time(WindowHost host, Series? into)
    {
        var sw = new Stopwatch();
        var t0 = GC.GetAllocatedBytesForCurrentThread();
        var end = host.Scene.Clock.Time + 2.5;
        var frames = 0;
        while (host.Scene.Clock.Time < end)
        {
            sw.Restart();
            host.RunFrame();
            into?.Times.Add(sw.Elapsed.TotalMilliseconds);
            frames++;
        }
        if (into == null)
            return;
        into.Bytes += GC.GetAllocatedBytesForCurrentThread() - t0;
        into.Frames += frames;
    }

    private sealed class Series
    {
        public List<double> Times { get; } = [];

        public long Bytes { get; set; }

        public int Frames { get; set; }

        /// <summary>
        /// Sorts the times in place, then reads the figures by position: with 200 frames the median
        /// is entry 100, p95 entry 190 and the worst entry 199. It needs at least one recorded
        /// frame, as the average of an empty list throws.
        /// </summary>
        public void Print(string name)
        {
            Times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {Times.Average():0.00} | {Times[Times.Count / 2]:0.00} | {Times[(int)(Times.Count * 0.95)]:0.00} | {Times[^1]:0.00} | {Bytes / (double)Frames:0} |"));
        }
    }

    /// <summary>
    /// Puts pieces on board through the player's own collecting, then runs frames until the count
    /// has risen by the number asked for. After 600 frames it stops waiting and returns without an
    /// error.
    /// </summary>
    private static void Load(WindowHost host, Level level, Player player, int count)
    {
        var before = player.currentResources.Count;
        for (var i = 0; i < count; i++)
        {
            // The pieces start 3 above the train in a 5 by 5 grid that repeats every 25: piece 7
            // gets offsets 0 and -1, and piece 25 starts where piece 0 did.
            var go = host.Scene.Spawn(Piece, level.Transform, g => g.Transform.Position = player.TrainCenterPosition + new Vector3(i % 5 - 2, 3, i / 5 % 5 - 2));
            player.TryCollectResource(go.GetComponent<Resource>(), instant: true);
        }
        for (var guard = 0; player.currentResources.Count < before + count && guard < 600; guard++)
            host.RunFrame();
    }

    /// <summary>
    /// Steers straight at the goal for at most 900 frames, then releases the stick and runs 30
    /// more. The callback runs before each of these frames, so a screenshot it requests is pending
    /// when the frame starts; its result is not used.
    /// </summary>
    private static void DriveTo(WindowHost host, GameSetup setup, Player player, Vector3 goal, Func<bool> everyFrame)
    {
        var joystick = setup.Manager.Joystick!;
        for (var i = 0; i < 900; i++)
        {
            var to = goal - player.trainRigidbody!.Position;
            to.Y = 0;
            // Height is ignored, and the distance is tested before normalizing, so a zero vector
            // is never normalized. An offset of 3 in X and 4 in Z becomes the stick position (0.6,
            // 0.8).
            if (to.Length() < 1.2f)
                break;
            to = Vector3.Normalize(to);
            joystick.ExternalInput = new Vector2(to.X, to.Z);
            everyFrame();
            host.RunFrame();
        }
        joystick.ExternalInput = null;
        for (var i = 0; i < 30; i++)
        {
            everyFrame();
            host.RunFrame();
        }
    }

    private static void Screenshots(WindowHost host, GameSetup setup, Level level, Player player, string folder)
    {
        Directory.CreateDirectory(folder);
        // The request comes first because the frame run after it is the one to be captured.
        void Shot(string name)
        {
            host.RequestScreenshot(Path.Combine(folder, name));
            host.RunFrame();
        }
        // The train steers a little, then fills up: the gauge turns into the orange MAX.
        setup.Manager.Joystick!.ExternalInput = new Vector2(1, 0.3f);
        for (var i = 0; i < 40; i++)
            host.RunFrame();
        setup.Manager.Joystick.ExternalInput = null;
        Load(host, level, player, player.maxCapacity);
        // One more piece is offered after a load of the full capacity.
        player.TryCollectResource(host.Scene.Spawn(Piece, level.Transform, g => g.Transform.Position = player.TrainCenterPosition).GetComponent<Resource>(), instant: true);
        for (var i = 0; i < 10; i++)
            host.RunFrame();
        Shot("gauge-full.png");
        // Unloading at the machine: the pieces fly in and the coins fly to the counter.
        var machine = level.GameObject.GetComponentInChildren<RecyclePoint>()!.Transform;
        // The goals are in the machine's local space, so the approach follows its placement and
        // rotation. This first stop, at 11, lies farther out than the next, at 5.5.
        DriveTo(host, setup, player, machine.TransformPoint(new Vector3(0, 0, 11f)), () => false);
        // Into the yard: the machine takes the cargo as the locomotive enters.
        var since = -1;
        string[] names = ["recycle-pieces.png", "coins-burst.png", "coins-waiting.png", "coins-flying-1.png", "coins-flying-2.png", "coins-flying-3.png", "coins-flying-4.png"];
        var shot = 0;
        DriveTo(host, setup, player, machine.TransformPoint(new Vector3(0, 0, 5.5f)), () =>
        {
            if (since < 0 && player.currentResources.Count == 0)
                since = 0;
            // The frame that finds the cargo empty already counts as 1, so the pictures are
            // requested at counts 7, 14, 21 and so on, one name each.
            if (since >= 0 && ++since % 7 == 0 && shot < names.Length)
                host.RequestScreenshot(Path.Combine(folder, names[shot++]));
            return false;
        });
        // The drive may end before all the names are used, so the count goes on here until none is
        // left, even if the cargo never emptied. The request now follows the frame, so each
        // picture waits for the next one; the last is served by the 90 frames below.
        while (shot < names.Length)
        {
            host.RunFrame();
            if (++since % 7 == 0)
                host.RequestScreenshot(Path.Combine(folder, names[shot++]));
        }
        for (var i = 0; i < 90; i++)
            host.RunFrame();
        level.DebugAddCoin(30);
        level.ShowUpgradePanel(true);
        for (var i = 0; i < 5; i++)
            host.RunFrame();
        Shot("upgrade-panel.png");
        // Goes through the button's own click, as a player's purchase does, while the panel is
        // open. The frames after it let the panel show the result before the picture.
        level.upgradeItems.First(r => r.Type == UpgradeMasterData.Type.MaxSpeed).upgradeButton!.Click();
        for (var i = 0; i < 15; i++)
            host.RunFrame();
        Shot("upgrade-bought.png");
        level.ShowUpgradePanel(false);
        for (var i = 0; i < 5; i++)
            host.RunFrame();
        Shot("after-panel.png");
    }
}
