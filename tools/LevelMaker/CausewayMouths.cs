using OreExpress.Engine.Content;

namespace OreExpress.Tools.LevelMaker;

/// <summary>
/// The walkable mouths of a north-south causeway: at each end, where it runs into an island, its walkable strip
/// widens to nearly the causeway's own width, so a train that meets the shore beside the mouth at an angle slides
/// along a slope into the causeway instead of into a square corner.
/// </summary>
internal static class CausewayMouths
{
    /// <summary>How far from each end the strip starts to widen.</summary>
    public const double Length = 8;

    /// <summary>
    /// Adds the two mouths of the causeway at <paramref name="x"/> from <paramref name="z0"/> to <paramref name="z1"/>,
    /// from <paramref name="walkHalf"/> wide at <see cref="Length"/> in to <paramref name="mouthHalf"/> at the ends.
    /// </summary>
    public static void Add(LevelFile level, double x, double z0, double z1, double walkHalf, double mouthHalf)
    {
        var (south, north) = (Math.Min(z0, z1), Math.Max(z0, z1));
        var length = Math.Min(Length, (north - south) / 2);
        level.Walk([(x - mouthHalf, south), (x + mouthHalf, south), (x + walkHalf, south + length), (x - walkHalf, south + length)]);
        level.Walk([(x - walkHalf, north - length), (x + walkHalf, north - length), (x + mouthHalf, north), (x - mouthHalf, north)]);
    }
}
