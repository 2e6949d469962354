/*
 * Presses the buttons of the debug menu in a running GameRig and checks their effect on the level,
 * the train, the clock and the scene's store. Open shows the menu through the services and Press
 * finds a button by its object name, so renaming a label breaks these tests. Reset Data also leads
 * to a replay that puts a new object in rig.Level, so a level reference taken earlier goes stale.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.UI;
using OreExpress.Game.Tests.Game;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class DebugMenuTests
{
    private static DebugMenuBase Open(GameRig rig)
    {
        rig.Host.Step();
        rig.Setup.Services.ShowDebugMenu();
        return rig.Setup.Services.debugMenu!;
    }

    private static void Press(DebugMenuBase menu, string label)
    {
        // Single throws when a label is missing or used twice, so a wrong name fails here and not
        // in a later assertion.
        var button = menu.debugButtonRoot!.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == label);
        button.Click();
    }

    [Fact]
    public void The_coin_buttons_add_what_they_name_to_the_balance_and_the_store()
    {
        var rig = new GameRig();
        var menu = Open(rig);
        var before = rig.Level.currentCoinCount;
        Press(menu, "Add Coin 1000");
        Assert.Equal(before + 1000, rig.Level.currentCoinCount);
        Press(menu, "Add Coin 100000");
        Assert.Equal(before + 101000, rig.Level.currentCoinCount);
        // The default of -1 tells a missing key from a stored balance of zero.
        Assert.Equal(before + 101000, rig.Host.Scene.Store.GetInt(Level.CoinCountKey, -1));
    }

    [Theory]
    [InlineData(1f, new[] { 5f, 1f })]
    [InlineData(2f, new[] { 1f, 5f })]
    [InlineData(5f, new[] { 1f, 5f })]
    public void Switch_speed_toggles_between_1x_and_5x_from_any_rate(float start, float[] after)
    {
        var rig = new GameRig();
        var menu = Open(rig);
        // Only a rate of 1 goes up to 5 on the first press. From 2 or 5 the first press returns to
        // 1 and the second goes to 5.
        rig.Host.Clock.ClockRate = start;
        foreach (var rate in after)
        {
            Press(menu, "Switch Speed: 1x/5x");
            Assert.Equal(rate, rig.Host.Clock.ClockRate);
        }
    }

    [Fact]
    public void Reset_data_empties_the_store_and_the_next_saves_write_the_reset_not_the_old_values()
    {
        var rig = new GameRig();
        var menu = Open(rig);
        var service = rig.Setup.Services;
        Press(menu, "Add Coin 100000");
        service.saveData.reviewRequested = true;
        service.saveData.totalPlayTime = 5000;
        // Writes the record first, so that the reset has something to remove.
        service.Save();

        Press(menu, "Reset Data");
        Assert.False(rig.Host.Scene.Store.Has(SystemService.SaveKey), "record");
        Assert.False(rig.Host.Scene.Store.Has(Level.CoinCountKey), "coins");
        // A count of zero also covers keys that this test does not name.
        Assert.Equal(0, rig.Host.Scene.Store.Count);
        Assert.Equal(0, rig.Level.currentCoinCount);

        // Saves from memory after the reset. If only the store had been cleared, the old
        // reviewRequested value would be written back here.
        service.Save();
        Press(menu, "Add Coin 1000");
        // Exactly 1000 shows that the balance in memory was cleared too; otherwise it would be
        // 101000.
        Assert.Equal(1000, rig.Host.Scene.Store.GetInt(Level.CoinCountKey, -1));
        var record = rig.Host.Scene.Store.GetString(SystemService.SaveKey, "");
        Assert.Contains("\"reviewRequested\":false", record, StringComparison.Ordinal);
        // The limit leaves room for play time gained since the reset while ruling out the old
        // 5000.
        Assert.False(service.saveData.totalPlayTime > 100);
    }

    [Fact]
    public void After_reset_data_the_train_the_panel_and_the_store_agree_on_fresh_levels()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var menu = Open(rig);
        // Pays for the six purchases below, each of which must succeed.
        Press(menu, "Add Coin 100000");
        for (var i = 0; i < 3; i++)
        {
            Assert.True(rig.Level.OnSwordUpgraded(OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed));
            Assert.True(rig.Level.OnSwordUpgraded(OreExpress.MasterData.UpgradeMasterData.Type.Capacity));
        }
        var wagons = rig.Player.bodies.Count;
        // The train must have grown beyond the two bodies expected after the reset, or that later
        // check would prove nothing.
        Assert.True(wagons > 2);

        Press(menu, "Reset Data");
        // A purchase before the replay has landed writes the fresh level after 1, never the old level + 1.
        Press(menu, "Add Coin 1000");
        Assert.True(rig.Level.OnSwordUpgraded(OreExpress.MasterData.UpgradeMasterData.Type.Capacity));
        // The number in the key goes with the upgrade type: 2 for Capacity here, 0 for MaxSpeed at
        // the end.
        Assert.Equal(2, rig.Host.Scene.Store.GetInt("PlayerUpgrade_2", -1));
        // The state may already be Game before the replay, so only a different level object proves
        // that it has happened.
        var old = rig.Level;
        Assert.True(rig.Host.RunUntil(() => rig.Level != old && rig.Manager.state == Halvern.Sketchplay.State.Game, 3f), "the level was replayed");

        var level = rig.Level;
        var speed = level.swordUpdateDataList[0]!;
        Assert.Equal(1, level.upgradeLevels[OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed]);
        Assert.Equal(speed.GetLevelData(1).Status, rig.Player.maxSpeed);
        Assert.Equal(2, rig.Player.bodies.Count);
        Assert.Equal("Top Speed Lv1", level.upgradeItems.Single(r => r.Type == OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed).title!.Text);
        Assert.Equal(level.currentCoinCount, rig.Host.Scene.Store.GetInt(Level.CoinCountKey, 0));

        Press(menu, "Add Coin 1000");
        // Buys on the new level, where one step from level 1 must reach the store and the train's
        // speed alike.
        Assert.True(level.OnSwordUpgraded(OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed));
        Assert.Equal(2, rig.Host.Scene.Store.GetInt("PlayerUpgrade_0", -1));
        Assert.Equal(speed.GetLevelData(2).Status, rig.Player.maxSpeed);
    }

    [Fact]
    public void Every_button_of_the_menu_is_there_in_order()
    {
        var rig = new GameRig();
        var menu = Open(rig);
        var labels = menu.debugButtonRoot!.GameObject.GetComponentsInChildren<Button>(true).Select(b => b.GameObject.Name).ToList();
        // Only the first six labels are compared, in order; buttons after them do not affect the
        // test.
        Assert.Equal(["Switch Speed: 1x/5x", "Reset Data", "Add Coin 1000", "Add Coin 100000", "Add Resource 10", "Show Navigation"], labels.Take(6));
        Press(menu, "Add Resource 10");
        // With no piece on board there is nothing to copy, so the press adds nothing and leaves
        // the menu open.
        Assert.Empty(rig.Player.currentResources);
        Assert.True(menu.Visible);
    }

    [Fact]
    public void Add_resource_copies_the_first_piece_on_board_and_show_navigation_asks_the_level_for_its_tour()
    {
        var cargo = new CargoRig();
        // Puts one piece on board as the source of the copies. One loaded and ten offered make
        // eleven, one more than the wagons hold.
        cargo.Load(1);
        var menu = Open(cargo.Game);
        Press(menu, "Add Resource 10");
        // Ten copies offered; the wagons take what their capacity of ten leaves room for.
        Assert.True(cargo.Host.RunUntil(() => cargo.Player.currentResources.Count == 10, 5f), "the copies never came on board");

        using var log = Log.Capture();
        Press(menu, "Show Navigation");
        cargo.Host.Step();
        // Without locked objects there is nothing to tour, and the warning is the whole result.
        // Otherwise canMove is false for the length of the tour, and its return to true marks the
        // end.
        if (cargo.Level.tutoriaLockedObjects.Count == 0)
        {
            Assert.True(log.Contains(LogLevel.Warning, "No locked objects for navigation."));
            return;
        }
        Assert.False(cargo.Level.canMove);
        Assert.True(cargo.Host.RunUntil(() => cargo.Level.canMove, 10f), "the tour never ended");
    }
}
