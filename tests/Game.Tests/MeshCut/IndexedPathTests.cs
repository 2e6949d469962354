/*
 * Compares two implementations in MeshCutZ on random input: ConnectEdgesIndexed with
 * ConnectEdgesByScan, and TriangulationIndexed with TriangulationByScan. Each property draws a
 * seed, a size and a kind, builds one input from them, and runs both versions through Chain or
 * Fill with separate makers. Results and log messages must agree exactly and in order, so a change
 * to one version's tie-breaking or messages must be matched in the other.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Game.Tests.MeshCut;

/// <summary>The indexed chaining and ear clipping must give exactly what the plain scans give.</summary>
public sealed class IndexedPathTests
{
    /// <summary>
    /// All later randomness comes from the seed, so a reported triple rebuilds the failing input.
    /// Both bounds of Choose are included.
    /// </summary>
    private static Arbitrary<(int Seed, int Size, int Kind)> Inputs =>
        Arb.From(from seed in Gen.Choose(0, int.MaxValue - 1) from size in Gen.Choose(17, 160) from kind in Gen.Choose(0, 2) select (seed, size, kind));

    [Property(MaxTest = 300)]
    public Property Chaining_matches_the_plain_scan() => Prop.ForAll(Inputs, ChainingCase);

    private static void ChainingCase((int Seed, int Size, int Kind) input)
    {
        var (seed, size, kind) = input;
        var random = new Random(seed);
        // Kind 0: a shuffled closed loop with doubled corners; 1: a few loops and open chains; 2: an edge soup.
        var corners = kind == 2 ? size / 3 + 2 : size;
        var points = Enumerable.Range(0, corners).Select(k => Corner(k, corners, random)).ToArray();
        var edges = new List<(Vector3 From, Vector3 To)>();
        for (var k = 0; k < corners; k++)
        {
            // The soup picks both ends at random, so edges can repeat, branch, merge or have no
            // length. Kind 1 drops about one edge in eight, which breaks the ring into open
            // chains; the modulo closes it from the last corner to the first.
            if (kind == 2)
                edges.Add((points[random.Next(corners)], points[random.Next(corners)]));
            else if (kind == 0 || random.Next(8) != 0)
                edges.Add((points[k], points[(k + 1) % corners]));
        }
        edges = [.. edges.OrderBy(_ => random.Next())];
        // Copies of a point differ by rounding, as the two crossings made on one source edge do.
        var jittered = edges.Select(e => (Jitter(e.From, random), Jitter(e.To, random))).ToArray();

        // The jittered edges are already an array, so both runs read the same positions; a lazy
        // query would draw new offsets for the second run.
        var (scanLoops, scanLog) = Chain(jittered, MeshCutZ.ConnectEdgesByScan);
        var (fastLoops, fastLog) = Chain(jittered, MeshCutZ.ConnectEdgesIndexed);
        Assert.Equal(scanLog, fastLog);
        Assert.Equal(scanLoops, fastLoops);
    }

    [Property(MaxTest = 300)]
    public Property Ear_clipping_matches_the_plain_walk() => Prop.ForAll(Inputs, input =>
    {
        var (seed, size, kind) = input;
        var random = new Random(seed);
        // Kind 0: a star-shaped loop; 1: points on the border of a grid rectangle (many collinear); 2: a point soup.
        var loop = new List<Vertex2D>();
        for (var k = 0; k < size; k++)
        {
            // The angle rises with k, so the star loop goes once round the origin at radii from
            // 0.3 to 1.3 and does not cross itself.
            var a = MathF.Tau * k / size;
            var pos = kind switch
            {
                0 => new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.3f + (float)random.NextDouble()),
                1 => Border(k, size, random.Next(3)),
                _ => new Vector2(random.Next(-20, 20), random.Next(-20, 20)) * 0.1f,
            };
            loop.Add(new Vertex2D(k, pos));
        }

        var (scan, scanLog) = Fill(loop, MeshCutZ.TriangulationByScan);
        // The indexed version takes an array, hence the wrapper around it.
        var (fast, fastLog) = Fill(loop, (l, m, s) => MeshCutZ.TriangulationIndexed(l.ToArray(), m, s));
        Assert.Equal(scanLog, fastLog);
        Assert.Equal(scan, fast);
    });

    private static Vector3 Corner(int k, int n, Random random)
    {
        var a = MathF.Tau * k / n;
        // The ring has radius 3 and heights from 0 to 0.03. At 160 corners, neighbours are still
        // about 0.12 apart, far more than the jitter.
        return new Vector3(MathF.Cos(a), (float)random.NextDouble() * 0.01f, MathF.Sin(a)) * 3f;
    }

    /// <summary>
    /// One random number shifts x, y and z alike, by at most 0.000001 each.
    /// </summary>
    private static Vector3 Jitter(Vector3 p, Random random) => p + new Vector3((float)random.NextDouble() - 0.5f) * 2e-6f;

    /// <summary>Point k of n walking round the border of a 4 × 3 rectangle, nudged inwards by a step or two.</summary>
    private static Vector2 Border(int k, int n, int nudge)
    {
        // 14 is the perimeter, 4 + 3 + 4 + 3, so t is the distance walked: t = 5 gives (4, 1), t =
        // 9 gives (2, 3) and t = 12 gives (0, 2).
        var t = 14f * k / n;
        var p = t < 4 ? new Vector2(t, 0) : t < 7 ? new Vector2(4, t - 4) : t < 11 ? new Vector2(11 - t, 3) : new Vector2(0, 14 - t);
        // Rounding to quarters keeps side points exactly collinear and can make neighbours
        // coincide. The offset is the same on every side: (0, 2) becomes (0.25, 2.25) and (4, 2)
        // becomes (4.25, 2.25).
        return new Vector2(MathF.Round(p.X * 4) / 4, MathF.Round(p.Y * 4) / 4) + (nudge == 0 ? new Vector2(0.25f, 0.25f) : Vector2.Zero);
    }

    private static (List<Vector3[]> Loops, string[] Log) Chain((Vector3, Vector3)[] edges, Func<MeshMaker, Edge[], int, List<List<int>>> connect)
    {
        using var maker = new MeshMaker(new MeshBuffer(new Mesh()), 0, 0, 0, [0]);
        // Every edge adds two vertices of its own, so no two edges share an index and chaining has
        // to match positions.
        var array = edges.Select(e => new Edge(maker.AddVertex(new Vertex(e.Item1, default, default, default)), maker.AddVertex(new Vertex(e.Item2, default, default, default)))).ToArray();
        using var log = Log.Capture();
        var loops = connect(maker, array, array.Length);
        // Indexes are turned into positions here, while the maker is still undisposed.
        return ([.. loops.Select(l => l.Select(v => maker.positions[v]).ToArray())], [.. log.Entries.Select(e => e.Message)]);
    }

    private static (int[] Triangles, string[] Log) Fill(List<Vertex2D> loop, Action<List<Vertex2D>, MeshMaker, int> fill)
    {
        using var maker = new MeshMaker(new MeshBuffer(new Mesh()), 0, 0, 0, [0]);
        using var log = Log.Capture();
        // Each run gets its own copy of the loop, so a fill that changes its list cannot affect
        // the other run.
        fill([.. loop], maker, 0);
        // Only the first indexCounts[0] entries are compared, and the range copies them out before
        // the maker is disposed.
        return (maker.indicesList[0][..maker.indexCounts[0]], [.. log.Entries.Select(e => e.Message)]);
    }
}
