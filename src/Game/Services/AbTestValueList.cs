/*
 * Turns the stored text of drawn groups into string, bool and int values. The typed getters go
 * through TryGetTestGroupStringValue, which checks the slot's prefix and cuts it off, and then
 * through ToBool or ToInt, which give a default instead of throwing on bad text. Nothing is
 * cached, so a change to the list shows in the next read.
 */
using System.Globalization;

namespace Tavrio.HyperCasual;

/// <summary>
/// Reads drawn groups from the stored list (a live view, not a copy). Slot i holds prefix + "_" + value; a slot
/// past the end, or one whose text starts with another prefix, gives the caller's default.
/// </summary>
public sealed class AbTestValueList(IReadOnlyList<string>? values)
{
    public string? GetTestGroupRawValue(int index) =>
        values == null || index < 0 || index >= values.Count ? null : values[index];

    public bool TryGetTestGroupStringValue(out string? value, int index, string prefix)
    {
        var raw = GetTestGroupRawValue(index);
        // The underscore is part of the match, so prefix "Ad" takes "Ad_on" as "on" but rejects
        // "Ads_on".
        var head = prefix + "_";
        if (raw != null && raw.StartsWith(head, StringComparison.Ordinal))
        {
            value = raw[head.Length..];
            return true;
        }
        value = null;
        return false;
    }

    public bool HasTestGroupValue(AbTestEntry entry) => TryGetTestGroupStringValue(out _, entry.index, entry.prefix);

    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue) =>
        TryGetTestGroupStringValue(out var v, index, prefix) ? v : defaultValue;

    /// <summary>
    /// Falls back on the entry's first value, so the entry needs at least one.
    /// </summary>
    public string GetTestGroupStringValue(AbTestEntry entry) =>
        TryGetTestGroupStringValue(out var v, entry.index, entry.prefix) ? v! : entry.values[0];

    public string? GetTestGroupStringValue(AbTestEntry entry, string? defaultValue) =>
        GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    /// <summary>
    /// Null stands for no match here, and ToBool turns it into defaultValue.
    /// </summary>
    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue) =>
        ToBool(GetTestGroupStringValue(index, prefix, null), defaultValue);

    /// <summary>
    /// With no group drawn, an entry from CreateBool reads true, since "on" is its first value.
    /// </summary>
    public bool GetTestGroupBoolValue(AbTestEntry entry) => ToBool(GetTestGroupStringValue(entry), false);

    public bool GetTestGroupBoolValue(AbTestEntry entry, bool defaultValue) =>
        ToBool(GetTestGroupStringValue(entry.index, entry.prefix, null), defaultValue);

    public int GetTestGroupIntValue(int index, string prefix, int defaultValue) =>
        ToInt(GetTestGroupStringValue(index, prefix, null), defaultValue);

    public int GetTestGroupIntValue(AbTestEntry entry) => ToInt(GetTestGroupStringValue(entry), 0);

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry == null ? defaultValue : ToInt(GetTestGroupStringValue(entry.index, entry.prefix, null), defaultValue);

    public static bool ToBool(string? text, bool defaultValue)
    {
        if (string.IsNullOrEmpty(text))
            return defaultValue;
        // Case is ignored, but "true" or "1" gives the default.
        return text.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// "-5" gives -5; "1.5" and the overflowing "3000000000" give the default.
    /// </summary>
    public static int ToInt(string? text, int defaultValue) =>
        !string.IsNullOrEmpty(text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}
