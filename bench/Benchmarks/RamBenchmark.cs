using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.Game;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// A warm ram in the real first level, headless: the train starts 2.5 m before an ore rock (or a hut) at speed 16
/// and drives into it; one invocation is the <see cref="Frames"/> frames (two seconds) from the start of the run:
/// the break in about the tenth, the hit-stop, the ore thrown out and hopping into the wagons. The empty target is
/// the same run with nothing in the way, so the difference is what the ram costs. Every kind was broken many times
/// in the set-up: this is what play costs once the session has seen each break.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 4, iterationCount: 30, invocationCount: 1)]
public class RamBenchmark
{
    private const int Frames = 120;
    private HeadlessHost host = null!;
    private Level level = null!;
    private Player player = null!;
    private GameSetup setup = null!;
    private Vector3 home;
    private Quaternion homeTurn;
    private Engine.GameObject? target;

    /// <summary>The host's scene, for harnesses that look inside a ram.</summary>
    public Engine.Scene Scene => host.Scene;

    [Params("Rock_Copper", "Hut", "")]
    public string Target { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDuration: 1f / 60f);
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        setup = GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions());
        host.RunFor(1f);
        level = setup.Manager.CurrentLevel!;
        player = level.player!;
        foreach (var c in level.GameObject.GetComponentsInChildren<CollidableBase>(includeInactive: true))
            host.Scene.DestroyNow(c.GameObject);
        foreach (var b in level.GameObject.GetComponentsInChildren<Breakable>(includeInactive: true))
            host.Scene.DestroyNow(b.GameObject);
        var body = player.trainRigidbody!;
        home = body.Position;
        homeTurn = body.Rotation;
        for (var i = 0; i < 40; i++)
        {
            Prepare();
            Frame();
        }
    }

    [IterationSetup]
    public void Prepare()
    {
        if (target is { IsDestroyed: false })
            host.Scene.DestroyNow(target);
        foreach (var r in host.Scene.FindComponents<Resource>())
            host.Scene.DestroyNow(r.GameObject);
        // Whatever the last run left (fragments, pieces in the wagons) goes; the train is emptied.
        player.currentResources.Clear();
        player.currentCapacity = 0;
        setup.Manager.Joystick!.ExternalInput = null;
        player.currentSpeed = 0;
        var body = player.trainRigidbody!;
        body.Position = home;
        body.Rotation = homeTurn;
        host.RunFor(0.3f);
        target = Target.Length == 0 ? null : host.Scene.Spawn(Target, level.Transform, g => g.Transform.Position = home + new Vector3(5.5f, 0, 0));
        host.RunFor(1.2f);
        player.maxSpeed = 20f;
        player.acceleration = 0f;
        player.currentSpeed = 16f;
        setup.Manager.Joystick.ExternalInput = new Vector2(1, 0);
    }

    [Benchmark]
    public void Frame()
    {
        for (var i = 0; i < Frames; i++)
            host.Step();
    }
}
