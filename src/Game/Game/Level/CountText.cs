using System.Globalization;

namespace OreExpress.Game;

/// <summary>
/// Whole numbers as text for labels that count (the coin balance), kept once made, so a count-up that runs
/// every frame through values already shown allocates nothing.
/// </summary>
public static class CountText
{
    private const int Cached = 1 << 16;
    private static readonly string?[] cache = new string?[Cached];

    /// <summary>
    /// Makes the texts of <paramref name="from"/> and the <paramref name="count"/> − 1 values above it now, at a
    /// load rather than one a frame in play: a count-up passes through every value, and a balance mostly climbs.
    /// </summary>
    public static void Prepare(int from, int count)
    {
        var start = Math.Clamp(from, 0, Cached);
        var end = (int)Math.Clamp((long)from + count, 0, Cached);
        for (var value = start; value < end; value++)
            cache[value] ??= value.ToString(CultureInfo.CurrentCulture);
    }

    public static string Format(int value) =>
        value is >= 0 and < Cached
            ? cache[value] ??= value.ToString(CultureInfo.CurrentCulture)
            : value.ToString(CultureInfo.CurrentCulture);
}
