using System.Globalization;

namespace OreExpress.Game;

/// <summary>
/// The speed readout's text: one decimal in the current number format, then " Km/h". Texts are kept per tenth,
/// so a frame whose shown value did not change, or came back to one seen before, allocates nothing.
/// </summary>
public static class SpeedReadout
{
    public const string Suffix = " Km/h";
    private const int CachedTenths = 4096;
    private static readonly string?[] cache = new string?[CachedTenths];

    /// <summary>Makes the texts from 0 up to <paramref name="upTo"/> now, at a load rather than one a frame in play.</summary>
    public static void Prepare(float upTo)
    {
        var end = Math.Clamp((int)MathF.Round(upTo * 10f, MidpointRounding.AwayFromZero) + 1, 0, CachedTenths);
        for (var tenths = 0; tenths < end; tenths++)
            cache[tenths] ??= Text(tenths);
    }

    public static string Format(float speed)
    {
        var tenths = (int)MathF.Round(speed * 10f, MidpointRounding.AwayFromZero);
        if (tenths is < 0 or >= CachedTenths)
            return speed.ToString("F1", CultureInfo.CurrentCulture) + Suffix;
        return cache[tenths] ??= Text(tenths);
    }

    private static string Text(int tenths) => (tenths / 10.0).ToString("F1", CultureInfo.CurrentCulture) + Suffix;
}
