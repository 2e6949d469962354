using System.Numerics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// Shortest paths over one <see cref="NavTriangles"/>: A* from triangle to triangle (costs between centroids,
/// the start and goal points standing in for their triangles), then the funnel over the shared edges pulls the
/// corridor into straight corners. Scratch arrays live here and are reused, so a warm query allocates nothing;
/// one finder serves one thread.
/// </summary>
internal sealed class NavPathFinder(NavTriangles mesh)
{
    private readonly float[] cost = new float[mesh.Count];
    private readonly int[] parent = new int[mesh.Count];
    private readonly int[] seen = new int[mesh.Count];
    private readonly int[] closed = new int[mesh.Count];
    private readonly List<int> corridor = [];
    private readonly List<Vector3> lefts = [];
    private readonly List<Vector3> rights = [];
    private (int Node, float Key)[] heap = new (int, float)[Math.Max(16, mesh.Count)];
    private int heapCount;
    private int stamp;

    public NavTriangles Mesh => mesh;

    /// <summary>Finds the corners from start (on triangle <paramref name="from"/>) to goal (on <paramref name="to"/>).</summary>
    public NavPathStatus Find(Vector3 start, int from, Vector3 goal, int to, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        stamp++;
        heapCount = 0;
        cost[from] = 0;
        parent[from] = -1;
        seen[from] = stamp;
        Push(from, Vector3.Distance(start, goal));
        var best = from;
        var bestH = float.MaxValue;
        var reached = false;
        while (heapCount > 0)
        {
            var t = Pop();
            if (closed[t] == stamp)
                continue;
            closed[t] = stamp;
            var here = t == from ? start : mesh.Centroid(t);
            var h = Vector3.Distance(here, goal);
            if (h < bestH)
            {
                bestH = h;
                best = t;
            }
            if (t == to)
            {
                reached = true;
                break;
            }
            for (var e = 0; e < 3; e++)
            {
                var n = mesh.Neighbour(t, e);
                if (n < 0 || closed[n] == stamp || (areaMask & (1 << mesh.Area(n))) == 0)
                    continue;
                var there = n == to ? goal : mesh.Centroid(n);
                var g = cost[t] + Vector3.Distance(here, there);
                if (seen[n] == stamp && g >= cost[n])
                    continue;
                seen[n] = stamp;
                cost[n] = g;
                parent[n] = t;
                Push(n, g + Vector3.Distance(there, goal));
            }
        }
        var end = reached ? to : best;
        // Unreachable: end at the point of the reached triangle nearest to the goal.
        var endPoint = reached ? goal : mesh.ClosestOn(end, goal);
        corridor.Clear();
        for (var t = end; t >= 0; t = parent[t])
            corridor.Add(t);
        corridor.Reverse();
        Funnel(start, endPoint, corners);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>The funnel ("simple stupid funnel"): portals are the shared edges, left and right as seen walking.</summary>
    private void Funnel(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        for (var i = 0; i + 1 < corridor.Count; i++)
        {
            var t = corridor[i];
            var next = corridor[i + 1];
            for (var e = 0; e < 3; e++)
            {
                if (mesh.Neighbour(t, e) != next)
                    continue;
                // Triangles wind counter-clockwise, so leaving through edge u→v, v is on the walker's left.
                rights.Add(mesh.Corner(t, e));
                lefts.Add(mesh.Corner(t, (e + 1) % 3));
                break;
            }
        }
        lefts.Add(goal);
        rights.Add(goal);

        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < lefts.Count; i++)
        {
            var pl = lefts[i];
            var pr = rights[i];
            if (Side(apex, right, pr) >= 0)
            {
                if (Same(apex, right) || Side(apex, left, pr) < 0)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    // The right edge crossed the left one: the left point is a corner.
                    corners.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Side(apex, left, pl) <= 0)
            {
                if (Same(apex, left) || Side(apex, right, pl) > 0)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    corners.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        if (!Same(corners[^1], goal) || corners.Count == 1)
            corners.Add(goal);
    }

    /// <summary>Positive when b lies to the left of the ray from o through a (seen from above).</summary>
    private static float Side(Vector3 o, Vector3 a, Vector3 b) =>
        NavTriangles.Cross(new Vector2(a.X - o.X, a.Z - o.Z), new Vector2(b.X - o.X, b.Z - o.Z));

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    private void Push(int node, float key)
    {
        if (heapCount == heap.Length)
            Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heap[up].Key <= key)
                break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = (node, key);
    }

    private int Pop()
    {
        var top = heap[0].Node;
        var last = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= heapCount)
                break;
            if (c + 1 < heapCount && heap[c + 1].Key < heap[c].Key)
                c++;
            if (heap[c].Key >= last.Key)
                break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0)
            heap[i] = last;
        return top;
    }
}
