using OreExpress.Engine.Content;
using static OreExpress.Tools.LevelMaker.PlanMath;

namespace OreExpress.Tools.LevelMaker;

/// <summary>
/// The mouths of a north-south causeway: where it leaves an island its land flares out over the water, and the
/// walkable ground funnels into it from far wider than the causeway, so a train that meets the shore beside the mouth
/// at an angle slides along the funnel's side into the causeway instead of stopping against a square corner.
/// </summary>
internal static class CausewayMouths
{
    /// <summary>Half the funnel's width where it starts, inside the island.</summary>
    public const double FlareHalf = 9;

    /// <summary>How far inside the shore the funnel starts.</summary>
    public const double FlareDepth = 4;

    /// <summary>How far out over the causeway the funnel narrows to the walkable strip, and the land to the causeway's width.</summary>
    public const double Taper = 6;

    /// <summary>Half the causeway's land where it leaves the shore.</summary>
    public const double LandFlare = 8;

    // The funnel keeps this far inside the land (the island and the causeway's own land).
    private const double LandMargin = 0.3;

    // Rows the funnel's sides are laid out on, from its wide end to the strip.
    private const int Rows = 10;

    /// <summary>
    /// The outline of the causeway's land at <paramref name="x"/> from <paramref name="z0"/> to <paramref name="z1"/>,
    /// <paramref name="landHalf"/> wide on either side and flared where it leaves each shore, counter-clockwise around
    /// its centre.
    /// </summary>
    public static List<(double X, double Z)> Outline(double x, double z0, double z1, double landHalf,
        IReadOnlyList<(double X, double Z)> shore0, IReadOnlyList<(double X, double Z)> shore1)
    {
        var (south, north) = z0 <= z1 ? (shore0, shore1) : (shore1, shore0);
        var (low, high) = (Math.Min(z0, z1), Math.Max(z0, z1));
        var centre = (low + high) / 2;
        var right = new List<(double X, double Z)> { (landHalf, low) };
        if (Coast(south, x, low, high) is { } c0)
            right.AddRange([(LandFlare, c0), (landHalf, Math.Min(c0 + Taper, centre))]);
        if (Coast(north, x, high, low) is { } c1)
            right.AddRange([(landHalf, Math.Max(c1 - Taper, centre)), (LandFlare, c1)]);
        right.Add((landHalf, high));
        // Up the east side, down the west side, relative to the centre.
        var ring = right.Select(p => (R2(p.X), R2(p.Z - centre))).ToList();
        ring.AddRange(right.AsEnumerable().Reverse().Select(p => (R2(-p.X), R2(p.Z - centre))));
        return ring;
    }

    /// <summary>
    /// Adds the two walkable mouths of the causeway at <paramref name="x"/> from <paramref name="z0"/> to
    /// <paramref name="z1"/> (land <paramref name="landHalf"/> wide on either side, walkable
    /// <paramref name="walkHalf"/>): one where it leaves the island of <paramref name="shore0"/> near
    /// <paramref name="z0"/>, one where it reaches that of <paramref name="shore1"/> near <paramref name="z1"/>; the
    /// shores in world coordinates.
    /// </summary>
    public static void Add(LevelFile level, double x, double z0, double z1, double walkHalf, double landHalf,
        IReadOnlyList<(double X, double Z)> shore0, IReadOnlyList<(double X, double Z)> shore1)
    {
        Mouth(level, x, z0, z1, walkHalf, landHalf, shore0);
        Mouth(level, x, z1, z0, walkHalf, landHalf, shore1);
    }

    /// <summary>Whether (<paramref name="x"/>, <paramref name="z"/>) lies inside the ring.</summary>
    public static bool Inside(IReadOnlyList<(double X, double Z)> ring, double x, double z)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var (a, b) = (ring[i], ring[j]);
            if ((a.Z > z) != (b.Z > z) && x < a.X + ((z - a.Z) / (b.Z - a.Z) * (b.X - a.X)))
                inside = !inside;
        }
        return inside;
    }

    // Where the causeway's axis, from its end inside the island towards its other end, leaves the shore.
    private static double? Coast(IReadOnlyList<(double X, double Z)> shore, double x, double end, double other) =>
        Exit(shore, (x, end), (0, Math.Sign(other - end))) is { } toCoast ? end + (Math.Sign(other - end) * toCoast) : null;

    // The funnel's sides run straight from FlareHalf, FlareDepth inside the coast, to the strip, Taper out from it,
    // each held inside the land: on the island up to its shore, over the water within the causeway's flared land.
    private static void Mouth(LevelFile level, double x, double end, double other, double walkHalf, double landHalf, IReadOnlyList<(double X, double Z)> shore)
    {
        if (Coast(shore, x, end, other) is not { } coast)
            return;
        var d = Math.Sign(other - end);
        var (low, high) = (Math.Min(end, other), Math.Max(end, other));
        var left = new List<(double X, double Z)>();
        var right = new List<(double X, double Z)>();
        for (var k = 0; k <= Rows; k++)
        {
            var t = (double)k / Rows;
            var z = coast - (d * FlareDepth) + (d * (FlareDepth + Taper) * t);
            var half = FlareHalf + ((walkHalf - FlareHalf) * t);
            var beyond = Math.Max(0, d * (z - coast));
            var land = z >= low && z <= high ? landHalf + ((LandFlare - landHalf) * Math.Max(0, 1 - (beyond / Taper))) : 0;
            right.Add((R2(x + Math.Min(half, Reach(shore, x, z, 1, land))), R2(z)));
            left.Add((R2(x - Math.Min(half, Reach(shore, x, z, -1, land))), R2(z)));
        }
        left.Reverse();
        var ring = right.Concat(left).ToList();
        // Counter-clockwise seen from above, as every walkable ring.
        if (d < 0)
            ring.Reverse();
        level.Walk(ring);
    }

    // How far the land reaches from the causeway's axis at z towards the side: the island's shore where the axis is
    // on the island, and at least the causeway's own land there; less the margin.
    private static double Reach(IReadOnlyList<(double X, double Z)> shore, double x, double z, int side, double land)
    {
        var reach = land;
        if (Inside(shore, x, z) && Exit(shore, (x, z), (side, 0)) is { } toShore)
            reach = Math.Max(reach, toShore);
        return Math.Max(0, reach - LandMargin);
    }
    /// <summary>How far from <paramref name="from"/> along the unit <paramref name="direction"/> the ray first crosses the ring.</summary>
    private static double? Exit(IReadOnlyList<(double X, double Z)> ring, (double X, double Z) from, (double X, double Z) direction)
    {
        double? best = null;
        for (var i = 0; i < ring.Count; i++)
        {
            var (a, b) = (ring[i], ring[(i + 1) % ring.Count]);
            var (ex, ez) = (b.X - a.X, b.Z - a.Z);
            var denominator = (direction.X * ez) - (direction.Z * ex);
            if (Math.Abs(denominator) < 1e-12)
                continue;
            var (wx, wz) = (a.X - from.X, a.Z - from.Z);
            var along = ((wx * ez) - (wz * ex)) / denominator;
            var onEdge = ((wx * direction.Z) - (wz * direction.X)) / denominator;
            if (along >= 0 && onEdge >= 0 && onEdge <= 1 && (best == null || along < best))
                best = along;
        }
        return best;
    }
}
