using System.Diagnostics;
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.Game;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// The cost of a ram in the real first level, headless: the train is set just before a cracked rock, an ore rock
/// and a hut in turn and drives into each at speed 16; every frame of the following two seconds is timed on the
/// main thread and its allocations counted. Round 1 is a session's first ram of each kind (sound clips load, code
/// is compiled); later rounds are what play costs from then on. Prints the worst frame and the bytes of each ram.
/// </summary>
public static class RamFigures
{
    private const int Rounds = 4;

    public static void Run()
    {
        var host = new HeadlessHost(frameDuration: 1f / 60f);
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions());
        host.RunFor(1f);
        var level = setup.Manager.CurrentLevel!;
        var player = level.player!;
        foreach (var c in level.GameObject.GetComponentsInChildren<CollidableBase>(includeInactive: true))
            host.Scene.DestroyNow(c.GameObject);
        foreach (var b in level.GameObject.GetComponentsInChildren<Breakable>(includeInactive: true))
            host.Scene.DestroyNow(b.GameObject);
        var body = player.trainRigidbody!;
        var home = body.Position;
        var homeTurn = body.Rotation;
        (string Label, string Template)[] targets =
            [("cracked rock", OreRocks.Copper.Name + TemplateNames.CrackedSuffix), ("ore rock", OreRocks.Copper.Name), ("hut (prop break)", "Hut")];
        for (var round = 1; round <= Rounds; round++)
        {
            foreach (var (label, template) in targets)
            {
                setup.Manager.Joystick!.ExternalInput = null;
                player.currentSpeed = 0;
                body.Position = home;
                body.Rotation = homeTurn;
                host.RunFor(0.5f);
                var target = host.Scene.Spawn(template, level.Transform, g => g.Transform.Position = home + new Vector3(5.5f, 0, 0));
                host.RunFor(1.2f);
                player.maxSpeed = 20f;
                player.acceleration = 0f;
                player.currentSpeed = 16f;
                setup.Manager.Joystick.ExternalInput = new Vector2(1, 0);
                var watch = new Stopwatch();
                double worst = 0, total = 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 120; i++)
                {
                    watch.Restart();
                    host.Step();
                    var ms = watch.Elapsed.TotalMilliseconds;
                    worst = Math.Max(worst, ms);
                    total += ms;
                }
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Console.WriteLine($"round {round} {label,-17} worst frame {worst,6:F2} ms, mean {total / 120,5:F2} ms, allocated over 2 s {allocated / 1024.0,6:F0} KB");
                if (!target.IsDestroyed)
                    host.Scene.DestroyNow(target);
                foreach (var r in host.Scene.FindComponents<Resource>())
                    host.Scene.DestroyNow(r.GameObject);
            }
        }
    }
}
