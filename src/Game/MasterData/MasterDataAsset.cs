using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OreExpress.MasterData;

/// <summary>
/// A tuning table: an ordered list of plain records, filled by importing rows of text cells. The import maps
/// columns to record fields by exact name; unknown columns are ignored and fields without a column keep their
/// zero value. A failed import leaves the previous records in place.
/// </summary>
public class MasterDataAsset<T> : IMasterDataAsset where T : class
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    public List<T> list = [];

    public IReadOnlyList<T> GetAll() => list;

    /// <summary>
    /// Replaces the records with those built from <paramref name="values"/> (row 0 = column names). Throws
    /// <see cref="FormatException"/> for a row with more cells than the header and <see cref="JsonException"/>
    /// when a cell does not read as its field (its path names the row: "$.list[i]").
    /// </summary>
    public virtual void Import(string[][] values)
    {
        var json = ToJson(values);
        var container = JsonSerializer.Deserialize<ListContainer<T>>(json, options)
            ?? throw new JsonException("the table text holds null");
        list = container.list ?? [];
    }

    /// <summary>
    /// One object per data row with every cell as a JSON string under its column name. Double quotes are the only
    /// characters escaped, so a backslash sequence in a cell reads as a JSON escape ("\n" becomes a line break).
    /// A control character (a line break in a quoted cell) reaches the record as it stands: the strict parser
    /// takes it only as an escape, so it is written as one.
    /// </summary>
    internal static string ToJson(string[][] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
            throw new FormatException("the table has no header row");
        var header = values[0];
        var text = new StringBuilder("{\"list\":[");
        for (var r = 1; r < values.Length; r++)
        {
            var row = values[r];
            if (row.Length > header.Length)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"data row {r - 1} has {row.Length} cells but the header names only {header.Length} columns"));
            if (r > 1)
                text.Append(',');
            text.Append('{');
            for (var c = 0; c < row.Length; c++)
            {
                if (c > 0)
                    text.Append(',');
                AppendString(text, header[c]).Append(':');
                AppendString(text, row[c]);
            }
            text.Append('}');
        }
        return text.Append("]}").ToString();
    }

    private static StringBuilder AppendString(StringBuilder text, string? value)
    {
        text.Append('"');
        var backslashes = 0;
        foreach (var c in value ?? "")
        {
            if (c == '"')
                text.Append('\\');
            // After an unpaired backslash the character is that backslash's escape, and stays as it is: a
            // backslash before a line break is as invalid as it would be in the text itself.
            if (c < ' ' && backslashes % 2 == 0)
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else
                text.Append(c);
            backslashes = c == '\\' ? backslashes + 1 : 0;
        }
        return text.Append('"');
    }
}
