using System.Numerics;

namespace OreExpress.Engine.Navigation;

internal sealed partial class NavPathFinder
{
    /// <summary>Queues the part [lo, hi] of edge <paramref name="e"/> of <paramref name="t"/> (along the edge) as a window into the neighbour.</summary>
    private void AddWindow(int root, int t, int e, float lo, float hi)
    {
        var n = mesh.Neighbour(t, e);
        if (!Walkable(n))
            return;
        var far = mesh.VertexIndex(t, (e + 1) % 3);
        var j = 0;
        while (j < 3 && (mesh.VertexIndex(n, j) != far || mesh.Neighbour(n, j) != t))
            j++;
        if (j == 3)
            return;
        // The neighbour walks the shared edge the other way round.
        var window = new Window(root, n, j, 1 - hi, 1 - lo);
        var r = roots[root];
        var key = r.G + Heuristic(r.At, window);
        // A window that cannot beat a path already found is not worth a place in the queue.
        if (key < bestGoal)
            Push(NewWindow(window), key);
    }

    private void Expand(Window w)
    {
        var t = w.Triangle;
        var k = w.Edge;
        var r = roots[w.Root].At;
        var p = mesh.Corner2(t, k);
        var n = mesh.Corner2(t, (k + 1) % 3) - p;
        var a = p + n * w.Lo;
        var b = p + n * w.Hi;
        if (NavTriangles.Cross(n, r - p) > -Eps * n.Length())
        {
            // The root lies on the window's line (a start on an edge): the triangle is in plain view if it lies in the window.
            if (DistanceToSegment(r, a, b) > Eps)
                return;
            if (t == goalTriangle)
                AddGoal(w.Root);
            for (var f = 1; f <= 2; f++)
            {
                var e = (k + f) % 3;
                var x = mesh.Corner2(t, e);
                var xy = mesh.Corner2(t, (e + 1) % 3) - x;
                if (NavTriangles.Cross(xy, r - x) > Eps * xy.Length())
                    AddWindow(w.Root, t, e, 0, 1);
            }
            return;
        }
        // Looking in from the root, a is on the left and b on the right; the view is the wedge between them.
        var da = a - r;
        var db = b - r;
        if (t == goalTriangle && NavTriangles.Cross(db, goal - r) >= 0 && NavTriangles.Cross(goal - r, da) >= 0)
            AddGoal(w.Root);
        Project(w.Root, r, t, (k + 1) % 3, da, db);
        Project(w.Root, r, t, (k + 2) % 3, da, db);
        // Beyond a window's end at a boundary corner lies what the root cannot see: the path may bend there, towards
        // that side only (a shortest path bends round the corner, never away from it).
        if (w.Lo == 0 && IsReflex(t, k))
            Bend(w.Root, t, k, da, 0);
        if (w.Hi == 1 && IsReflex(t, (k + 1) % 3))
            Bend(w.Root, t, (k + 1) % 3, -db, 1);
    }

    /// <summary>Queues the part of edge <paramref name="e"/> of <paramref name="t"/> inside the wedge between the rays to a and b.</summary>
    private void Project(int root, Vector2 r, int t, int e, Vector2 da, Vector2 db)
    {
        var x = mesh.Corner2(t, e) - r;
        var y = mesh.Corner2(t, (e + 1) % 3) - r;
        float lo = 0, hi = 1;
        // Not widened by any slack: each window's view starts from the last one's ends, so a slack would add up.
        Clip(NavTriangles.Cross(db, x), NavTriangles.Cross(db, y), ref lo, ref hi);
        Clip(NavTriangles.Cross(x, da), NavTriangles.Cross(y, da), ref lo, ref hi);
        if (lo > hi)
            return;
        // An end seen within a millionth of a radian of a vertex is that vertex (rounding), so the path can bend there.
        var length = Vector2.Distance(x, y);
        if (lo * length < Snap * x.Length())
            lo = 0;
        if ((1 - hi) * length < Snap * y.Length())
            hi = 1;
        AddWindow(root, t, e, lo, hi);
    }

    /// <summary>Narrows [lo, hi] to where the linear function from f0 (at 0) to f1 (at 1) is not negative.</summary>
    private static void Clip(float f0, float f1, ref float lo, ref float hi)
    {
        if (f0 >= 0 && f1 >= 0)
            return;
        if (f0 < 0 && f1 < 0)
        {
            lo = 1;
            hi = 0;
            return;
        }
        var c = f0 / (f0 - f1);
        if (f0 < 0)
            lo = MathF.Max(lo, c);
        else
            hi = MathF.Min(hi, c);
    }

    /// <summary>
    /// The path bends round corner <paramref name="c"/> of <paramref name="t"/>, to the left (<paramref name="turn"/>
    /// 0) or right (1): a new root, unless the corner was reached shorter for a bend that way. It goes on only to
    /// the left of <paramref name="side"/> (the direction it came in, turned round for a bend to the right).
    /// </summary>
    private void Bend(int root, int t, int c, Vector2 side, int turn)
    {
        var slot = 2 * mesh.VertexIndex(t, c) + turn;
        var r = roots[root];
        var at = mesh.Corner(t, c);
        var g = r.G + Vector2.Distance(r.At, Flat(at));
        // Arrivals equal but for rounding would only search the same fan again.
        if (bestStamp[slot] == stamp && g >= bestG[slot] * (1 - Same))
            return;
        bestStamp[slot] = stamp;
        bestG[slot] = g;
        // The fan waits in the queue: most bends lead nowhere shorter, and their windows need never be made.
        var bend = AddRoot(at, slot, root, g, t, c, side);
        var key = g + Vector2.Distance(Flat(at), goal);
        if (key < bestGoal)
            Push(NewWindow(new Window(bend, FanWaiting, c, 0, 0)), key);
    }

