using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Resources;

namespace OreExpress.MasterData;

/// <summary>
/// The game's tables, imported at start from CSV files under "masterdata/" in the assets: the ore table, and the
/// upgrade tables listed with their card settings in "upgrades.csv" (in panel order). Every file is split and
/// checked before any table is filled, and the ore table, which writes into templates, is imported last, so a
/// bad file stops the start with one message naming the file and line and leaves nothing half-filled.
/// </summary>
public sealed partial class GameMasterData
{
    public const string Folder = "masterdata";
    public const string OreFile = "ore.csv";
    public const string UpgradesFile = "upgrades.csv";

    private GameMasterData(OreMasterData ore, UpgradeMasterData[] upgrades)
    {
        Ore = ore;
        Upgrades = upgrades;
    }

    public OreMasterData Ore { get; }

    /// <summary>One table per upgrade type, in the order of the upgrade panel.</summary>
    public IReadOnlyList<UpgradeMasterData> Upgrades { get; }

    public UpgradeMasterData? GetUpgrade(UpgradeMasterData.Type type) => Upgrades.FirstOrDefault(u => u.type == type);

    /// <summary>Loads every table; null after logging one error when a file is missing or malformed.</summary>
    public static GameMasterData? TryLoad(ResourceStore store, Func<string, IOreRockTemplate?>? prefabLookup = null)
    {
        try
        {
            return Load(store, prefabLookup);
        }
        catch (MasterDataFileException e)
        {
            Log.Error("Master data could not be loaded: " + e.Message);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a splitter or a parser throws at a damaged file is still that file's error, never a crash.
            Log.Error($"Master data could not be loaded: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads every table; throws <see cref="MasterDataFileException"/> for a missing or malformed file.</summary>
    public static GameMasterData Load(ResourceStore store, Func<string, IOreRockTemplate?>? prefabLookup = null)
    {
        var oreFile = Read(store, OreFile);
        var cards = Read(store, UpgradesFile);
        var view = new CSVArrayData(cards.Rows);
        foreach (var column in new[] { "type", "file", "icon", "title", "description", "valueFormat", "unlockType", "unlockLevel" })
        {
            if (!view.GetHeaderNames().Contains(column))
                throw new MasterDataFileException(cards.Name, cards.Lines[0], $"the header lacks the column \"{column}\"");
        }
        var upgrades = new List<UpgradeMasterData>();
        foreach (var row in view)
        {
            var line = cards.Lines[row.rowIndex + 1];
            if (cards.Rows[row.rowIndex + 1].Length < cards.Rows[0].Length)
                throw new MasterDataFileException(cards.Name, line, $"the row has {cards.Rows[row.rowIndex + 1].Length} cells but the header names {cards.Rows[0].Length} columns");
            var upgrade = ReadCard(row, cards.Name, line, upgrades);
            var levelsFile = row.GetString("file");
            if (levelsFile.Length == 0)
                throw new MasterDataFileException(cards.Name, line, "the row names no level table file");
            var levels = Read(store, levelsFile);
            RequireColumns(levels, LevelColumns);
            if (levels.Rows.Length < 2)
                throw new MasterDataFileException(levels.Name, 0, "an upgrade table needs at least one level row");
            Import(upgrade, levels);
            CheckLevels(upgrade, levels);
            upgrades.Add(upgrade);
        }
        foreach (var type in Enum.GetValues<UpgradeMasterData.Type>())
        {
            if (!upgrades.Exists(u => u.type == type))
                throw new MasterDataFileException(cards.Name, 0, $"no upgrade table is listed for {type}");
        }
        // The ore import writes into templates: its rows are checked on a scratch table first.
        RequireColumns(oreFile, OreColumns);
        var scratch = new OreMasterData();
        Import(scratch, oreFile);
        CheckOre(scratch, oreFile, prefabLookup);
        var ore = new OreMasterData { prefabLookup = prefabLookup };
        Import(ore, oreFile);
        return new GameMasterData(ore, [.. upgrades]);
    }

    private static UpgradeMasterData ReadCard(CSVArrayData.Row row, string file, int line, List<UpgradeMasterData> earlier)
    {
        if (!row.TryGetEnum<UpgradeMasterData.Type>("type", out var type))
            throw new MasterDataFileException(file, line, $"\"{row.GetString("type")}\" is not an upgrade type");
        if (earlier.Exists(u => u.type == type))
            throw new MasterDataFileException(file, line, $"the upgrade type {type} is listed twice");
        if (!row.TryGetEnum<UpgradeMasterData.Type>("unlockType", out var unlockType))
            throw new MasterDataFileException(file, line, $"\"{row.GetString("unlockType")}\" is not an upgrade type");
        var unlockLevel = row.GetInt("unlockLevel", -1);
        if (unlockLevel < 0)
            throw new MasterDataFileException(file, line, $"the unlock level \"{row.GetString("unlockLevel")}\" is not a whole number of 0 or more");
        var valueFormat = row.GetString("valueFormat");
        if (AsksTooMuch(valueFormat))
            throw new MasterDataFileException(file, line, $"the value format \"{valueFormat}\" asks for a width or precision beyond {MaxFormatDigits}");
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, valueFormat, 1f);
        }
        catch (FormatException)
        {
            throw new MasterDataFileException(file, line, $"the value format \"{valueFormat}\" is not a composite format with {{0}}");
        }
        return new UpgradeMasterData(type, Blank(row.GetString("icon")), Blank(row.GetString("title")), Blank(row.GetString("description")), valueFormat, unlockType, unlockLevel);
    }

    private static CsvFile Read(ResourceStore store, string fileName)
    {
        var path = Folder + "/" + fileName;
        string? text;
        try
        {
            text = store.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MasterDataFileException(path, 0, $"the file cannot be read ({e.Message})");
        }
        if (text == null)
            throw new MasterDataFileException(path, 0, "the file is missing");
        try
        {
            return CsvFile.Parse(text, path).RequireTable();
        }
        catch (Exception e) when (e is not (MasterDataFileException or OutOfMemoryException))
        {
            // The splitter's own limits (a cell longer than it takes) and faults are the table's error.
            throw new MasterDataFileException(path, 0, $"the file cannot be split into cells ({e.GetType().Name}: {e.Message})");
        }
    }

    private static void Import(IMasterDataAsset table, CsvFile file)
    {
        try
        {
            table.Import(file.Rows);
        }
        catch (JsonException e)
        {
            // The parser's path ("$.list[3].GoldNeed") names the data row and the column; its own line is that of the JSON text.
            var match = e.Path != null ? RowInPath().Match(e.Path) : Match.Empty;
            var line = match.Success ? file.Lines[int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) + 1] : 0;
            var column = match.Success && match.Groups[2].Success ? $"column \"{match.Groups[2].Value}\": " : "";
            var reason = e.Message.Split(" Path:", 2)[0];
            throw new MasterDataFileException(file.Name, line, column + reason, e);
        }
    }

    private static string? Blank(string text) => text.Length == 0 ? null : text;

    [GeneratedRegex(@"^\$\.list\[(\d+)\](?:\.(\w+))?")]
    private static partial Regex RowInPath();
}
