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

    public static string Format(int value) =>
        value is >= 0 and < Cached
            ? cache[value] ??= value.ToString(CultureInfo.CurrentCulture)
            : value.ToString(CultureInfo.CurrentCulture);
}
