using System.Globalization;

namespace OreExpress.MasterData;

public sealed partial class GameMasterData
{
    // Every piece of cargo and every ore piece of a hit is a body in the world: beyond this, a typo stalls the game.
    private const int MaxPieces = 1000;

    /// <summary>
    /// The values the game can run with: stats finite and above 0 (a capacity also whole and at most
    /// <see cref="MaxPieces"/>), prices not below 0, level numbers unique within a table.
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
        }
    }

    /// <summary>Ore rows: ids unique, the needed speed finite and not below 0, counts and coins not below 0, pieces at most <see cref="MaxPieces"/>.</summary>
    private static void CheckOre(OreMasterData table, CsvFile file)
    {
        var ids = new HashSet<int>();
        for (var i = 0; i < table.list.Count; i++)
        {
            var row = table.list[i];
            if (!ids.Add(row.Id))
                throw Bad(file, i, "Id", $"the id {Text(row.Id)} appears twice");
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
