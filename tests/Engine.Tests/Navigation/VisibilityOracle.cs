using System.Numerics;

namespace OreExpress.Engine.Tests.Navigation;

/// <summary>
/// Exact shortest paths in a polygon with holes, knowing nothing of nav meshes: a shortest path bends only at
/// the polygon's vertices, so Dijkstra over the graph of mutually visible vertices (plus start and goal) finds it.
/// Points on the boundary count as walkable.
/// </summary>
internal sealed class VisibilityOracle
{
    private const double Tolerance = 1e-5;

    private readonly List<Vector2[]> rings;
    private readonly List<Vector2> vertices = [];
    private readonly bool[,] visible;

    public VisibilityOracle(Vector2[] outer, IEnumerable<Vector2[]> holes)
    {
        rings = [outer, .. holes];
        foreach (var ring in rings)
            vertices.AddRange(ring);
        visible = new bool[vertices.Count, vertices.Count];
        for (var i = 0; i < vertices.Count; i++)
        {
            for (var j = i + 1; j < vertices.Count; j++)
                visible[i, j] = visible[j, i] = Sees(vertices[i], vertices[j]);
        }
    }

    /// <summary>Inside the outer ring (or on it) and not strictly inside a hole.</summary>
    public bool Walkable(Vector2 p)
    {
        if (OnBoundary(p))
            return true;
        if (!Inside(rings[0], p))
            return false;
        for (var h = 1; h < rings.Count; h++)
        {
            if (Inside(rings[h], p))
                return false;
        }
        return true;
    }

    /// <summary>The distance from p to the nearest boundary edge.</summary>
    public double Clearance(Vector2 p)
    {
        var best = double.MaxValue;
        foreach (var (a, b) in Edges())
            best = Math.Min(best, SegmentDistance(p, a, b));
        return best;
    }

    /// <summary>Whether the straight segment from p to q stays in the walkable area.</summary>
    public bool Sees(Vector2 p, Vector2 q)
    {
        foreach (var (a, b) in Edges())
        {
            if (Crosses(p, q, a, b))
                return false;
        }
        // No edge is crossed, but the segment may run through a hole between vertices it touches: test each piece.
        var cuts = new List<double> { 0, 1 };
        var pq = q - p;
        foreach (var v in vertices)
        {
            var s = Vector2.Dot(v - p, pq) / pq.LengthSquared();
            if (s > 0 && s < 1 && SegmentDistance(v, p, q) < Tolerance)
                cuts.Add(s);
        }
        cuts.Sort();
        for (var i = 1; i < cuts.Count; i++)
        {
            if (!Walkable(p + pq * (float)((cuts[i - 1] + cuts[i]) / 2)))
                return false;
        }
        return true;
    }

    /// <summary>The length of the shortest walkable path from start to goal (both walkable).</summary>
    public double ShortestLength(Vector2 start, Vector2 goal)
    {
        var n = vertices.Count;
        var dist = new double[n + 2];
        var done = new bool[n + 2];
        Array.Fill(dist, double.PositiveInfinity);
        dist[n] = 0;
        Vector2 At(int i) => i < n ? vertices[i] : i == n ? start : goal;
        bool Edge(int i, int j) => i < n && j < n ? visible[i, j] : Sees(At(i), At(j));
        while (true)
        {
            var u = -1;
            for (var i = 0; i < n + 2; i++)
            {
                if (!done[i] && !double.IsInfinity(dist[i]) && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0 || u == n + 1)
                return dist[n + 1];
            done[u] = true;
            for (var v = 0; v < n + 2; v++)
            {
                if (!done[v] && Edge(u, v))
                    dist[v] = Math.Min(dist[v], dist[u] + Vector2.Distance(At(u), At(v)));
            }
        }
    }

    private IEnumerable<(Vector2, Vector2)> Edges()
    {
        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Length; i++)
                yield return (ring[i], ring[(i + 1) % ring.Length]);
        }
    }

    private bool OnBoundary(Vector2 p)
    {
        foreach (var (a, b) in Edges())
        {
            if (SegmentDistance(p, a, b) < Tolerance)
                return true;
        }
        return false;
    }

    /// <summary>Proper crossing: each segment's ends lie strictly on opposite sides of the other.</summary>
    private static bool Crosses(Vector2 p, Vector2 q, Vector2 a, Vector2 b) =>
        Side(p, q, a) * Side(p, q, b) < 0 && Side(a, b, p) * Side(a, b, q) < 0;

    /// <summary>-1, 0 or 1: which side of the line p→q the point r is on, zero within the tolerance.</summary>
    private static int Side(Vector2 p, Vector2 q, Vector2 r)
    {
        var d = q - p;
        var cross = ((double)d.X * (r.Y - p.Y)) - ((double)d.Y * (r.X - p.X));
        var scaled = cross / Math.Max(d.Length(), 1e-12);
        return scaled > Tolerance ? 1 : scaled < -Tolerance ? -1 : 0;
    }

    private static bool Inside(Vector2[] ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y)
                && p.X < ring[j].X + ((ring[i].X - ring[j].X) * (p.Y - ring[j].Y) / (ring[i].Y - ring[j].Y)))
                inside = !inside;
        }
        return inside;
    }

    private static double SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var s = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * s);
    }
}
