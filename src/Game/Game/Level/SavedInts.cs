using System.Globalization;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;

namespace OreExpress.Game;

/// <summary>
/// Reads the game's saved whole numbers (the coin balance, the upgrade levels) so that a damaged save costs as
/// little as possible: a value out of range is clamped, and a value of another kind is moved aside in the store,
/// where the next save cannot overwrite it. Each case is logged as a warning naming the key.
/// </summary>
internal static class SavedInts
{
    public static int Read(KeyValueStore store, string key, int fallback, int min, int max)
    {
        if (store.TryGetInt(key, out var value))
        {
            if (value >= min && value <= max)
                return value;
            var clamped = Math.Clamp(value, min, max);
            Log.Warning($"The saved \"{key}\" is {Text(value)}, outside {Text(min)} … {Text(max)}; it is read as {Text(clamped)}");
            return clamped;
        }
        if (store.Has(key))
        {
            var aside = store.MoveAside(key);
            Log.Warning($"The saved \"{key}\" is not a whole number; it is kept as \"{aside}\" and {Text(fallback)} is used");
        }
        return fallback;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
