using System.Numerics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// The triangles of a nav mesh with what the queries need: counter-clockwise winding seen from above, the
/// neighbour across each edge, each triangle's plane as height = a·x + b·z + c, and a uniform grid over the
/// ground plane listing the triangles whose box touches each cell. <see cref="Rebuild"/> replaces the triangles
/// in the arrays it already has (growing them only when the new mesh is larger), so a carved mesh is re-cut in
/// place; between rebuilds it does not change, and no query allocates.
/// </summary>
internal sealed partial class NavTriangles
{
    private const int MaxGridSide = 512;

    private readonly Dictionary<long, int> open = [];
    private Vector3[] vertices = [];
    private int[] indices = [];
    private int[] areas = [];
    private int[] neighbours = [];
    private Vector3[] planes = [];
    // Each triangle's box in the ground plane (min x, min z, max x, max z), so a scan skips those too far to win.
    private float[] boxes = [];
    private int[] cellStart = [];
    private int[] cellItems = [];
    private int[] cellFill = [];
    private int vertexCount;
    private int count;
    private float minX;
    private float minZ;
    private float cellSize;
    private int gridW;
    private int gridH;

    public NavTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<int> areas) =>
        Rebuild(vertices, indices, areas);

    /// <summary>Takes these triangles in place of the last ones, reusing the arrays where they are large enough.</summary>
    public void Rebuild(ReadOnlySpan<Vector3> newVertices, ReadOnlySpan<int> newIndices, ReadOnlySpan<int> newAreas)
    {
        vertexCount = newVertices.Length;
        count = newAreas.Length;
        Fit(ref vertices, vertexCount);
        Fit(ref indices, 3 * count);
        Fit(ref areas, count);
        Fit(ref planes, count);
        Fit(ref boxes, 4 * count);
        Fit(ref neighbours, 3 * count);
        newVertices.CopyTo(vertices);
        newIndices[..(3 * count)].CopyTo(indices);
        newAreas.CopyTo(areas);
        for (var t = 0; t < count; t++)
        {
            ref var i0 = ref indices[3 * t];
            ref var i2 = ref indices[3 * t + 2];
            if (Cross(V2(indices[3 * t + 1]) - V2(i0), V2(i2) - V2(i0)) < 0)
                (i0, i2) = (i2, i0);
            var (a, b, c) = (vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]]);
            planes[t] = Plane(a, b, c);
            boxes[4 * t] = MathF.Min(a.X, MathF.Min(b.X, c.X));
            boxes[4 * t + 1] = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            boxes[4 * t + 2] = MathF.Max(a.X, MathF.Max(b.X, c.X));
            boxes[4 * t + 3] = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        }
        BuildNeighbours();
        ForgetComponents();

        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        minX = float.MaxValue;
        minZ = float.MaxValue;
        for (var i = 0; i < vertexCount; i++)
        {
            var v = vertices[i];
            minX = MathF.Min(minX, v.X);
            minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X);
            maxZ = MathF.Max(maxZ, v.Z);
        }
        if (vertexCount == 0)
            minX = minZ = maxX = maxZ = 0;
        var w = MathF.Max(maxX - minX, 1e-3f);
        var h = MathF.Max(maxZ - minZ, 1e-3f);
        // About two triangles per cell on average, bounded so huge sparse meshes stay small.
        cellSize = MathF.Max(MathF.Sqrt(w * h / Math.Max(1, count) * 2f), MathF.Max(w, h) / MaxGridSide);
        gridW = Math.Max(1, (int)MathF.Ceiling(w / cellSize));
        gridH = Math.Max(1, (int)MathF.Ceiling(h / cellSize));
        BuildGrid();
    }

    public int Count => count;

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);

    public int Area(int t) => areas[t];

    public int Neighbour(int t, int edge) => neighbours[3 * t + edge];

    public Vector3 Corner(int t, int i) => vertices[indices[3 * t + i]];

    public int VertexIndex(int t, int i) => indices[3 * t + i];

    public Vector3 Centroid(int t) => (Corner(t, 0) + Corner(t, 1) + Corner(t, 2)) / 3f;

    /// <summary>The height of triangle <paramref name="t"/>'s plane above the ground point (x, z).</summary>
    public float HeightOn(int t, float x, float z)
    {
        var p = planes[t];
        return p.X * x + p.Y * z + p.Z;
    }

    /// <summary>
    /// The nearest point of the mesh (areas in <paramref name="areaMask"/>) to <paramref name="p"/> within
    /// <paramref name="maxDistance"/>: for each triangle the nearest point in the ground plane, at the triangle's
    /// height there; the nearest of those in 3D wins (in the ground plane only with <paramref name="groundOnly"/>).
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, int areaMask, out NavHit hit, bool groundOnly = false)
    {
        hit = default;
        if (Count == 0 || !(maxDistance >= 0))
            return false;
        var best = maxDistance;
        var bestSq = maxDistance * maxDistance;
        var found = -1;
        var bestPoint = Vector3.Zero;
        var q = new Vector2(p.X, p.Z);
        var cx = Math.Clamp((int)MathF.Floor((p.X - minX) / cellSize), 0, gridW - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Z - minZ) / cellSize), 0, gridH - 1);
        var outside = MathF.Max(0, MathF.Max(minX - p.X, p.X - (minX + gridW * cellSize)));
        outside = MathF.Max(outside, MathF.Max(minZ - p.Z, p.Z - (minZ + gridH * cellSize)));
        var maxRing = Math.Max(gridW, gridH);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells, and at least the distance to the grid, away.
            var ringDistance = ring == 0 ? 0 : MathF.Max((ring - 1) * cellSize, outside);
            if (ringDistance > best)
                break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= gridH)
                    continue;
                var edgeRow = z == cz - ring || z == cz + ring;
                for (var x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < gridW)
                        ScanCell(x, z, p, q, areaMask, groundOnly, ref bestSq, ref found, ref bestPoint);
                    if (ring == 0)
                        break;
                }
            }
            if (found >= 0)
                best = MathF.Sqrt(bestSq);
        }
        if (found < 0)
            return false;
        hit = new NavHit(bestPoint, Vector3.Distance(bestPoint, p), found, areas[found]);
        return true;
    }

    /// <summary>The point of triangle <paramref name="t"/> nearest to p in the ground plane, at the triangle's height.</summary>
    public Vector3 ClosestOn(int t, Vector3 p)
    {
        var c = ClosestInTriangle(new Vector2(p.X, p.Z), Corner2(t, 0), Corner2(t, 1), Corner2(t, 2));
        return new Vector3(c.X, HeightOn(t, c.X, c.Y), c.Y);
    }

    private void ScanCell(int x, int z, Vector3 p, Vector2 q, int areaMask, bool groundOnly, ref float bestSq, ref int found, ref Vector3 bestPoint)
    {
        var cell = z * gridW + x;
        for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
        {
            var t = cellItems[k];
            if ((areaMask & (1 << areas[t])) == 0)
                continue;
            // The box is no farther than the triangle, in the ground plane and so in 3D: a triangle whose box lies
            // beyond the best so far (with a margin for rounding) cannot win or tie.
            var dx = MathF.Max(0f, MathF.Max(boxes[4 * t] - q.X, q.X - boxes[4 * t + 2]));
            var dz = MathF.Max(0f, MathF.Max(boxes[4 * t + 1] - q.Y, q.Y - boxes[4 * t + 3]));
            if ((dx * dx) + (dz * dz) > (bestSq * 1.0001f) + 1e-6f)
                continue;
            var c = ClosestInTriangle(q, V2(indices[3 * t]), V2(indices[3 * t + 1]), V2(indices[3 * t + 2]));
            var point = new Vector3(c.X, HeightOn(t, c.X, c.Y), c.Y);
            var d = groundOnly ? Vector2.DistanceSquared(c, q) : Vector3.DistanceSquared(point, p);
            // Ties go to the lower triangle index, whatever order the cells were scanned in.
            if (d < bestSq || (d == bestSq && (found < 0 || t < found)))
            {
                bestSq = d;
                found = t;
                bestPoint = point;
            }
        }
    }

    private Vector2 V2(int vertex) => new(vertices[vertex].X, vertices[vertex].Z);

    internal Vector2 Corner2(int t, int i) => V2(indices[3 * t + i]);

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The closest point of a triangle to q in the plane (Ericson, Real-Time Collision Detection 5.1.5).</summary>
    private static Vector2 ClosestInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector2.Dot(ab, ap), d2 = Vector2.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
            return a;
        var bp = p - b;
        float d3 = Vector2.Dot(ab, bp), d4 = Vector2.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector2.Dot(ab, cp), d6 = Vector2.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Inside: the point itself. Rebuilt from barycentric weights it would drift by rounding, up to 1e-4 on long
        // thin triangles, and paths would not start where they were asked.
        return p;
    }

    private static Vector3 Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (MathF.Abs(n.Y) < 1e-9f)
            return new Vector3(0, 0, (a.Y + b.Y + c.Y) / 3f);
        // n·(x - a) = 0  =>  y = a.y - (n.x (x - a.x) + n.z (z - a.z)) / n.y
        var ka = -n.X / n.Y;
        var kb = -n.Z / n.Y;
        return new Vector3(ka, kb, a.Y - ka * a.X - kb * a.Z);
    }

    private void BuildNeighbours()
    {
        Array.Fill(neighbours, -1, 0, 3 * count);
        open.Clear();
        for (var t = 0; t < count; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = indices[3 * t + e];
                var b = indices[3 * t + (e + 1) % 3];
                // The neighbour walks the same edge the other way round.
                var reverse = (long)b * vertexCount + a;
                if (open.Remove(reverse, out var slot))
                {
                    neighbours[slot] = t;
                    neighbours[3 * t + e] = slot / 3;
                }
                else
                    open[(long)a * vertexCount + b] = 3 * t + e;
            }
        }
    }

    private void BuildGrid()
    {
        var cells = gridW * gridH;
        Fit(ref cellStart, cells + 1);
        Array.Clear(cellStart, 0, cells + 1);
        for (var t = 0; t < count; t++)
        {
            CellRange(t, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                    cellStart[z * gridW + x + 1]++;
            }
        }
        for (var i = 0; i < cells; i++)
            cellStart[i + 1] += cellStart[i];
        Fit(ref cellItems, cellStart[cells]);
        Fit(ref cellFill, cells + 1);
        Array.Copy(cellStart, cellFill, cells + 1);
        for (var t = 0; t < count; t++)
        {
            CellRange(t, out var x0, out var x1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                    cellItems[cellFill[z * gridW + x]++] = t;
            }
        }
    }

    private void CellRange(int t, out int x0, out int x1, out int z0, out int z1)
    {
        var a = Corner(t, 0);
        var b = Corner(t, 1);
        var c = Corner(t, 2);
        x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X)) - minX, gridW);
        x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)) - minX, gridW);
        z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - minZ, gridH);
        z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - minZ, gridH);
    }

    // Grows an array to hold n items with half as much again to spare, so a mesh re-cut a little larger (a gate
    // opened gives its ground back) fits in the arrays it has.
    private static void Fit<T>(ref T[] array, int n)
    {
        if (array.Length < n)
            array = new T[Math.Max(n + n / 2, array.Length + array.Length / 2)];
    }

    private int Cell(float offset, int side) => Math.Clamp((int)MathF.Floor(offset / cellSize), 0, side - 1);
}
