using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Valid;

namespace OreExpress.Engine.Editing;

/// <summary>Checks and offsets of rings in the ground plane (x, z as <see cref="Vector2"/>), for shaping a level's ground.</summary>
public static class PolygonRings
{
    private static readonly GeometryFactory Factory = new();

    /// <summary>
    /// Whether the points make a simple ring: at least three, no two edges crossing or touching but at their
    /// shared corners, and an area.
    /// </summary>
    public static bool IsSimple(IReadOnlyList<Vector2> ring)
    {
        if (ring.Count < 3 || ring.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)))
            return false;
        var polygon = Factory.CreatePolygon(Ring(ring));
        return polygon.Area > 1e-6 && new IsValidOp(polygon).IsValid;
    }

    /// <summary>Whether the ring lies inside <paramref name="outer"/> without touching its edges.</summary>
    public static bool Inside(IReadOnlyList<Vector2> ring, IReadOnlyList<Vector2> outer) =>
        IsSimple(ring) && IsSimple(outer) && Factory.CreatePolygon(Ring(outer)).Contains(Factory.CreatePolygon(Ring(ring)));

    /// <summary>
    /// The rings moved inwards by <paramref name="inset"/> and merged where they overlap: the ground the train can
    /// drive on, from the islands' outlines. Each result is an outer ring with its holes, every ring turning the way the
    /// shipped levels' rings do (a positive area in x, z).
    /// </summary>
    public static List<(Vector2[] Outer, Vector2[][] Holes)> InsetUnion(IEnumerable<IReadOnlyList<Vector2>> rings, float inset)
    {
        var shapes = rings.Where(IsSimple).Select(r => (Geometry)Factory.CreatePolygon(Ring(r)).Buffer(-inset)).ToList();
        var result = new List<(Vector2[], Vector2[][])>();
        if (shapes.Count == 0)
            return result;
        var union = NetTopologySuite.Operation.Union.CascadedPolygonUnion.Union(shapes);
        for (var i = 0; i < union.NumGeometries; i++)
        {
            if (union.GetGeometryN(i) is not Polygon p || p.IsEmpty)
                continue;
            result.Add((Points(p.ExteriorRing), [.. p.InteriorRings.Select(Points)]));
        }
        return result;
    }

    private static LinearRing Ring(IReadOnlyList<Vector2> ring)
    {
        var coordinates = new Coordinate[ring.Count + 1];
        for (var i = 0; i < ring.Count; i++)
            coordinates[i] = new Coordinate(ring[i].X, ring[i].Y);
        coordinates[^1] = coordinates[0];
        return Factory.CreateLinearRing(coordinates);
    }

    private static Vector2[] Points(LineString ring)
    {
        var points = ring.Coordinates.Take(ring.NumPoints - 1).Select(c => new Vector2((float)Math.Round(c.X, 2), (float)Math.Round(c.Y, 2))).ToArray();
        var area = 0.0;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        if (area < 0)
            Array.Reverse(points);
        return points;
    }
}
