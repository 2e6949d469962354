using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Benchmarks;

/// <summary>
/// Queries on a nav mesh of a 96 × 96 square with a grid of square pillars cut out: <see cref="Pillars"/> per side
/// (30 gives about 5,400 triangles; the four sizes show how each query grows with the mesh).
/// Each call answers the next of 1,024 seeded random queries.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly NavPath path = new();
    private NavMesh mesh = null!;
    private Vector3[] points = null!;
    private int next;
    private int walkable;

    [Params(4, 8, 15, 30)]
    public int Pillars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var holes = new List<Vector3[]>();
        var pitch = 96f / Pillars;
        for (var x = 0; x < Pillars; x++)
        {
            for (var z = 0; z < Pillars; z++)
            {
                var cx = -48f + pitch * (x + 0.5f);
                var cz = -48f + pitch * (z + 0.5f);
                holes.Add([new(cx - 0.5f, 0, cz - 0.5f), new(cx + 0.5f, 0, cz - 0.5f), new(cx + 0.5f, 0, cz + 0.5f), new(cx - 0.5f, 0, cz + 0.5f)]);
            }
        }
        Vector3[] outer = [new(-48, 0, -48), new(48, 0, -48), new(48, 0, 48), new(-48, 0, 48)];
        mesh = NavMesh.Build([new NavPolygon(outer, holes.ToArray())]);
        walkable = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var random = new GameRandom(7);
        points = new Vector3[1024];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector3(random.Range(-47f, 47f), random.Range(-0.5f, 0.5f), random.Range(-47f, 47f));
        Console.WriteLine($"// nav mesh triangles: {mesh.TriangleCount}");
    }

    [Benchmark]
    public bool NearestPoint()
    {
        var p = points[next++ & 1023];
        return mesh.SamplePosition(p, out _, 1f, walkable);
    }

    [Benchmark]
    public bool StraightWalk()
    {
        var a = points[next++ & 1023];
        var b = points[next & 1023];
        return mesh.Raycast(a, a + Vector3.Normalize(b - a) * 10f, out _, walkable);
    }

    [Benchmark]
    public int Path()
    {
        var a = points[next++ & 1023];
        var b = points[next & 1023];
        mesh.CalculatePath(a, b, walkable, path);
        return path.Corners.Count;
    }
}
