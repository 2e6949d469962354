using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using OreExpress.Engine.Mathematics;

namespace OreExpress.MasterData;

/// <summary>
/// A read-only typed view over rows of text cells: row 0 names the columns, later rows are data rows. Cells are
/// looked up by data-row index and column name; the typed getters return the caller's default whenever a cell
/// does not convert, while a missing column, a row index out of range or a row too short for the column are
/// errors. The rows are held by reference, not copied.
/// </summary>
public sealed partial class CSVArrayData : IEnumerable<CSVArrayData.Row>
{
    private readonly string[][] values;
    private readonly Dictionary<string, int> keyIndexes = new(StringComparer.Ordinal);

    public CSVArrayData(string[][] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
            throw new ArgumentException("a table needs at least its header row", nameof(values));
        this.values = values;
        var header = values[0];
        for (var j = 0; j < header.Length; j++)
        {
            if (!keyIndexes.TryAdd(header[j], j))
                throw new ArgumentException($"the header names the column \"{header[j]}\" twice", nameof(values));
        }
    }

    /// <summary>Number of data rows.</summary>
    public int Length => values.Length - 1;

    public string this[int rowIndex, string key] => GetString(rowIndex, key);

    public string GetString(int rowIndex, string key) => Cell(rowIndex, key);

    public int GetInt(int rowIndex, string key, int defaultValue = 0) =>
        int.TryParse(Cell(rowIndex, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public long GetLong(int rowIndex, string key, long defaultValue = 0) =>
        long.TryParse(Cell(rowIndex, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>Digits with an optional "." and exponent, whatever the current culture; non-finite results do not convert.</summary>
    public float GetFloat(int rowIndex, string key, float defaultValue = 0)
    {
        var text = Cell(rowIndex, key);
        if (text == null || !DecimalNumber().IsMatch(text))
            return defaultValue;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : defaultValue;
    }

    /// <summary>Empty → the default; "0" or "false" in any letter case → false; any other text → true.</summary>
    public bool GetBool(int rowIndex, string key, bool defaultValue = false)
    {
        var text = Cell(rowIndex, key);
        if (string.IsNullOrEmpty(text))
            return defaultValue;
        return text != "0" && !string.Equals(text, "false", StringComparison.OrdinalIgnoreCase);
    }

    public long GetDateTimeTicks(int rowIndex, string key, DateTime defaultValue = default) =>
        DateTimeUtility.TryParse(Cell(rowIndex, key), out var dateTime) ? dateTime.Ticks : defaultValue.Ticks;

    public T GetEnum<T>(int rowIndex, string key, T defaultValue = default) where T : struct, Enum =>
        TryGetEnum<T>(rowIndex, key, out var value) ? value : defaultValue;

    /// <summary>A member name (case-sensitive), names joined by commas, or a member's integer value.</summary>
    public bool TryGetEnum<T>(int rowIndex, string key, out T value) where T : struct, Enum
    {
        var text = Cell(rowIndex, key)?.Trim();
        value = default;
        if (string.IsNullOrEmpty(text) || !Enum.TryParse(text, ignoreCase: false, out T parsed))
            return false;
        if ((char.IsAsciiDigit(text[0]) || text[0] is '-' or '+') && !Enum.IsDefined(parsed))
            return false;
        value = parsed;
        return true;
    }

    public Color GetColor(int rowIndex, string key, Color defaultValue = default) =>
        TryGetColor(rowIndex, key, out var color) ? color : defaultValue;

    public bool TryGetColor(int rowIndex, string key, out Color color) => HtmlColor.TryParse(Cell(rowIndex, key), out color);

    /// <summary>The column names in header order.</summary>
    public string[] GetHeaderNames() => [.. values[0]];

    public IEnumerator<Row> GetEnumerator()
    {
        var length = Length;
        for (var i = 0; i < length; i++)
            yield return new Row(this, i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private string Cell(int rowIndex, string key)
    {
        if (!keyIndexes.TryGetValue(key, out var column))
            throw new KeyNotFoundException($"the table has no column \"{key}\"");
        if ((uint)rowIndex >= (uint)Length)
            throw new ArgumentOutOfRangeException(nameof(rowIndex), rowIndex, $"the table has {Length} data rows");
        var row = values[rowIndex + 1];
        if (column >= row.Length)
            throw new ArgumentOutOfRangeException(nameof(key), key, $"data row {rowIndex} has {row.Length} cells, too few for column \"{key}\"");
        return row[column];
    }

    [GeneratedRegex(@"^\s*[+-]?(\d+\.?\d*|\.\d+)([eE][+-]?\d+)?\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex DecimalNumber();
}