    /// <summary>
    /// A root on vertex <paramref name="i0"/> of <paramref name="t0"/> sees all of every triangle round that vertex
    /// up to the walls; of each, the part left of <paramref name="side"/> (all of it for a zero side) is searched:
    /// its far edge becomes a window, and the goal is in view if it lies there.
    /// </summary>
    private void Fan(int root, int t0, int i0, Vector2 side)
    {
        var v = mesh.VertexIndex(t0, i0);
        int t = t0, i = i0;
        for (var guard = 0; guard < mesh.Count && i >= 0; guard++)
        {
            Spoke(root, t, i, side);
            var n = mesh.Neighbour(t, i);
            if (!Walkable(n))
                break;
            if (n == t0)
                return;
            t = n;
            i = IndexOf(n, v);
        }
        (t, i) = (t0, i0);
        for (var guard = 0; guard < mesh.Count; guard++)
        {
            var n = mesh.Neighbour(t, (i + 2) % 3);
            if (!Walkable(n) || n == t0)
                return;
            t = n;
            i = IndexOf(n, v);
            if (i < 0)
                return;
            Spoke(root, t, i, side);
        }
    }

    private void Spoke(int root, int t, int i, Vector2 side)
    {
        var at = mesh.Corner2(t, i);
        if (t == goalTriangle && NavTriangles.Cross(side, goal - at) >= 0)
            AddGoal(root);
        float lo = 0, hi = 1;
        Clip(NavTriangles.Cross(side, mesh.Corner2(t, (i + 1) % 3) - at), NavTriangles.Cross(side, mesh.Corner2(t, (i + 2) % 3) - at), ref lo, ref hi);
        if (lo <= hi)
            AddWindow(root, t, (i + 1) % 3, lo, hi);
    }

    /// <summary>
    /// Whether a path can bend round corner <paramref name="c"/> of <paramref name="t"/>: walls bound the walkable
    /// wedge round it, and the wedge is wider than a half turn (a shortest path never bends at a convex corner or
    /// on a straight wall). Answers are kept per triangle corner, as a vertex where regions touch has two wedges.
    /// </summary>
    private bool IsReflex(int t, int c)
    {
        var key = 3 * t + c;
        if (cornerStamp[key] == stamp)
            return corner[key];
        cornerStamp[key] = stamp;
        var v = mesh.VertexIndex(t, c);
        var at = mesh.Corner2(t, c);
        // Clockwise round the vertex (across each triangle's edge out of it) to the wall on that side.
        int u = t, i = c;
        for (var guard = 0; ; guard++)
        {
            var n = mesh.Neighbour(u, i);
            if (n == t || guard == mesh.Count)
                return corner[key] = false;
            var j = Walkable(n) ? IndexOf(n, v) : -1;
            if (j < 0)
                break;
            (u, i) = (n, j);
        }
        var clockwise = mesh.Corner2(u, (i + 1) % 3) - at;
        (u, i) = (t, c);
        for (var guard = 0; guard < mesh.Count; guard++)
        {
            var n = mesh.Neighbour(u, (i + 2) % 3);
            var j = Walkable(n) ? IndexOf(n, v) : -1;
            if (j < 0)
                break;
            (u, i) = (n, j);
        }
        var counter = mesh.Corner2(u, (i + 2) % 3) - at;
        // The wedge turns counter-clockwise from one wall to the other; past a half turn the cross product goes negative.
        var cross = NavTriangles.Cross(clockwise, counter);
        return corner[key] = cross < 0 || (cross == 0 && Vector2.Dot(clockwise, counter) > 0);
    }

    /// <summary>
    /// A lower bound of the way from root r through the window to the goal: the straight line if it passes through
    /// the window, else round the nearer end; a goal on the root's side is mirrored across the window's line first.
    /// </summary>
    private float Heuristic(Vector2 r, Window w)
    {
        var p = mesh.Corner2(w.Triangle, w.Edge);
        var n = mesh.Corner2(w.Triangle, (w.Edge + 1) % 3) - p;
        var sr = NavTriangles.Cross(n, r - p);
        if (sr > -Eps * n.Length())
            return Vector2.Distance(r, goal);
        var g = goal;
        var sg = NavTriangles.Cross(n, g - p);
        if (sg < 0)
        {
            g -= 2 * sg / n.LengthSquared() * new Vector2(-n.Y, n.X);
            sg = -sg;
        }
        var cross = r + (g - r) * (sr / (sr - sg));
        var along = Vector2.Dot(cross - p, n) / n.LengthSquared();
        if (along < w.Lo)
        {
            var a = p + n * w.Lo;
            return Vector2.Distance(r, a) + Vector2.Distance(a, g);
        }
        if (along > w.Hi)
        {
            var b = p + n * w.Hi;
            return Vector2.Distance(r, b) + Vector2.Distance(b, g);
        }
        return Vector2.Distance(r, g);
    }

    private int VertexNear(int t, Vector2 point)
    {
        for (var i = 0; i < 3; i++)
        {
            if (Vector2.DistanceSquared(mesh.Corner2(t, i), point) < Eps * Eps)
                return i;
        }
        return -1;
    }

    private int IndexOf(int t, int vertex)
    {
        for (var i = 0; i < 3; i++)
        {
            if (mesh.VertexIndex(t, i) == vertex)
                return i;
        }
        return -1;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l = ab.LengthSquared();
        var s = l < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / l, 0, 1);
        return Vector2.Distance(p, a + ab * s);
    }
}
