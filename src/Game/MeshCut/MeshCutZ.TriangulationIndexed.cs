using System.Numerics;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.MeshCut;

public static partial class MeshCutZ
{
    // An ear whose doubled area is below this share of its longest side squared is thin enough for rounding to
    // matter far from it: such ears are tested against every live point, like the plain walk does.
    private const float ThinEar = 1e-4f;

    // Points farther than this share of the longest side outside a well-shaped ear's box cannot test inside it.
    private const float EarMargin = 1e-2f;

    /// <summary>
    /// The same ear clipping as <see cref="TriangulationByScan"/>, ear for ear: the shrinking list becomes a ring
    /// of links (list positions map one to one onto ring steps) and the containment test asks a grid for the points
    /// near the ear instead of walking them all.
    /// </summary>
    internal static void TriangulationIndexed(ReadOnlySpan<Vertex2D> vertices, MeshMaker maker, int submesh)
    {
        var m = vertices.Length;
        var pos = MeshCutPool.Rent<Vector2>(m);
        var next = MeshCutPool.Rent<int>(m);
        var prev = MeshCutPool.Rent<int>(m);
        var alive = MeshCutPool.Rent<bool>(m);
        for (var k = 0; k < m; k++)
        {
            pos[k] = vertices[k].pos;
            next[k] = k + 1 == m ? 0 : k + 1;
            prev[k] = k == 0 ? m - 1 : k - 1;
            alive[k] = true;
        }
        var grid = default(PointGrid);
        try
        {
            grid = new PointGrid(pos, m);
            var f = FindMostFarPoint(vertices);
            var r = Cross2D(pos[prev[f]] - pos[f], pos[next[f]] - pos[f]);
            var s = f;
            while (m >= 4)
            {
                var i = s;
                while (true)
                {
                    int p = prev[i], n = next[i];
                    var cur = pos[i];
                    var c = Cross2D(pos[p] - cur, pos[n] - cur);
                    var reflex = (r > 0f && c < 0f) || (r < 0f && c > 0f);
                    if (!reflex && !ContainsOther(grid, pos, alive, next, p, i, n, c))
                    {
                        maker.AddTriangle(vertices[p].index, vertices[i].index, vertices[n].index, submesh);
                        next[p] = n;
                        prev[n] = p;
                        alive[i] = false;
                        m--;
                        // In list terms the search goes on at (i + 1) mod m: the vertex after the one that moved into i.
                        s = next[n];
                        break;
                    }
                    if (n == s)
                    {
                        Log.Error("Triangulation failed");
                        return;
                    }
                    i = n;
                }
            }
            // The last three in list order: start from the one that came first in the loop.
            var first = s;
            if (next[s] < first)
                first = next[s];
            if (next[next[s]] < first)
                first = next[next[s]];
            maker.AddTriangle(vertices[first].index, vertices[next[first]].index, vertices[next[next[first]]].index, submesh);
        }
        finally
        {
            grid.Dispose();
            MeshCutPool.Return(ref pos);
            MeshCutPool.Return(ref next);
            MeshCutPool.Return(ref prev);
            MeshCutPool.Return(ref alive);
        }
    }

    private static bool ContainsOther(in PointGrid grid, Vector2[] pos, bool[] alive, int[] next, int i0, int i1, int i2, float corner)
    {
        Vector2 a = pos[i0], b = pos[i1], c = pos[i2];
        var longest = MathF.Max(Vector2.DistanceSquared(a, b), MathF.Max(Vector2.DistanceSquared(b, c), Vector2.DistanceSquared(c, a)));
        if (MathF.Abs(corner) > ThinEar * longest)
            return grid.AnyInside(pos, alive, i0, i1, i2, EarMargin * MathF.Sqrt(longest));
        for (var k = next[i2]; k != i0; k = next[k])
        {
            if (StrictlyInside(a, b, c, pos[k]))
                return true;
        }
        return false;
    }
}
