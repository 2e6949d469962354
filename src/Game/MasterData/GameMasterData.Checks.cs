using System.Globalization;

namespace OreExpress.MasterData;

public sealed partial class GameMasterData
{
    // Every piece of cargo and every ore piece of a hit is a body in the world: beyond this, a typo stalls the game.
    private const int MaxPieces = 1000;

    // The columns the game reads: a missing one would read as zero for every row (every top-speed level free).
    private static readonly string[] LevelColumns = ["Level", "Status", "GoldNeed"];
    private static readonly string[] OreColumns = ["Id", "PrefabName", "NeedSpeed", "ResourceCount", "ResourceCoin", "ResourceWeight"];

    // A format item's width or precision past this is a typo: "{0:N999999999}" took gigabytes to print.
    private const int MaxFormatDigits = 50;

    // A format item: its alignment, and a standard format's precision ("N2": a letter and digits).
    [System.Text.RegularExpressions.GeneratedRegex(@"\{\s*\d+\s*(?:,\s*-?\s*(?<align>\d+)\s*)?(?::\s*[A-Za-z](?<precision>\d+)\s*)?\}")]
    private static partial System.Text.RegularExpressions.Regex FormatItem();

    private static bool AsksTooMuch(string format)
    {
        foreach (System.Text.RegularExpressions.Match m in FormatItem().Matches(format))
        {
            foreach (var group in new[] { m.Groups["align"], m.Groups["precision"] })
            {
                if (group.Success && (group.Value.Length > 9 || int.Parse(group.Value, CultureInfo.InvariantCulture) > MaxFormatDigits))
                    return true;
            }
        }
        return false;
    }

    private static void RequireColumns(CsvFile file, string[] columns)
    {
        foreach (var column in columns)
        {
            if (Array.IndexOf(file.Rows[0], column) < 0)
                throw new MasterDataFileException(file.Name, file.Lines[0], $"the header lacks the column \"{column}\"");
        }
    }

    /// <summary>
    /// The values the game can run with: stats finite and above 0 (a capacity also whole and at most
    /// <see cref="MaxPieces"/>), prices not below 0, levels numbered 1, 2, 3 ... in row order (the game looks a
    /// level up by its row, so a gap or a repeat would show one level's number on another's values).
    /// </summary>
    private static void CheckLevels(UpgradeMasterData table, CsvFile file)
    {
        var levels = new HashSet<int>();
        for (var i = 0; i < table.list.Count; i++)
        {
            var row = table.list[i];
            var status = row.Status;
            if (!float.IsFinite(status) || status <= 0)
                throw Bad(file, i, "Status", $"the {table.type} value {Text(status)} is not a finite number above 0");
            if (table.type == UpgradeMasterData.Type.Capacity && (!float.IsInteger(status) || status > MaxPieces))
                throw Bad(file, i, "Status", $"the capacity {Text(status)} is not a whole number from 1 to {MaxPieces}");
            if (row.GoldNeed < 0)
                throw Bad(file, i, "GoldNeed", $"the price {Text(row.GoldNeed)} is below 0");
            if (!levels.Add(row.Level))
                throw Bad(file, i, "Level", $"the level {Text(row.Level)} appears twice");
            if (row.Level != i + 1)
                throw Bad(file, i, "Level", $"the level {Text(row.Level)} is out of sequence: row {Text(i + 1)} is level {Text(i + 1)}");
        }
    }

    /// <summary>Ore rows: ids unique, each applied row naming a rock template, the needed speed finite and not below 0, counts and coins not below 0, pieces at most <see cref="MaxPieces"/>.</summary>
    private static void CheckOre(OreMasterData table, CsvFile file, Func<string, IOreRockTemplate?>? prefabLookup)
    {
        var ids = new HashSet<int>();
        for (var i = 0; i < table.list.Count; i++)
        {
            var row = table.list[i];
            if (!ids.Add(row.Id))
                throw Bad(file, i, "Id", $"the id {Text(row.Id)} appears twice");
            // A row that is applied must reach a rock; rows with an id below 1 are notes and stay unapplied.
            if (prefabLookup != null && row.Id >= 1 && prefabLookup(row.PrefabName) == null)
                throw Bad(file, i, "PrefabName", $"\"{row.PrefabName}\" names no ore-rock template");
            if (!float.IsFinite(row.NeedSpeed) || row.NeedSpeed < 0)
                throw Bad(file, i, "NeedSpeed", $"the speed {Text(row.NeedSpeed)} is not a finite number of 0 or more");
            if (row.ResourceCount is < 0 or > MaxPieces)
                throw Bad(file, i, "ResourceCount", $"the count {Text(row.ResourceCount)} is not from 0 to {MaxPieces}");
            if (row.ResourceCoin < 0)
                throw Bad(file, i, "ResourceCoin", $"the coin value {Text(row.ResourceCoin)} is below 0");
            if (row.ResourceWeight < 0)
                throw Bad(file, i, "ResourceWeight", $"the weight {Text(row.ResourceWeight)} is below 0");
        }
    }

    private static MasterDataFileException Bad(CsvFile file, int dataRow, string column, string problem)
    {
        var index = Array.IndexOf(file.Rows[0], column);
        var where = index >= 0 ? $"column {(index + 1).ToString(CultureInfo.InvariantCulture)} (\"{column}\")" : $"column \"{column}\"";
        return new MasterDataFileException(file.Name, file.Lines[dataRow + 1], $"{where}: {problem}");
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
