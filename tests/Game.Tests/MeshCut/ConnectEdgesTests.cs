/*
 * Tests the steps of MeshCutZ that turn cut edges into closed loops and fill a loop with
 * triangles, along with two geometric helpers. Maker supplies vertices that repeat four fixed
 * points, so different indexes can share a position, and the edge tests rely on corners being
 * joined by position. Captured logs show which inputs are reported and which are dropped in
 * silence.
 */
using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Game.Tests.MeshCut;

public sealed class ConnectEdgesTests
{
    private static readonly Vector3[] Points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(5, 0, 5)];

    /// <summary>
    /// A triangle loop A → B → C → A with one extra edge second in line; vertex k of the maker sits at point k mod 4
    /// (so 4, 5, … are second copies of A, B, …).
    /// </summary>
    [Theory]
    [InlineData(4, 5, "辺重複")]
    [InlineData(4, 3, "分岐がある")]
    [InlineData(3, 5, "合流がある")]
    public void Repeated_branching_and_merging_edges_are_reported_and_dropped(int extraFrom, int extraTo, string warning)
    {
        using var maker = Maker(8);
        // By position the loop is 0→1 (A→B), 5→2 (B→C) and 6→4 (C→A). The extra edge is A→B again
        // for 4→5, a second way out of A for 4→3, and a second way into B for 3→5.
        Edge[] edges = [new(0, 1), new(extraFrom, extraTo), new(5, 2), new(6, 4)];
        using var log = Log.Capture();

        var loops = MeshCutZ.ConnectEdges(maker, edges, edges.Length);

        Assert.Equal(1, log.Count(LogLevel.Warning, warning));
        Assert.Single(log.AtLeast(LogLevel.Warning));
        var loop = Assert.Single(loops);
        // The loop lists each corner once, as clones of the chain's vertices.
        Assert.Equal([Points[0], Points[1], Points[2]], loop.Select(v => maker.positions[v]));
        Assert.All(loop, v => Assert.True(v >= 8));
    }

    [Fact]
    public void Zero_length_edges_and_short_chains_are_dropped_silently()
    {
        using var maker = Maker(8);
        // 0→4 joins two copies of A and has no length. A→B and D→C do not meet, so neither can
        // close into a loop.
        Edge[] edges = [new(0, 4), new(0, 1), new(7, 6)];
        using var log = Log.Capture();

        Assert.Empty(MeshCutZ.ConnectEdges(maker, edges, edges.Length));
        Assert.Empty(log.Entries);
        // Chains that are dropped leave no cloned vertices behind.
        Assert.Equal(8, maker.vertexCount);
    }

    [Fact]
    public void Loop_without_an_ear_logs_triangulation_failed_and_keeps_what_it_made()
    {
        using var maker = Maker(5);
        // A self-crossing loop: every corner is reflex or holds another point of the loop.
        List<Vertex2D> loop = [new(0, new(0, 0)), new(1, new(-1, -3)), new(2, new(2, 1)), new(3, new(3, 1)), new(4, new(-1, -2))];
        using var log = Log.Capture();

        MeshCutZ.Triangulation(loop, maker, 0);

        Assert.Equal(1, log.Count(LogLevel.Error, "Triangulation failed"));
        // Three indices are one triangle, where five corners would need three triangles.
        Assert.Equal(3, maker.indexCounts[0]);
    }

    [Theory]
    [InlineData(new float[] { }, -1)]
    [InlineData(new float[] { 1, 0, 0, 2, 2, 0, 0, -2 }, 1)]
    public void Most_far_point_is_the_first_of_the_farthest(float[] xy, int expected)
    {
        // The numbers are x, y pairs. In the second case points 1, 2 and 3 all lie at distance 2,
        // and index 1 wins; an empty list gives −1.
        var list = Enumerable.Range(0, xy.Length / 2).Select(i => new Vertex2D(i, new(xy[2 * i], xy[2 * i + 1]))).ToList();
        Assert.Equal(expected, MeshCutZ.FindMostFarPoint(list));
    }

    [Fact]
    public void A_point_on_a_triangle_edge_or_corner_is_not_inside()
    {
        // Point 3 lies on the edge from 0 to 1 and point 4 coincides with corner 0. The later
        // (0.5, 0.5) lies strictly inside.
        List<Vertex2D> v = [new(0, new(0, 0)), new(1, new(2, 0)), new(2, new(0, 2)), new(3, new(1, 0)), new(4, new(0, 0))];
        Assert.False(MeshCutZ.ContainsOtherPointInTriangle(v, 0, 1, 2));
        v.Add(new(5, new(0.5f, 0.5f)));
        Assert.True(MeshCutZ.ContainsOtherPointInTriangle(v, 0, 1, 2));
    }

    private static MeshMaker Maker(int vertices)
    {
        var source = new MeshBuffer(new Mesh());
        var maker = new MeshMaker(source, 0, vertices, 0, [0]);
        for (var k = 0; k < vertices; k++)
            maker.AddVertex(new Vertex(Points[k % 4], default, default, default));
        return maker;
    }
}
