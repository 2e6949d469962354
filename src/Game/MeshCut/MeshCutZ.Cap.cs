using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.MeshCut;

public static partial class MeshCutZ
{
    /// <summary>
    /// Caps one part: chains its cut edges into loops, gives each loop its own vertices with
    /// <paramref name="normal"/> and planar texture coordinates, and fills it into <paramref name="submesh"/>.
    /// </summary>
    public static void CloseFace(MeshMaker maker, Edge[] edges, int countEdges, Vector3 normal, int submesh)
    {
        if (countEdges == 0)
            return;
        var loops = ConnectEdges(maker, edges, countEdges);
        List<Vertex2D>? small = null;
        foreach (var loop in loops)
        {
            var vertices = MeshCutPool.Rent<Vertex2D>(loop.Count);
            try
            {
                var count = PlaceInCapPlane(maker, loop, normal, vertices);
                if (count <= ScanLoopLimit || !AllFinite(vertices.AsSpan(0, count)))
                {
                    small ??= new List<Vertex2D>(count);
                    small.Clear();
                    small.AddRange(vertices.AsSpan(0, count));
                    Triangulation(small, maker, submesh);
                }
                else
                {
                    using var _ = new ProfileScope("Triangulation");
                    TriangulationIndexed(vertices.AsSpan(0, count), maker, submesh);
                }
            }
            finally
            {
                MeshCutPool.Return(ref vertices);
            }
        }
    }

    /// <summary>
    /// Projects a loop into its cap plane (x from the first to the second vertex, y = normal × x), gives every loop
    /// vertex the cap's normal and texture coordinates spanning [0, 1] over the loop's rectangle, and returns the count.
    /// </summary>
    private static int PlaceInCapPlane(MeshMaker maker, List<int> loop, Vector3 normal, Vertex2D[] vertices)
    {
        var p0 = maker.positions[loop[0]];
        var xAxis = (maker.positions[loop[1]] - p0).SafeNormalize();
        var yAxis = Vector3.Cross(normal, xAxis);
        var count = 0;
        float minU = float.MaxValue, minV = float.MaxValue, maxU = -float.MaxValue, maxV = -float.MaxValue;
        foreach (var k in loop)
        {
            var d = maker.positions[k] - p0;
            var pos = new Vector2(Vector3.Dot(xAxis, d), Vector3.Dot(yAxis, d));
            vertices[count++] = new Vertex2D(k, pos);
            minU = MathF.Min(minU, pos.X);
            minV = MathF.Min(minV, pos.Y);
            maxU = MathF.Max(maxU, pos.X);
            maxV = MathF.Max(maxV, pos.Y);
        }
        // A loop with no extent along an axis gets 0 along it rather than a division by zero.
        var spanU = maxU - minU;
        var spanV = maxV - minV;
        foreach (var v in vertices.AsSpan(0, count))
        {
            maker.uvs[v.index] = new Vector2(
                spanU > 0f ? (v.pos.X - minU) / spanU : 0f,
                spanV > 0f ? (v.pos.Y - minV) / spanV : 0f);
            maker.normals[v.index] = normal;
        }
        return count;
    }

    /// <summary>
    /// Chains the cut edges into loops by matching end points in space. Repeated, branching and merging edges are
    /// reported and dropped; each loop of at least 3 vertices gets cloned vertices of its own.
    /// </summary>
    public static List<List<int>> ConnectEdges(MeshMaker maker, Edge[] edges, int countEdges)
    {
        using var _ = new ProfileScope("ConnectEdges");
        return countEdges <= ScanEdgeLimit ? ConnectEdgesByScan(maker, edges, countEdges) : ConnectEdgesIndexed(maker, edges, countEdges);
    }

    // Below this many edges the plain pairwise scan is cheaper than building the neighbour index.
    private const int ScanEdgeLimit = 24;

    /// <summary>
    /// The chaining as a plain scan: each pass visits every later unused edge in order, and passes repeat while one
    /// finds something. Quadratic; <see cref="ConnectEdgesIndexed"/> gives the same loops faster.
    /// </summary>
    internal static List<List<int>> ConnectEdgesByScan(MeshMaker maker, Edge[] edges, int countEdges)
    {
        var result = new List<List<int>>();
        var positions = maker.positions;
        var used = MeshCutPool.Rent<bool>(countEdges);
        try
        {
            Array.Clear(used, 0, countEdges);
            for (var i = 0; i < countEdges; i++)
            {
                if (used[i])
                    continue;
                used[i] = true;
                var head = positions[edges[i].from];
                var tail = positions[edges[i].to];
                if (IsClosestPoint(head, tail))
                    continue;
                var chain = new List<int> { edges[i].from, edges[i].to };
                bool found;
                do
                {
                    found = false;
                    for (var j = i + 1; j < countEdges; j++)
                    {
                        if (used[j])
                            continue;
                        var f = positions[edges[j].from];
                        var g = positions[edges[j].to];
                        if (IsClosestPoint(f, g))
                        {
                            used[j] = true;
                            continue;
                        }
                        var rule = Rule(head, tail, f, g);
                        if (rule == 0)
                            continue;
                        used[j] = true;
                        found = true;
                        if (rule == 5)
                        {
                            chain.Insert(0, edges[j].from);
                            head = f;
                        }
                        else if (rule == 6)
                        {
                            chain.Add(edges[j].to);
                            tail = g;
                        }
                    }
                }
                while (found);
                AddLoop(maker, chain, result);
                positions = maker.positions; // cloning may have moved the vertices into a larger array
            }
        }
        finally
        {
            MeshCutPool.Return(ref used);
        }
        return result;
    }

