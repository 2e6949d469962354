using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// Turns walkable regions into triangles with NetTopologySuite: polygons of one area are merged, carved
/// footprints are subtracted, and each piece gets a constrained Delaunay triangulation (no new vertices inside
/// the regions). Ground coordinates map x→X and z→Y; heights come from a callback.
/// </summary>
internal static class NavMeshBuilder
{
    private static readonly GeometryFactory factory = new();

    /// <summary>Each area's merged region; broken rings are repaired with one warning each.</summary>
    public static Geometry ToRegion(NavPolygon polygon)
    {
        var shell = Ring(polygon.Outer);
        if (shell == null)
        {
            Log.Warning($"Nav mesh: a '{polygon.Area}' polygon has fewer than 3 points and is skipped");
            return factory.CreatePolygon();
        }
        var holes = new List<LinearRing>();
        foreach (var h in polygon.Holes)
        {
            var ring = Ring(h);
            if (ring != null)
                holes.Add(ring);
        }
        Geometry g = factory.CreatePolygon(shell, holes.ToArray());
        if (!g.IsValid)
        {
            Log.Warning($"Nav mesh: a '{polygon.Area}' polygon is not simple (self-crossing or holes outside); repaired");
            g = g.Buffer(0);
        }
        return g;
    }

    // Two segments per quarter circle: rounded enough to slide along, few enough vertices to keep the mesh small.
    private static readonly NetTopologySuite.Operation.Buffer.BufferParameters offsets = new() { QuadrantSegments = 2 };

    /// <summary>The region with its outline moved in and its holes moved out by <paramref name="radius"/>; parts narrower than twice the radius vanish.</summary>
    public static Geometry Erode(Geometry region, float radius) => radius > 0 && !region.IsEmpty ? region.Buffer(-radius, offsets) : region;

    /// <summary>A footprint grown by <paramref name="radius"/> all round.</summary>
    public static Geometry Grow(Geometry footprint, float radius) => radius > 0 && !footprint.IsEmpty ? footprint.Buffer(radius, offsets) : footprint;

    public static Geometry Union(List<Geometry> parts) =>
        parts.Count == 1 ? parts[0] : NetTopologySuite.Operation.Union.UnaryUnionOp.Union(parts);

    public static Geometry Footprint(ReadOnlySpan<Vector2> points)
    {
        var coords = new Coordinate[points.Length + 1];
        for (var i = 0; i < points.Length; i++)
            coords[i] = new Coordinate(points[i].X, points[i].Y);
        coords[^1] = coords[0];
        return factory.CreateMultiPointFromCoords(coords).ConvexHull();
    }

    public static Polygon Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        factory.CreatePolygon([new Coordinate(a.X, a.Z), new Coordinate(b.X, b.Z), new Coordinate(c.X, c.Z), new Coordinate(a.X, a.Z)]);

    public static Geometry Subtract(Geometry region, Geometry cut) => region.Difference(cut);

    public static Geometry UnionAll(List<Geometry> cuts) => cuts.Count == 0 ? factory.CreatePolygon() : Union(cuts);

    /// <summary>Triangulates a region and appends its triangles; vertices are shared through <paramref name="index"/>.</summary>
    public static void Triangulate(Geometry region, int area, Func<double, double, float> height,
        List<Vector3> vertices, List<int> indices, List<int> areas, Dictionary<(double, double), int> index)
    {
        if (region.IsEmpty)
            return;
        var result = ConstrainedDelaunayTriangulator.Triangulate(region);
        for (var g = 0; g < result.NumGeometries; g++)
        {
            if (result.GetGeometryN(g) is not Polygon tri)
                continue;
            var c = tri.ExteriorRing.Coordinates;
            if (c.Length < 4)
                continue;
            var i0 = Vertex(c[0]);
            var i1 = Vertex(c[1]);
            var i2 = Vertex(c[2]);
            if (i0 == i1 || i1 == i2 || i0 == i2)
                continue;
            indices.Add(i0);
            indices.Add(i1);
            indices.Add(i2);
            areas.Add(area);
        }

        int Vertex(Coordinate c)
        {
            if (!index.TryGetValue((c.X, c.Y), out var i))
            {
                i = vertices.Count;
                vertices.Add(new Vector3((float)c.X, height(c.X, c.Y), (float)c.Y));
                index[(c.X, c.Y)] = i;
            }
            return i;
        }
    }

    private static LinearRing? Ring(Vector3[] points)
    {
        var list = new List<Coordinate>(points.Length + 1);
        foreach (var p in points)
        {
            var c = new Coordinate(p.X, p.Z);
            if (list.Count == 0 || !list[^1].Equals2D(c))
                list.Add(c);
        }
        if (list.Count > 1 && list[0].Equals2D(list[^1]))
            list.RemoveAt(list.Count - 1);
        if (list.Count < 3)
            return null;
        list.Add(list[0]);
        return factory.CreateLinearRing(list.ToArray());
    }
}
