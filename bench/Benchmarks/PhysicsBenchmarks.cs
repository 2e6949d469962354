using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Benchmarks;

/// <summary>
/// One physics step (transform hand-over, solver, poses back, contact pairs and dispatch) of a pile of 500 boxes
/// and 1,500 spheres on a ground box, all kept awake, after 100 steps of settling; with listeners, one in ten objects listens to contacts.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsWorld physics = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    /// <summary>With listeners, every step hands out contact records (which receivers may keep).</summary>
    [Params(false, true)]
    public bool Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        physics = scene.AddSystem(new PhysicsWorld(scene) { MultiThreaded = MultiThreaded, AllowSleeping = false });
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        for (var i = 0; i < 2000; i++)
        {
            var go = scene.CreateObject(i < 500 ? "box" : "sphere");
            go.Transform.Position = new Vector3(i % 40 * 1.5f - 30, 0.6f + i / 1600 * 1.2f, i / 40 % 40 * 1.5f - 30);
            if (i < 500)
                go.AddComponent<BoxCollider>();
            else
                go.AddComponent<SphereCollider>();
            if (Listeners && i % 10 == 0)
                go.AddComponent<Listener>();
            go.AddComponent<RigidBody>();
        }
        for (var s = 0; s < 100; s++)
            physics.OnPhysicsStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => physics.Dispose();

    [Benchmark]
    public void Step() => physics.OnPhysicsStep(0.02f);

    private sealed class Listener : Component
    {
        public int Count { get; private set; }

        protected override void OnContactStay(Contact contact) => Count++;
    }
}