    /// <summary>
    /// The same chaining as <see cref="ConnectEdgesByScan"/>, pass by pass and edge by edge, but each step jumps
    /// straight to the next later unused edge that touches the chain's head or tail, found among the end points
    /// that coincide with them. Zero-length edges are dropped up front: the scan drops them at first sight anyway.
    /// </summary>
    internal static List<List<int>> ConnectEdgesIndexed(MeshMaker maker, Edge[] edges, int countEdges)
    {
        var result = new List<List<int>>();
        var positions = maker.positions;
        var used = MeshCutPool.Rent<bool>(countEdges);
        // The chain as a deque: the head grows to the left of the middle, the tail to the right.
        var chain = MeshCutPool.Rent<int>(2 * countEdges + 2);
        var neighbours = default(EdgeNeighbours);
        try
        {
            neighbours = new EdgeNeighbours(maker, edges, countEdges);
            for (var j = 0; j < countEdges; j++)
                used[j] = IsClosestPoint(positions[edges[j].from], positions[edges[j].to]);
            for (var i = 0; i < countEdges; i++)
            {
                if (used[i])
                    continue;
                used[i] = true;
                int headEntry = 2 * i, tailEntry = 2 * i + 1;
                var head = positions[edges[i].from];
                var tail = positions[edges[i].to];
                int lo = countEdges + 1, hi = lo + 1;
                chain[lo] = edges[i].from;
                chain[hi] = edges[i].to;
                bool found;
                do
                {
                    found = false;
                    var from = i + 1;
                    while (true)
                    {
                        var j = NextTouching(neighbours, headEntry, tailEntry, used, from);
                        if (j < 0)
                            break;
                        used[j] = true;
                        found = true;
                        from = j + 1;
                        var f = positions[edges[j].from];
                        var g = positions[edges[j].to];
                        var rule = Rule(head, tail, f, g);
                        if (rule == 5)
                        {
                            chain[--lo] = edges[j].from;
                            head = f;
                            headEntry = 2 * j;
                        }
                        else if (rule == 6)
                        {
                            chain[++hi] = edges[j].to;
                            tail = g;
                            tailEntry = 2 * j + 1;
                        }
                    }
                }
                while (found);
                if (hi - lo + 1 >= 3)
                {
                    AddLoop(maker, [.. chain.AsSpan(lo, hi - lo + 1)], result);
                    positions = maker.positions; // cloning may have moved the vertices into a larger array
                }
            }
        }
        finally
        {
            neighbours.Dispose();
            MeshCutPool.Return(ref chain);
            MeshCutPool.Return(ref used);
        }
        return result;
    }

    /// <summary>The smallest unused edge from <paramref name="from"/> on with an end point at the head or the tail; −1 if none.</summary>
    private static int NextTouching(in EdgeNeighbours neighbours, int headEntry, int tailEntry, bool[] used, int from)
    {
        var best = int.MaxValue;
        foreach (var e in neighbours.Of(headEntry))
        {
            var j = e >> 1;
            if (j >= from && j < best && !used[j])
                best = j;
        }
        foreach (var e in neighbours.Of(tailEntry))
        {
            var j = e >> 1;
            if (j >= from && j < best && !used[j])
                best = j;
        }
        return best == int.MaxValue ? -1 : best;
    }

    /// <summary>A chain of at least 3 vertices becomes a loop of cloned vertices; a shorter one is dropped.</summary>
    private static void AddLoop(MeshMaker maker, List<int> chain, List<List<int>> result)
    {
        if (chain.Count < 3)
            return;
        for (var k = 0; k < chain.Count; k++)
            chain[k] = maker.CloneVertex(chain[k]);
        result.Add(chain);
    }

    /// <summary>
    /// Which chaining rule an edge from <paramref name="f"/> to <paramref name="g"/> meets (1–6), logging the
    /// warnings of the dropping ones; 0 when it touches neither end of the chain.
    /// </summary>
    private static int Rule(Vector3 head, Vector3 tail, Vector3 f, Vector3 g)
    {
        var hf = IsClosestPoint(head, f);
        var ht = IsClosestPoint(head, g);
        var tf = IsClosestPoint(tail, f);
        var tt = IsClosestPoint(tail, g);
        if (tt && hf)
        {
            Log.Warning("辺重複");
            return 1;
        }
        if (tf && ht)
            return 2; // closes the loop: its end points are already the chain's ends
        if (hf)
        {
            Log.Warning("分岐がある");
            return 3;
        }
        if (tt)
        {
            Log.Warning("合流がある");
            return 4;
        }
        return ht ? 5 : tf ? 6 : 0;
    }
}
