/*
 * Times MeshCutZ against the plain MeshCutReference on the same meshes and planes. Setup builds
 * the inputs, cuts the sphere once with each cutter and throws if positions or indices differ, so
 * that the timings compare equal work. The sphere benchmarks make a single cut, while the prop
 * benchmarks share Break, which takes the cutter as a delegate and keeps splitting a queue of
 * pieces.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Benchmarks;

/// <summary>
/// One cut of an 81,920-triangle icosphere through its centre, and the nine cuts a prop break makes on a
/// 2,028-triangle prop, each by the pooled cutter and by the plain reference. Allocation goal for the pooled
/// cutter: the output meshes (printed at set-up) and a few small lists.
/// </summary>
[MemoryDiagnoser]
public class MeshCutBenchmarks
{
    private const int Fragments = 10;
    private static readonly Plane Oblique = Through(Vector3.Normalize(new Vector3(0.31f, 1f, 0.17f)), Vector3.Zero);

    private Mesh sphere = null!;
    private Mesh prop = null!;
    private Plane[] propPlanes = [];

    [GlobalSetup]
    public void Setup()
    {
        sphere = BenchMeshes.Icosphere(6);
        prop = BenchMeshes.Prop(13);
        propPlanes = PlanFor(prop);

        MeshCutZ.Cut(sphere, Oblique, 1, out var f, out var b);
        MeshCutReference.Cut(sphere, Oblique, 1, out var rf, out var rb);
        Same(f, rf);
        Same(b, rb);
        Console.WriteLine($"// icosphere: {sphere.TriangleCount} triangles; output meshes {BenchMeshes.Bytes(f) + BenchMeshes.Bytes(b)} bytes of arrays; cap triangles {f.GetIndices(1).Length / 3} + {b.GetIndices(1).Length / 3}");
        long propOut = 0;
        var pieces = BreakPooled();
        foreach (var m in pieces)
            propOut += BenchMeshes.Bytes(m);
        Console.WriteLine($"// prop: {prop.TriangleCount} triangles, {pieces.Count} pieces; output meshes of all 9 cuts {OutputOfBreak()} bytes of arrays (final pieces {propOut})");
    }

    [Benchmark]
    public int SphereCut()
    {
        MeshCutZ.Cut(sphere, Oblique, 1, out var f, out var b);
        // The result depends on both halves, so the cut cannot be optimised away as unused work.
        return f.Vertices.Length + b.Vertices.Length;
    }

    [Benchmark]
    public int SphereCutReference()
    {
        MeshCutReference.Cut(sphere, Oblique, 1, out var f, out var b);
        return f.Vertices.Length + b.Vertices.Length;
    }

    [Benchmark]
    public int PropBreak() => BreakPooled().Count;

    [Benchmark]
    public int PropBreakReference() => Break(MeshCutReference.Cut).Count;

    private Queue<Mesh> BreakPooled() => Break(MeshCutZ.Cut);

    private delegate void Cutter(Mesh target, Plane plane, int capSubMesh, out Mesh front, out Mesh back);

    /// <summary>The breakable prop's splitting: first in, first out, until ten pieces; the planes are fixed in advance.</summary>
    private Queue<Mesh> Break(Cutter cut)
    {
        var queue = new Queue<Mesh>();
        queue.Enqueue(prop);
        var k = 0;
        // A cut takes one piece out and puts up to two back, so going from 1 piece to 10 takes
        // nine cuts. An empty half is dropped and the count then stalls; the limit on k ends the
        // loop with fewer pieces.
        while (queue.Count < Fragments && queue.Count > 0 && k < propPlanes.Length)
        {
            var m = queue.Dequeue();
            var plane = propPlanes[k++];
            // Only the planned normal is used; the distance is worked out again so that the plane
            // passes through the centre of this piece's bounds. Normal (0, 1, 0) and centre (0, 2,
            // 0) give -2.
            cut(m, new Plane(plane.Normal, -Vector3.Dot(plane.Normal, m.Bounds.Center)), 1, out var f, out var b);
            if (f.Vertices.Length > 0)
                queue.Enqueue(f);
            if (b.Vertices.Length > 0)
                queue.Enqueue(b);
        }
        return queue;
    }

    /// <summary>
    /// Counts both halves of every cut, including pieces that a later cut splits again, which the
    /// sum over the final queue in Setup leaves out.
    /// </summary>
    private long OutputOfBreak()
    {
        long bytes = 0;
        Break((Mesh t, Plane p, int c, out Mesh f, out Mesh b) =>
        {
            MeshCutZ.Cut(t, p, c, out f, out b);
            bytes += BenchMeshes.Bytes(f) + BenchMeshes.Bytes(b);
        });
        return bytes;
    }

    /// <summary>
    /// The fixed seed gives both cutters the same sequence of normals.
    /// </summary>
    private static Plane[] PlanFor(Mesh mesh)
    {
        var random = new GameRandom(7);
        var planes = new Plane[Fragments - 1];
        for (var i = 0; i < planes.Length; i++)
            planes[i] = new Plane(random.InsideUnitSphere().SafeNormalize(), 0f);
        return planes;
    }

    private static Plane Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>
    /// Compares without tolerance: both cutters must emit equal positions and indices in the same
    /// order, so reordering vertices or arithmetic in one makes Setup throw.
    /// </summary>
    private static void Same(Mesh a, Mesh b)
    {
        if (a.Vertices.Length != b.Vertices.Length || a.TriangleCount != b.TriangleCount || !a.Vertices.AsSpan().SequenceEqual(b.Vertices))
            throw new InvalidOperationException($"the reference cutter disagrees: {a.Vertices.Length}/{a.TriangleCount} vs {b.Vertices.Length}/{b.TriangleCount}");
        for (var s = 0; s < a.SubMeshCount; s++)
        {
            if (!a.GetIndices(s).AsSpan().SequenceEqual(b.GetIndices(s)))
                throw new InvalidOperationException($"the reference cutter disagrees on sub-mesh {s}");
        }
    }
}
