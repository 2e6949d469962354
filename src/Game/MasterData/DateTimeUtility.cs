using System.Globalization;

namespace OreExpress.MasterData;

/// <summary>The one date-and-time text form of the tables, always read and written as UTC.</summary>
public static class DateTimeUtility
{
    public const string format = "yyyy-MM-dd HH:mm";

    private const DateTimeStyles Utc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;

    public static DateTime FromTicks(long ticks) => new(ticks, DateTimeKind.Utc);

    /// <summary>Throws <see cref="FormatException"/> when the text is not exactly in <see cref="format"/>.</summary>
    public static DateTime Parse(string dateTimeString) => DateTime.ParseExact(dateTimeString, format, CultureInfo.InvariantCulture, Utc);

    public static bool TryParse(string? dateTimeString, out DateTime dateTime)
    {
        if (DateTime.TryParseExact(dateTimeString, format, CultureInfo.InvariantCulture, Utc, out dateTime))
            return true;
        dateTime = default;
        return false;
    }

    /// <summary>The value's own fields in <see cref="format"/>, without any time-zone conversion.</summary>
    public static string ToString(DateTime dateTime) => dateTime.ToString(format, CultureInfo.InvariantCulture);
}
