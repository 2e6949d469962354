using System.Numerics;
using System.Runtime.InteropServices;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.MeshCut;

public static partial class MeshCutZ
{
    /// <summary>
    /// Fills one loop by ear clipping in the cap plane; the list shrinks as ears are cut off. A loop without an ear
    /// logs "Triangulation failed" and keeps the triangles made so far.
    /// </summary>
    public static void Triangulation(List<Vertex2D> vertices, MeshMaker maker, int submesh)
    {
        using var _ = new ProfileScope("Triangulation");
        if (vertices.Count <= ScanLoopLimit || !AllFinite(CollectionsMarshal.AsSpan(vertices)))
            TriangulationByScan(vertices, maker, submesh);
        else
            TriangulationIndexed(CollectionsMarshal.AsSpan(vertices), maker, submesh);
    }

    // Up to this many vertices the plain list walk is cheaper than the ring and grid.
    private const int ScanLoopLimit = 16;

    /// <summary>The ear clipping as written: a shrinking list and a containment test against every other vertex.</summary>
    internal static void TriangulationByScan(List<Vertex2D> vertices, MeshMaker maker, int submesh)
    {
        var m = vertices.Count;
        if (m < 3)
            return;
        var f = FindMostFarPoint(vertices);
        if (f < 0)
        {
            // Only when every point is NaN (a source vertex at infinity): there is nothing to fill.
            Log.Error("Triangulation failed");
            return;
        }
        // The corner farthest from the loop's first point is convex: it gives the loop's turning direction.
        var r = Corner(vertices, (m - 1 + f) % m, f, (f + 1) % m);
        var s = f;
        while (m >= 4)
        {
            var i = s;
            while (true)
            {
                var prev = (m - 1 + i) % m;
                var next = (i + 1) % m;
                var c = Corner(vertices, prev, i, next);
                var reflex = (r > 0f && c < 0f) || (r < 0f && c > 0f);
                if (!reflex && !ContainsOtherPointInTriangle(vertices, prev, i, next))
                {
                    maker.AddTriangle(vertices[prev].index, vertices[i].index, vertices[next].index, submesh);
                    vertices.RemoveAt(i);
                    m--;
                    s = (i + 1) % m;
                    break;
                }
                if (next == s)
                {
                    Log.Error("Triangulation failed");
                    return;
                }
                i = next;
            }
        }
        maker.AddTriangle(vertices[0].index, vertices[1].index, vertices[2].index, submesh);
    }

    /// <summary>The list position of the vertex farthest from the 2D origin (the first wins a tie); −1 when empty.</summary>
    public static int FindMostFarPoint(List<Vertex2D> vertices) => FindMostFarPoint(CollectionsMarshal.AsSpan(vertices));

    internal static int FindMostFarPoint(ReadOnlySpan<Vertex2D> vertices)
    {
        var best = -1;
        var bestSqr = float.NegativeInfinity;
        for (var i = 0; i < vertices.Length; i++)
        {
            var d = vertices[i].pos.LengthSquared();
            if (d > bestSqr)
            {
                bestSqr = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Whether any vertex other than the three corners lies strictly inside their triangle.</summary>
    public static bool ContainsOtherPointInTriangle(List<Vertex2D> vertices, int i0, int i1, int i2)
    {
        var a = vertices[i0].pos;
        var b = vertices[i1].pos;
        var c = vertices[i2].pos;
        for (var k = 0; k < vertices.Count; k++)
        {
            if (k == i0 || k == i1 || k == i2)
                continue;
            if (StrictlyInside(a, b, c, vertices[k].pos))
                return true;
        }
        return false;
    }

    internal static bool StrictlyInside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var c0 = Cross2D(a - c, p - c);
        var c1 = Cross2D(b - a, p - a);
        var c2 = Cross2D(c - b, p - b);
        return (c0 < 0f && c1 < 0f && c2 < 0f) || (c0 > 0f && c1 > 0f && c2 > 0f);
    }

    private static float Corner(List<Vertex2D> vertices, int prev, int cur, int next)
    {
        var p = vertices[cur].pos;
        return Cross2D(vertices[prev].pos - p, vertices[next].pos - p);
    }

    private static bool AllFinite(ReadOnlySpan<Vertex2D> vertices)
    {
        foreach (var v in vertices)
        {
            if (!float.IsFinite(v.pos.X) || !float.IsFinite(v.pos.Y))
                return false;
        }
        return true;
    }
}
