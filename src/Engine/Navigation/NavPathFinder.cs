using System.Numerics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// Shortest paths over one <see cref="NavTriangles"/>, exact in the ground plane (up to float rounding, a few
/// millionths of the path's length). The search is A* over "windows": a root (the start or a corner of the
/// mesh boundary the path bends round) with a segment of a triangle edge that the root sees straight through.
/// Expanding a window projects it across the next triangle onto that triangle's other edges; where a window ends
/// at a boundary corner, the path may bend there, and the corner becomes a new root whose whole fan of triangles
/// is searched. A window's key is its root's path length plus the shortest way from the root through the window
/// to the goal, which never overestimates, so the first goal taken from the queue is the shortest path. A
/// corner keeps only its shortest arrival, so the search ends. The path's corners are the chain of roots.
/// Scratch arrays live here and only grow, so a warm query allocates nothing; one finder serves one thread. A
/// mesh rebuilt in place keeps its finder: <see cref="Fit"/> grows the arrays only if the mesh outgrew them.
/// </summary>
internal sealed partial class NavPathFinder
{
    /// <summary>Distances below this (world units) count as zero: points on a line, at a vertex.</summary>
    private const float Eps = 1e-4f;

    /// <summary>Directions closer than this (radians) count as the same: a view's edge through a vertex.</summary>
    private const float Snap = 1e-6f;

    /// <summary>Path lengths closer than this fraction count as equal.</summary>
    private const float Same = 1e-6f;

    private const int Finished = -1;
    private const int FanWaiting = -2;

    private readonly NavTriangles mesh;

    // The shortest arrival at each vertex for a bend to the left (slot 2v) and to the right (2v + 1).
    private float[] bestG = [];
    private int[] bestStamp = [];
    private int[] cornerStamp = [];
    private bool[] corner = [];
    private int[] floodStamp = [];
    private int[] floodStack = [];
    private Window[] windows;
    private Root[] roots;
    private (int Window, float Key)[] heap;
    private int windowCount;
    private int rootCount;
    private int heapCount;
    private int stamp;
    private float bestGoal;
    private int areaMask;
    private int goalTriangle;
    private Vector2 goal;

    public NavPathFinder(NavTriangles mesh)
    {
        this.mesh = mesh;
        // A long query over a level's mesh opens some thirty windows a triangle (measured on the shipped levels):
        // sized for that at once, the bot's queries in play grow nothing.
        windows = new Window[Math.Max(64, 32 * mesh.Count)];
        roots = new Root[Math.Max(16, mesh.Count / 4)];
        heap = new (int, float)[Math.Max(64, mesh.Count)];
        Fit();
    }

    public NavTriangles Mesh => mesh;

    /// <summary>Grows the per-vertex and per-triangle arrays to the mesh as it now stands (after a rebuild in place).</summary>
    public void Fit()
    {
        // Stamps only ever count up, so entries left from the last mesh read as stale.
        Grow(ref bestG, 2 * mesh.Vertices.Length);
        Grow(ref bestStamp, 2 * mesh.Vertices.Length);
        Grow(ref cornerStamp, 3 * mesh.Count);
        Grow(ref corner, 3 * mesh.Count);
        Grow(ref floodStamp, mesh.Count);
        Grow(ref floodStack, mesh.Count);
    }

