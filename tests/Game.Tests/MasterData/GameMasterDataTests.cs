/*
 * Checks that the game's CSV tables load, that their numbers make sense together, and that a bad
 * table stops the load with one exact message. The tests on altered data copy the shipped tables
 * to a temporary folder, replace or delete files there, and pass a store on that folder to
 * TryLoad. Rock templates come through a callback, so a fake can stand in for them and count what
 * the load writes.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.MasterData;

public sealed class GameMasterDataTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and a file spoilt in one cannot reach another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("ore-masterdata-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void The_shipped_tables_load_and_top_speeds_lead_from_gate_to_gate()
    {
        var data = GameMasterData.Load(ResourceStore.Default);

        Assert.Equal([UpgradeMasterData.Type.MaxSpeed, UpgradeMasterData.Type.Acceleration, UpgradeMasterData.Type.Capacity], data.Upgrades.Select(u => u.type));
        var speed = data.GetUpgrade(UpgradeMasterData.Type.MaxSpeed)!;
        Assert.Equal([8f, 10f, 12f, 14f, 17f, 20f, 24f, 28f, 32f, 36f, 40f], speed.GetAll().Select(l => l.Status));
        Assert.Equal("10 Km/h", string.Format(speed.valueFormat, speed.GetLevelData(2).Status));
        // An ore must be breakable at the starting speed of 8 or need exactly the speed of some
        // level. A need of 10 fits level 2, while 9 would fail.
        Assert.True(data.Ore.GetAll().All(o => o.NeedSpeed <= speed.GetLevelData(1).Status || speed.GetAll().Any(l => l.Status == o.NeedSpeed)));
        var capacity = data.GetUpgrade(UpgradeMasterData.Type.Capacity)!;
        // Pairs each level with the next, so both capacity and price must rise strictly; two equal
        // neighbours fail.
        Assert.True(capacity.GetAll().Zip(capacity.GetAll().Skip(1)).All(p => p.Second.Status > p.First.Status && p.Second.GoldNeed > p.First.GoldNeed));
    }

    /// <summary>
    /// One text holds the awkward cases together: a byte order mark that must not enter the first
    /// name, a doubled quote that becomes one, a line break kept inside quotes, and a blank line
    /// that makes no row.
    /// </summary>
    [Fact]
    public void Splitting_follows_the_usual_conventions_and_counts_lines()
    {
        var file = CsvFile.Parse("\uFEFFa,b\r\n\"x, \"\"y\"\"\",\"two\r\nlines\"\r\n\r\n3,4\r\n", "t.csv");

        Assert.Equal([["a", "b"], ["x, \"y\"", "two\r\nlines"], ["3", "4"]], file.Rows);
        Assert.Equal([1, 2, 5], file.Lines);
    }

    /// <summary>
    /// Covers the whole load and not just the splitter: the break sits in an extra Note column in
    /// one table and in a name the game uses in the other.
    /// </summary>
    [Fact]
    public void A_line_break_in_a_quoted_cell_loads_with_the_table()
    {
        CopyShippedTables();
        File.WriteAllText(Path.Combine(root, "masterdata", "upgrade_maxspeed.csv"), "Level,Status,GoldNeed,Note\n1,8,0,\"first\r\nsecond\"\n2,10,40,\n");
        File.WriteAllText(Path.Combine(root, "masterdata", "ore.csv"), "Id,PrefabName,NeedSpeed,ResourceCount,ResourceCoin,ResourceWeight\n1,\"Rock\nCopper\",5,5,2,1\n");
        var names = new List<string>();

        using var log = Log.Capture();
        var data = GameMasterData.TryLoad(new ResourceStore(root), name =>
        {
            names.Add(name);
            return new RecordingRock();
        });

        // Looks only at messages from the load itself, so unrelated warnings do not fail the test.
        Assert.DoesNotContain(log.AtLeast(LogLevel.Warning), e => e.Message.StartsWith("Master data", StringComparison.Ordinal));
        Assert.NotNull(data);
        Assert.Equal([8f, 10f], data.GetUpgrade(UpgradeMasterData.Type.MaxSpeed)!.GetAll().Select(l => l.Status));
        Assert.Equal("Rock\nCopper", data.Ore.GetAll().Single().PrefabName);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "ore.csv", "Id,PrefabName\n1,Rock\n2,\"Rock\n3,Rock\n", "masterdata/ore.csv, line 3: a quoted cell is never closed" },
        { "upgrade_capacity.csv", "Level,Status,GoldNeed\n1,10,0\n2,14,30,9\n", "masterdata/upgrade_capacity.csv, line 3: the row has 4 cells but the header names only 3 columns" },
        { "upgrade_maxspeed.csv", "Level,Status,Status\n1,8,0\n", "masterdata/upgrade_maxspeed.csv, line 1: the header names the column \"Status\" twice" },
        { "upgrade_acceleration.csv", null!, "masterdata/upgrade_acceleration.csv: the file is missing" },
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n1,8,0\n2,10,forty\n", "masterdata/upgrade_maxspeed.csv, line 3: column \"GoldNeed\"" },
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n1,8,0\n2,\"1\n0\",40\n", "masterdata/upgrade_maxspeed.csv, line 3: column \"Status\"" },
        { "upgrades.csv", "type,file,icon,title,description,valueFormat,unlockType,unlockLevel\nSpeed,upgrade_maxspeed.csv,i,t,d,{0},MaxSpeed,0\n", "masterdata/upgrades.csv, line 2: \"Speed\" is not an upgrade type" },
        { "upgrades.csv", "type,file,icon,title,description,valueFormat,unlockType,unlockLevel\nMaxSpeed,upgrade_maxspeed.csv,i,t,d,{0},MaxSpeed,0\n", "masterdata/upgrades.csv: no upgrade table is listed for Acceleration" },
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n1,8,0\n2,NaN,40\n", "masterdata/upgrade_maxspeed.csv, line 3: column 2 (\"Status\"): the MaxSpeed value NaN is not a finite number above 0" },
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n1,-8,0\n", "masterdata/upgrade_maxspeed.csv, line 2: column 2 (\"Status\")" },
        { "upgrade_acceleration.csv", "Level,Status,GoldNeed\n1,2,0\n2,-Infinity,30\n", "masterdata/upgrade_acceleration.csv, line 3: column 2 (\"Status\")" },
        { "upgrade_acceleration.csv", "GoldNeed,Level,Status\n0,1,2\n30,2,Infinity\n", "masterdata/upgrade_acceleration.csv, line 3: column 3 (\"Status\")" },
        { "upgrade_capacity.csv", "Level,Status,GoldNeed\n1,10,0\n2,-10,30\n", "masterdata/upgrade_capacity.csv, line 3: column 2 (\"Status\")" },
        { "upgrade_capacity.csv", "Level,Status,GoldNeed\n1,10,0\n2,2e9,30\n", "masterdata/upgrade_capacity.csv, line 3: column 2 (\"Status\"): the capacity 2E+09 is not a whole number from 1 to 1000" },
        { "upgrade_capacity.csv", "Level,Status,GoldNeed\n1,10,0\n2,14,-30\n", "masterdata/upgrade_capacity.csv, line 3: column 3 (\"GoldNeed\"): the price -30 is below 0" },
        { "upgrade_capacity.csv", "Level,Status,GoldNeed\n1,10,0\n1,14,30\n", "masterdata/upgrade_capacity.csv, line 3: column 1 (\"Level\"): the level 1 appears twice" },
        { "ore.csv", "Id,PrefabName,NeedSpeed,ResourceCount,ResourceCoin,ResourceWeight\n1,Rock_Copper,5,5,2,1\n1,Rock_Iron,10,6,4,1\n", "masterdata/ore.csv, line 3: column 1 (\"Id\"): the id 1 appears twice" },
        { "ore.csv", "Id,PrefabName,NeedSpeed,ResourceCount,ResourceCoin,ResourceWeight\n1,Rock_Copper,NaN,5,2,1\n", "masterdata/ore.csv, line 2: column 3 (\"NeedSpeed\")" },
        { "ore.csv", "Id,PrefabName,NeedSpeed,ResourceCount,ResourceCoin,ResourceWeight\n1,Rock_Copper,5,2000000000,2,1\n", "masterdata/ore.csv, line 2: column 4 (\"ResourceCount\")" },
        // Silent changes: a column the game reads is missing, a level is skipped or negative, a rock is misspelt.
        { "upgrade_maxspeed.csv", "Level,Status\n1,8\n2,10\n", "masterdata/upgrade_maxspeed.csv, line 1: the header lacks the column \"GoldNeed\"" },
        { "upgrade_capacity.csv", "Level,GoldNeed\n1,0\n", "masterdata/upgrade_capacity.csv, line 1: the header lacks the column \"Status\"" },
        { "ore.csv", "Id,PrefabName,NeedSpeed,ResourceCount,ResourceCoin\n1,Rock_Copper,5,5,2\n", "masterdata/ore.csv, line 1: the header lacks the column \"ResourceWeight\"" },
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n1,8,0\n3,10,40\n", "masterdata/upgrade_maxspeed.csv, line 3: column 1 (\"Level\"): the level 3 is out of sequence" },
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n-1,8,0\n", "masterdata/upgrade_maxspeed.csv, line 2: column 1 (\"Level\"): the level -1 is out of sequence" },
        { "ore.csv", "Id,PrefabName,NeedSpeed,ResourceCount,ResourceCoin,ResourceWeight\n1,Rock_Coper,5,5,2,1\n", "masterdata/ore.csv, line 2: column 2 (\"PrefabName\"): \"Rock_Coper\" names no ore-rock template" },
        // A splitter's or a formatter's limits are the file's error: a cell past the splitter's size, a giant precision.
        { "upgrade_maxspeed.csv", "Level,Status,GoldNeed\n1," + new string('8', 17 << 20) + ",0\n", "masterdata/upgrade_maxspeed.csv: the file cannot be split into cells" },
        { "upgrades.csv", "type,file,icon,title,description,valueFormat,unlockType,unlockLevel\nMaxSpeed,upgrade_maxspeed.csv,i,t,d,{0:N999999999},MaxSpeed,0\n", "masterdata/upgrades.csv, line 2: the value format \"{0:N999999999}\" asks for a width or precision beyond 50" },
        { "upgrades.csv", "type,file,icon,title,description,valueFormat,unlockType,unlockLevel\nMaxSpeed,upgrade_maxspeed.csv,i,t,d,\"{0,2000000000}\",MaxSpeed,0\n", "masterdata/upgrades.csv, line 2: the value format \"{0,2000000000}\" asks for a width or precision beyond 50" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_stops_the_load_with_one_message_and_touches_no_template(string file, string? text, string message)
    {
        // The valid set goes in first, so the one file changed below is the only possible cause of
        // an error.
        CopyShippedTables();
        var path = Path.Combine(root, "masterdata", file);
        if (text == null)
            File.Delete(path);
        else
            File.WriteAllText(path, text);
        var rock = new RecordingRock();

        using var log = Log.Capture();
        // Names starting with Rock_ find a template, apart from the misspelt Rock_Coper, so that
        // row fails on the missing template and the others on their own fault.
        var data = GameMasterData.TryLoad(new ResourceStore(root), name => name.StartsWith("Rock_", StringComparison.Ordinal) && name != "Rock_Coper" ? rock : null);

        Assert.Null(data);
        // Counts everything from warning level up, so an error that sets off further messages
        // fails as well.
        var error = Assert.Single(log.AtLeast(LogLevel.Warning));
        // Only the start is compared, which lets a row of BadFiles leave out the rest of a long
        // message.
        Assert.StartsWith("Master data could not be loaded: " + message, error.Message);
        // Templates may be written only after the tables have passed. A load that failed halfway
        // would otherwise leave some rocks with new values and others with old ones.
        Assert.Equal(0, rock.Writes);
    }

    /// <summary>
    /// Call it once per test and before changing a file: File.Copy throws when the target already
    /// exists.
    /// </summary>
    private void CopyShippedTables()
    {
        var target = Directory.CreateDirectory(Path.Combine(root, "masterdata")).FullName;
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ResourceStore.Default.Root, "masterdata"), "*.csv"))
            File.Copy(f, Path.Combine(target, Path.GetFileName(f)));
    }

    private sealed class RecordingRock : IOreRockTemplate
    {
        public int Writes;

        public string Name => "Rock";

        public ISpeedLock? LockedObject => null;

        public void SetFromMasterData(int count) => Writes++;
    }
}
