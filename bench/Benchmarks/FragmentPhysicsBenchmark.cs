/*
 * Setup breaks crates and barrels over a ground box until at least 60 fragments exist, then lets
 * them fall for a while; Step times single physics steps on that same world, which moves on from
 * call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Game;
using OreExpress.Templates;

namespace OreExpress.Benchmarks;

/// <summary>One physics step with 60 loose fragments (convex hulls of cut crate and barrel parts) tumbling on the ground, all kept awake.</summary>
[MemoryDiagnoser]
public class FragmentPhysicsBenchmark
{
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDuration: 0.02f);
        physics = host.Physics;
        // Sleeping bodies would drop out of the work, and the step would get cheaper as the pile
        // settles.
        physics.AllowSleeping = false;
        PropTemplates.Register(host.Scene.Templates);
        var ground = host.Scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        var count = 0;
        // The loop ends on fragments, not props, so the last prop may take the count past 60.
        // Props stand four to a row, 3 apart: i = 5 lands at (3, 0, 3).
        for (var i = 0; count < 60; i++)
        {
            var prop = host.Scene.Spawn(i % 2 == 0 ? "Crate" : "Barrel", null, g => g.Transform.Position = new Vector3(i % 4 * 3f, 0, i / 4 * 3f)).GetComponent<Breakable>()!;
            (prop.fragmentCountMin, prop.fragmentCountMax) = (6, 7);
            prop.fragmentLifetime = 0f;
            count += prop.Break(prop.Transform.Position + Vector3.UnitY * 0.5f, 0f)!.Count;
        }
        Console.WriteLine($"// {count} fragments, {physics.Bodies.Count} bodies");
        host.RunFor(0.5f);
    }

    [Benchmark]
    public void Step() => physics.OnPhysicsStep(0.02f);
}