    // With half as much again to spare: a mesh re-cut a little larger keeps its finder's arrays.
    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
            Array.Resize(ref array, Math.Max(n + n / 2, array.Length + array.Length / 2));
    }

    /// <summary>
    /// The shortest path from start (on triangle <paramref name="from"/>) to goal (on <paramref name="to"/>) into
    /// <paramref name="corners"/>, no point twice in a row. False when the goal cannot be reached: then the
    /// corners are the start alone.
    /// </summary>
    public bool Find(Vector3 start, int from, Vector3 goalPoint, int to, int mask, List<Vector3> corners)
    {
        corners.Clear();
        stamp++;
        windowCount = rootCount = heapCount = 0;
        bestGoal = float.PositiveInfinity;
        areaMask = mask;
        goalTriangle = to;
        goal = Flat(goalPoint);
        var at = VertexNear(from, Flat(start));
        if (at >= 0)
        {
            // A start on a vertex is that vertex: every triangle round it is in plain view.
            var slot = 2 * mesh.VertexIndex(from, at);
            var root = AddRoot(mesh.Corner(from, at), slot, -1, 0, from, at, Vector2.Zero);
            bestG[slot] = bestG[slot + 1] = 0;
            bestStamp[slot] = bestStamp[slot + 1] = stamp;
            Fan(root, from, at, Vector2.Zero);
        }
        else
        {
            var root = AddRoot(start, -1, -1, 0, from, -1, Vector2.Zero);
            if (from == to)
                AddGoal(root);
            for (var e = 0; e < 3; e++)
                AddWindow(root, from, e, 0, 1);
        }
        while (heapCount > 0)
        {
            var w = Pop();
            var window = windows[w];
            if (window.Triangle == Finished)
            {
                Emit(window.Root, goalPoint, corners);
                return true;
            }
            var root = roots[window.Root];
            if (root.Slot >= 0 && root.G > bestG[root.Slot])
                continue;
            if (window.Triangle == FanWaiting)
                Fan(window.Root, root.Triangle, root.Corner, root.Side);
            else
                Expand(window);
        }
        corners.Add(start);
        return false;
    }

    /// <summary>The point of the triangles reachable from <paramref name="from"/> nearest to <paramref name="target"/>, and its triangle.</summary>
    public (Vector3 Point, int Triangle) NearestReachable(int from, Vector3 target, int mask)
    {
        stamp++;
        var best = (Point: mesh.ClosestOn(from, target), Triangle: from);
        var bestDistance = Vector3.DistanceSquared(best.Point, target);
        var top = 0;
        floodStack[top++] = from;
        floodStamp[from] = stamp;
        while (top > 0)
        {
            var t = floodStack[--top];
            var p = mesh.ClosestOn(t, target);
            var d = Vector3.DistanceSquared(p, target);
            if (d < bestDistance || (d == bestDistance && t < best.Triangle))
            {
                bestDistance = d;
                best = (p, t);
            }
            for (var e = 0; e < 3; e++)
            {
                var n = mesh.Neighbour(t, e);
                if (n >= 0 && floodStamp[n] != stamp && (mask & (1 << mesh.Area(n))) != 0)
                {
                    floodStamp[n] = stamp;
                    floodStack[top++] = n;
                }
            }
        }
        return best;
    }

    /// <summary>The corners: the chain of roots back to the start, then the goal; equal neighbours merged.</summary>
    private void Emit(int root, Vector3 goalPoint, List<Vector3> corners)
    {
        corners.Add(goalPoint);
        for (var r = root; r >= 0; r = roots[r].Parent)
            corners.Add(roots[r].Point);
        corners.Reverse();
        var kept = 1;
        for (var i = 1; i < corners.Count; i++)
        {
            if (Vector3.DistanceSquared(corners[i], corners[kept - 1]) > Eps * Eps)
                corners[kept++] = corners[i];
        }
        // A goal within rounding of the last bend ends the path exactly where it was asked to.
        if (kept > 1)
            corners[kept - 1] = goalPoint;
        corners.RemoveRange(kept, corners.Count - kept);
    }

    private int AddRoot(Vector3 point, int slot, int parent, float g, int triangle, int corner, Vector2 side)
    {
        if (rootCount == roots.Length)
            Array.Resize(ref roots, roots.Length * 2);
        roots[rootCount] = new Root(Flat(point), point, slot, parent, g, triangle, corner, side);
        return rootCount++;
    }

    /// <summary>A finished path: the root sees the goal; its key is the path's length.</summary>
    private void AddGoal(int root)
    {
        var r = roots[root];
        var length = r.G + Vector2.Distance(r.At, goal);
        if (length >= bestGoal)
            return;
        bestGoal = length;
        Push(NewWindow(new Window(root, Finished, 0, 0, 0)), length);
    }

    private int NewWindow(Window window)
    {
        if (windowCount == windows.Length)
            Array.Resize(ref windows, windows.Length * 2);
        windows[windowCount] = window;
        return windowCount++;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private bool Walkable(int t) => t >= 0 && (areaMask & (1 << mesh.Area(t))) != 0;

    private void Push(int window, float key)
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
        heap[i] = (window, key);
    }

    private int Pop()
    {
        var top = heap[0].Window;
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

    /// <summary>
    /// The start or a boundary corner the path bends round (<see cref="Slot"/>: its vertex and way of bending, -1
    /// for a start inside a triangle); <see cref="G"/> is the path's length to it. A corner's fan starts at
    /// <see cref="Corner"/> of <see cref="Triangle"/> and covers what lies left of <see cref="Side"/>.
    /// </summary>
    private readonly record struct Root(Vector2 At, Vector3 Point, int Slot, int Parent, float G, int Triangle, int Corner, Vector2 Side);

    /// <summary>
    /// The part [Lo, Hi] of edge <see cref="Edge"/> of <see cref="Triangle"/> (from its corner Edge to the next)
    /// that <see cref="Root"/> sees straight through, looking into the triangle; or, by the triangle's value, a
    /// finished path or a corner's fan still to be searched.
    /// </summary>
    private readonly record struct Window(int Root, int Triangle, int Edge, float Lo, float Hi);
}
