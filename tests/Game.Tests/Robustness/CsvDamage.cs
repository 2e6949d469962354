/*
 * Turns a list of damages into a broken copy of a table. Apply parses the text into rows, changes
 * cells and rows in list order, writes them back through Join and Quote, and only then hands the
 * bytes to JsonDamage. The row and cell to change come from At and Variant alone, with no
 * randomness here.
 */
using System.Text;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.Robustness;

/// <summary>
/// Damages a CSV table: a cell replaced by an odd value (kinds Null, SwapType, Huge, NonFinite), a row or a header
/// name duplicated (Duplicate), a row dropped (Remove), then cuts and flipped bytes.
/// </summary>
public static class CsvDamage
{
    private static readonly string[] Odd = ["", "abc", "\"", "null", "true"];
    private static readonly string[] Huge = ["1e39", "2e9", "99999999999", "-1", "-1e38", "2147483648", "0", "-0", "1e-45"];
    private static readonly string[] NonFinite = ["NaN", "Infinity", "-Infinity", "nan", "∞"];

    public static string Apply(string text, IEnumerable<Damage> damages)
    {
        var rows = CsvFile.Parse(text, "t.csv").Rows.Select(r => r.ToList()).ToList();
        var list = damages.ToList();
        foreach (var d in list.Where(x => !x.IsBytes))
        {
            // Counted against the rows left by earlier damages: At 0.5 with 7 rows picks row 3.
            var r = Math.Min((int)(d.At * rows.Count), rows.Count - 1);
            var row = rows[r];
            var c = d.Variant % Math.Max(1, row.Count);
            switch (d.Kind)
            {
                case DamageKind.Null:
                case DamageKind.SwapType:
                    row[c] = Odd[d.Variant % Odd.Length];
                    break;
                case DamageKind.Huge:
                    row[c] = Huge[d.Variant % Huge.Length];
                    break;
                case DamageKind.NonFinite:
                    row[c] = NonFinite[d.Variant % NonFinite.Length];
                    break;
                case DamageKind.Duplicate:
                    // One variant in three lengthens the row; the others insert a copy of it as an
                    // independent list.
                    if (d.Variant % 3 == 0)
                        row.Add(row[c]); // a cell more, or a header name twice
                    else
                        rows.Insert(r, [.. row]);
                    break;
                case DamageKind.Remove:
                    // The last row stays, so a later damage still has a row to pick.
                    if (rows.Count > 1)
                        rows.RemoveAt(r);
                    break;
            }
        }
        var bytes = Encoding.UTF8.GetBytes(Join(rows));
        foreach (var d in list.Where(x => x.IsBytes))
            bytes = JsonDamage.DamageBytes(bytes, d, out _);
        // Flipped or cut bytes may be invalid UTF-8; decoding replaces them instead of throwing.
        return Encoding.UTF8.GetString(bytes);
    }

    private static string Join(List<List<string>> rows)
    {
        var text = new StringBuilder();
        foreach (var row in rows)
            text.AppendJoin(',', row.Select(Quote)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Quoting keeps an odd value inside its cell: a lone quote is written as four quotes, which
    /// stand for one.
    /// </summary>
    private static string Quote(string cell) =>
        cell.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : cell;
}
