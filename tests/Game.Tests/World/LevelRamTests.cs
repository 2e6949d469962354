/*
 * Checks ore rocks from two sides: an autoplayed game in which the bot must ram a rock and set ore
 * loose, and the way of the ore table's values into the rocks. The first test steps the composed
 * game until each condition holds. The second loads the default tables, registers the rock
 * templates from them and compares every row with the rock and ore piece spawned for it. The third
 * imports small tables written in the test, so the rules by which rows override each other show
 * without the shipped data.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.Game.Tests.Game;
using OreExpress.MasterData;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

public sealed class LevelRamTests
{
    [Fact]
    public void The_bot_rams_a_rock_in_the_first_level_within_ten_seconds_and_it_bursts_into_ore_pieces()
    {
        var rig = new GameRig(autoplay: true);
        rig.Host.FrameDuration = 0.02f;
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        // Taken only once the game state is reached, so the wait before it does not count against
        // the ten seconds.
        var start = rig.Host.Clock.Time;

        Assert.True(rig.Host.RunUntil(() => rig.Level.GameObject.GetComponentsInChildren<ResourceContainer>(includeInactive: true).Any(r => r.isCollided), 10f),
            "no rock was rammed in the first ten seconds");
        Assert.True(rig.Host.Clock.Time - start <= 10.0);
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scene.FindComponents<Resource>().Count >= 5, 2f), "the rock gave no ore pieces");
        // The hit-stop may still be running when the pieces appear; once over, the clock is back at full speed.
        Assert.True(rig.Host.RunUntil(() => !rig.Player.IsHitStopRunning, 2f));
        Assert.Equal(1f, rig.Host.Clock.ClockRate, 3);
    }

    [Fact]
    public void The_ore_table_reaches_the_rock_templates_of_every_kind()
    {
        // The capture opens before the load and the registration, so a warning from either would
        // be found below.
        using var log = Log.Capture();
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var table = master.Ore;
        var host = new HeadlessHost();
        RockTemplates.Register(host.Scene.Templates, master);

        Assert.False(log.Contains(LogLevel.Warning, "does not have a LockedObject component"));
        Assert.Equal(OreRocks.All.Count, table.list.Count(r => r.Id > 0 && r.prefab != null));
        foreach (var row in table.list)
        {
            // The loop takes every row, while the count above filters, so a row without a prefab
            // would end the test here with an exception.
            var kind = ((OreRockValues)row.prefab!).Kind;
            var rock = host.Scene.Spawn(row.PrefabName);
            Assert.Equal(row.NeedSpeed, rock.GetComponent<LockedObject>()!.unlockSpeed);
            var container = rock.GetComponent<ResourceContainer>()!;
            Assert.Equal(new IntPair(row.ResourceCount, row.ResourceCount), container.resourceCount);
            Assert.Equal(RockTemplates.OrePiece(kind), container.resources.Single().Name);
            Assert.Equal(row.ResourceCoin, host.Scene.Spawn(RockTemplates.OrePiece(kind)).GetComponent<Resource>()!.recycleCoin);
        }
    }

    [Fact]
    public void Each_load_of_the_ore_table_keeps_its_own_values_and_a_later_row_or_an_invalid_id_wins_as_the_import_writes()
    {
        static OreMasterData Table(params string[][] rows)
        {
            var table = new OreMasterData { prefabLookup = OreRocks.Find };
            table.Import([["Id", "PrefabName", "NeedSpeed", "ResourceCoin", "ResourceCount"], .. rows]);
            return table;
        }

        // Built before the second table but compared after it: if the two loads shared their
        // values, this one would show 8, 12 and 7 as well.
        var first = OreRocks.ValuesFrom(Table(["1", "Rock_Copper", "5", "2", "4"]));
        // Row 2 replaces the 6 and 9 of row 1 with 8 and 12. The last row then changes only the
        // coin value, from 4 to 7.
        var second = OreRocks.ValuesFrom(Table(
            ["1", "Rock_Copper", "9", "3", "6"],
            ["2", "Rock_Copper", "12", "4", "8"],
            ["0", "Rock_Copper", "30", "7", "9"]));

        Assert.Equal((4, 5f, 2), (first[OreRocks.Copper].ResourceCount, first[OreRocks.Copper].UnlockSpeed, first[OreRocks.Copper].ResourceCoin));
        // The row with id 0 is not imported, but its coin value is taken, as it always was.
        Assert.Equal((8, 12f, 7), (second[OreRocks.Copper].ResourceCount, second[OreRocks.Copper].UnlockSpeed, second[OreRocks.Copper].ResourceCoin));
        // No row names iron, so these are the values a kind has without one.
        Assert.Equal((5, 0f, 2), (first[OreRocks.Iron].ResourceCount, first[OreRocks.Iron].UnlockSpeed, first[OreRocks.Iron].ResourceCoin));
    }
}
