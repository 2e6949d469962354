using System.Numerics;

namespace OreExpress.MeshCut;

/// <summary>
/// A uniform grid over a cap loop's 2D points (about one point per cell), so that the ear test visits only the
/// points near a candidate ear. Pooled; dispose to return the arrays.
/// </summary>
internal ref struct PointGrid
{
    private readonly Vector2 min;
    private readonly Vector2 inverseCell;
    private readonly int side;
    private int[] start;
    private int[] items;

    public PointGrid(Vector2[] points, int count)
    {
        min = points[0];
        var max = min;
        for (var k = 1; k < count; k++)
        {
            min = Vector2.Min(min, points[k]);
            max = Vector2.Max(max, points[k]);
        }
        side = Math.Max(1, (int)MathF.Sqrt(count));
        var size = max - min;
        inverseCell = new Vector2(size.X > 0f ? side / size.X : 0f, size.Y > 0f ? side / size.Y : 0f);

        var cells = side * side;
        start = MeshCutPool.Rent<int>(cells + 1);
        items = MeshCutPool.Rent<int>(count);
        Array.Clear(start, 0, cells + 1);
        for (var k = 0; k < count; k++)
            start[Cell(points[k]) + 1]++;
        for (var c = 0; c < cells; c++)
            start[c + 1] += start[c];
        var fill = MeshCutPool.Rent<int>(cells);
        Array.Copy(start, fill, cells);
        for (var k = 0; k < count; k++)
            items[fill[Cell(points[k])]++] = k;
        MeshCutPool.Return(ref fill);
    }

    /// <summary>
    /// Whether a live point other than the three corners lies strictly inside the triangle; only points within
    /// <paramref name="margin"/> of the triangle's bounding box are tested.
    /// </summary>
    public readonly bool AnyInside(Vector2[] points, bool[] alive, int i0, int i1, int i2, float margin)
    {
        Vector2 a = points[i0], b = points[i1], c = points[i2];
        var lo = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(margin);
        var hi = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(margin);
        var (x0, y0) = Coordinates(lo);
        var (x1, y1) = Coordinates(hi);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * side + x;
                for (var n = start[cell]; n < start[cell + 1]; n++)
                {
                    var k = items[n];
                    if (k != i0 && k != i1 && k != i2 && alive[k] && MeshCutZ.StrictlyInside(a, b, c, points[k]))
                        return true;
                }
            }
        }
        return false;
    }

    public void Dispose()
    {
        MeshCutPool.Return(ref start);
        MeshCutPool.Return(ref items);
    }

    private readonly int Cell(Vector2 p)
    {
        var (x, y) = Coordinates(p);
        return y * side + x;
    }

    private readonly (int X, int Y) Coordinates(Vector2 p)
    {
        var g = (p - min) * inverseCell;
        return (Math.Clamp((int)MathF.Floor(g.X), 0, side - 1), Math.Clamp((int)MathF.Floor(g.Y), 0, side - 1));
    }
}
