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

    public static string Format(float speed)
    {
        var tenths = (int)MathF.Round(speed * 10f, MidpointRounding.AwayFromZero);
        if (tenths is < 0 or >= CachedTenths)
            return speed.ToString("F1", CultureInfo.CurrentCulture) + Suffix;
        return cache[tenths] ??= (tenths / 10.0).ToString("F1", CultureInfo.CurrentCulture) + Suffix;
    }
}
