using nietras.SeparatedValues;

namespace OreExpress.MasterData;

/// <summary>
/// Comma-separated text split into rows of cells: double-quoted cells with "" for a quote, CRLF or LF line ends,
/// an optional byte-order mark and final newline; blank lines are skipped. Each row remembers the line it
/// starts on, so later checks can name it.
/// </summary>
public sealed class CsvFile
{
    private CsvFile(string name, string[][] rows, int[] lines)
    {
        Name = name;
        Rows = rows;
        Lines = lines;
    }

    public string Name { get; }

    /// <summary>Row 0 is the header.</summary>
    public string[][] Rows { get; }

    /// <summary>The 1-based line on which each row starts.</summary>
    public int[] Lines { get; }

    /// <summary>Splits <paramref name="text"/>; a quote left open throws <see cref="MasterDataFileException"/> at the row's first line.</summary>
    public static CsvFile Parse(string text, string name)
    {
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        var rows = new List<string[]>();
        var lines = new List<int>();
        var line = 1;
        using var reader = Sep.New(',').Reader(o => o with
        {
            HasHeader = false,
            Unescape = true,
            DisableColCountCheck = true,
            DisableFastFloat = true,
        }).FromText(text);
        foreach (var row in reader)
        {
            // The raw span must be read before the cells: unescaping rewrites it in place.
            var raw = row.Span;
            var start = line;
            var quotes = raw.Count('"');
            line += LineBreaks(raw) + 1;
            if (quotes % 2 != 0)
                throw new MasterDataFileException(name, start, "a quoted cell is never closed");
            if (raw.IsEmpty)
                continue;
            var cells = new string[row.ColCount];
            for (var i = 0; i < cells.Length; i++)
                cells[i] = row[i].ToString();
            rows.Add(cells);
            lines.Add(start);
        }
        return new CsvFile(name, [.. rows], [.. lines]);
    }

    /// <summary>
    /// Checks the shape a table needs: a header of distinct, non-empty names and no row longer than the header.
    /// </summary>
    public CsvFile RequireTable()
    {
        if (Rows.Length == 0)
            throw new MasterDataFileException(Name, 0, "the file is empty; a header row is needed");
        var header = Rows[0];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var column in header)
        {
            if (column.Length == 0)
                throw new MasterDataFileException(Name, Lines[0], "the header has an empty column name");
            if (!seen.Add(column))
                throw new MasterDataFileException(Name, Lines[0], $"the header names the column \"{column}\" twice");
        }
        for (var r = 1; r < Rows.Length; r++)
        {
            if (Rows[r].Length > header.Length)
                throw new MasterDataFileException(Name, Lines[r], $"the row has {Rows[r].Length} cells but the header names only {header.Length} columns");
        }
        return this;
    }

    private static int LineBreaks(ReadOnlySpan<char> raw)
    {
        var n = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] == '\n' || (raw[i] == '\r' && (i + 1 == raw.Length || raw[i + 1] != '\n')))
                n++;
        }
        return n;
    }
}
