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
        using var log = Log.Capture();
        var table = GameMasterData.Load(ResourceStore.Default, OreRocks.Find).Ore;
        var host = new HeadlessHost();
        RockTemplates.Register(host.Scene.Templates);

        Assert.False(log.Contains(LogLevel.Warning, "does not have a LockedObject component"));
        Assert.Equal(OreRocks.All.Count, table.list.Count(r => r.Id > 0 && r.prefab != null));
        foreach (var row in table.list)
        {
            var kind = (OreKind)OreRocks.Find(row.PrefabName)!;
            Assert.Equal(row.NeedSpeed, kind.UnlockSpeed);
            var rock = host.Scene.Spawn(row.PrefabName).GetComponent<ResourceContainer>()!;
            Assert.Equal(new IntPair(row.ResourceCount, row.ResourceCount), rock.resourceCount);
            Assert.Equal(RockTemplates.OrePiece(kind), rock.resources.Single().Name);
        }
    }
}
