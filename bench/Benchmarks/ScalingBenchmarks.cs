using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Benchmarks;

/// <summary>
/// How the main costs grow with the size of their input, four sizes each, so a figure can be read as a slope
/// rather than a single point: the physics step by body count (single- and multithreaded: where threads start to
/// pay), one plane cut by triangle count, and a batched window frame by object count.
/// </summary>
[MemoryDiagnoser]
public class PhysicsScalingBenchmarks
{
    private PhysicsWorld physics = null!;

    [Params(125, 500, 2000, 8000)]
    public int Bodies { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        physics = scene.AddSystem(new PhysicsWorld(scene) { MultiThreaded = MultiThreaded, AllowSleeping = false });
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        // A square of one-layer piles, a quarter boxes, the rest spheres, all resting on the ground.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        for (var i = 0; i < Bodies; i++)
        {
            var go = scene.CreateObject(i % 4 == 0 ? "box" : "sphere");
            go.Transform.Position = new Vector3(i % side * 1.5f - side * 0.75f, 0.6f, i / side * 1.5f - side * 0.75f);
            if (i % 4 == 0)
                go.AddComponent<BoxCollider>();
            else
                go.AddComponent<SphereCollider>();
            go.AddComponent<RigidBody>();
        }
        for (var s = 0; s < 100; s++)
            physics.OnPhysicsStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => physics.Dispose();

    [Benchmark]
    public void Step() => physics.OnPhysicsStep(0.02f);
}

[MemoryDiagnoser]
public class MeshCutScalingBenchmarks
{
    private static readonly Plane Oblique = new(Vector3.Normalize(new Vector3(0.31f, 1f, 0.17f)), 0f);

    private Mesh sphere = null!;

    /// <summary>Icosphere subdivision: 1,280, 5,120, 20,480 and 81,920 triangles.</summary>
    [Params(3, 4, 5, 6)]
    public int Detail { get; set; }

    [GlobalSetup]
    public void Setup() => sphere = BenchMeshes.Icosphere(Detail);

    [Benchmark]
    public int Cut()
    {
        MeshCutZ.Cut(sphere, Oblique, 1, out var f, out var b);
        return f.Vertices.Length + b.Vertices.Length;
    }
}

/// <summary>A batched window frame (run under xvfb-run) of the rendering scene at a quarter, half, full and double its objects.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 12)]
public class RenderingScalingBenchmarks
{
    private WindowHost? host;

    [Params(550, 1100, 2200, 4400)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(seed: 42);
        RenderingBenchmarks.Build(scene, statics: Objects * 10 / 11, moving: Objects / 11);
        host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        for (var i = 0; i < 30; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.RunFrame();
}
