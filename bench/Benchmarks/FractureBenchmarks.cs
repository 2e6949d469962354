using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Fracture;

namespace OreExpress.Benchmarks;

/// <summary>
/// The fracture kit's core: a 2,028-triangle rock into 8 pieces at a point on its surface, on the calling
/// thread (goal: under 4 ms, so a ram fractures inside its frame).
/// </summary>
[MemoryDiagnoser]
public class FractureBenchmarks
{
    private Mesh rock = null!;

    [GlobalSetup]
    public void Setup()
    {
        rock = BenchMeshes.Prop(13);
        var pieces = MeshFracture.Fracture(rock, new Vector3(1.2f, 0.2f, 0.3f), 8, new GameRandom(3), 1);
        Console.WriteLine($"// rock: {rock.TriangleCount} triangles into {pieces.Count} pieces of {string.Join(", ", pieces.Select(p => p.TriangleCount))} triangles");
    }

    [Benchmark]
    public int RockIntoEight() => MeshFracture.Fracture(rock, new Vector3(1.2f, 0.2f, 0.3f), 8, new GameRandom(3), 1).Count;
}
