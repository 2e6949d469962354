/*
 * Checks how rows of text become master data: level lookups, cell parsing, and the values an ore
 * import pushes into rock templates. Each test builds its own table and imports rows whose first
 * entry is the column header, then inspects the table's list. The two fakes stand in for engine
 * templates and only record what the import hands them, so a test can see which templates were
 * reached.
 */
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.MasterData;

public sealed class MasterDataTests
{
    private sealed class FakeLock : ISpeedLock
    {
        /// <summary>
        /// Stays null until the import writes it, so an untouched lock differs from one set to 0.
        /// </summary>
        public float? Speed;

        public void SetFromMasterData(float unlockSpeed) => Speed = unlockSpeed;
    }

    private sealed class FakeRock(string name, FakeLock? locked) : IOreRockTemplate
    {
        public int? Count;

        public string Name => name;

        public ISpeedLock? LockedObject => locked;

        public void SetFromMasterData(int count) => Count = count;
    }

    [Fact]
    public void Level_lookups_clamp_to_the_table_and_the_last_row_is_the_top()
    {
        var table = new UpgradeMasterData();
        table.Import([["Level", "Status", "GoldNeed"], ["1", "8", "0"], ["2", "10", "40"], ["3", "12.5", "400"], ["4", "14", "500"], ["5", "17", "600"]]);

        Assert.Same(table.list[0], table.GetLevelData(1));
        // Levels below 1 clamp to the first row and levels past the end to the last, so 0 reads as
        // 1 and 9 as 5.
        Assert.Same(table.list[0], table.GetLevelData(0));
        Assert.Same(table.list[4], table.GetLevelData(5));
        Assert.Same(table.list[4], table.GetLevelData(9));
        Assert.False(table.IsMaxLevel(4));
        Assert.True(table.IsMaxLevel(5));
        Assert.Equal("Level3 => 12.5  Gold: 400", table.list[2].displayName);
        // A table with no rows has nothing to clamp to, so the lookup throws.
        Assert.Throws<InvalidOperationException>(() => new UpgradeMasterData().GetLevelData(1));
    }

    [Fact]
    public void Import_keeps_quotes_reads_backslash_escapes_and_ignores_unknown_columns()
    {
        var ore = new OreMasterData();
        // Row 2 is shorter than the header, so its missing NeedSpeed reads as 0; its name holds a
        // backslash and an n, which become one line break.
        ore.Import([["Id", "PrefabName", "Note", "NeedSpeed"], ["1", "say \"hi\"", "x", "12.5"], ["2", "two\\nlines"], ["3", "a\r\nbreak\tand tab", "x\ny"]]);

        Assert.Equal("say \"hi\"", ore.list[0].PrefabName);
        Assert.Equal(12.5f, ore.list[0].NeedSpeed);
        Assert.Equal("two\nlines", ore.list[1].PrefabName);
        Assert.Equal(0f, ore.list[1].NeedSpeed);
        Assert.Equal(0, ore.list[2].ResourceCount);
        Assert.Equal("a\r\nbreak\tand tab", ore.list[2].PrefabName); // control characters arrive as they stand

        // The C# literal ends in a single backslash, an escape with nothing after it.
        Assert.ThrowsAny<JsonException>(() => ore.Import([["Id", "PrefabName"], ["9", "ends in \\"]]));
        Assert.ThrowsAny<JsonException>(() => ore.Import([["Id", "PrefabName"], ["9", "a backslash before a break \\\n"]]));
        Assert.Throws<FormatException>(() => ore.Import([["Id"], ["9", "extra"]]));
        // The three refused imports above left the earlier rows in place.
        Assert.Equal(3, ore.list.Count);

        // A header without rows is a valid import and replaces the old rows with none.
        ore.Import([["Id", "PrefabName"]]);
        Assert.Empty(ore.GetAll());
    }

    [Fact]
    public void Ore_import_writes_into_templates_and_warns_about_a_template_without_a_lock()
    {
        var speedLock = new FakeLock();
        var locked = new FakeRock("Rock_A", speedLock);
        var bare = new FakeRock("Rock_B", null);
        var untouched = new FakeRock("Rock_C", new FakeLock());
        var templates = new Dictionary<string, IOreRockTemplate> { ["Rock_A"] = locked, ["Rock_B"] = bare, ["Rock_C"] = untouched };
        var ore = new OreMasterData { prefabLookup = name => templates.GetValueOrDefault(name) };

        using var log = Log.Capture();
        // Rock_C has a template, but its row has Id 0, so the template is left alone; Rock_Missing
        // has no template at all. Both rows still enter the list.
        ore.Import([
            ["Id", "PrefabName", "NeedSpeed", "ResourceCoin", "ResourceCount"],
            ["1", "Rock_A", "10", "5", "3"],
            ["2", "Rock_B", "14", "5", "7"],
            ["0", "Rock_C", "20", "5", "9"],
            ["3", "Rock_Missing", "20", "5", "9"],
        ]);

        Assert.Equal((3, 10f), (locked.Count, speedLock.Speed));
        Assert.Equal(7, bare.Count);
        Assert.Null(untouched.Count);
        // Single also proves that the missing prefab and the row with Id 0 raise no warning.
        var warning = Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Equal("Prefab Rock_B does not have a LockedObject component.", warning.Message);
        Assert.Same(bare, warning.Context);
        Assert.Equal(["Rock_A_Speed:10_Coin:5 Count:3", "Rock_B_Speed:14_Coin:5 Count:7", "Rock_C_Speed:20_Coin:5 Count:9", "Rock_Missing_Speed:20_Coin:5 Count:9"],
            ore.list.Select(d => d.displayName));
    }
}
