/*
 * Checks the upgrade shop: buying, refusing, locked rows, the rewarded path, the development keys,
 * and what closing the panel sets off. Tests that look at analytics start from Started, which
 * waits for play and puts a Recorder in place of the adapter. Purchases go through a row's button
 * or straight through OnSwordUpgraded, and the tests then compare coins, levels, train, store,
 * reports and rows. Prices and values are mostly read from the level's own tables, where list
 * index 0 is top speed, 1 acceleration and 2 capacity.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Game;

public sealed class UpgradeTests
{
    private static (GameRig Rig, Recorder Events) Started()
    {
        var rig = new GameRig();
        // Waits for the services to have an adapter of their own before replacing it with the
        // recorder.
        Assert.True(rig.Host.RunUntil(() => rig.Setup.Services.analyticsAdapter != null && rig.Manager.state == Halvern.Sketchplay.State.Game, 3f));
        var recorder = new Recorder();
        rig.Setup.Services.analytics!.Adapter = recorder;
        rig.Host.Step();
        // Drops what was reported on the way into play, so a test sees only the events it causes.
        recorder.Events.Clear();
        return (rig, recorder);
    }

    /// <summary>
    /// Single throws when a type has no row or two, so this lookup also checks that there is
    /// exactly one.
    /// </summary>
    private static SwordUpgradeItem Row(GameRig rig, UpgradeMasterData.Type type) => rig.Level.upgradeItems.Single(r => r.Type == type);

    [Fact]
    public void Buying_top_speed_with_exactly_its_price_changes_the_train_saves_reports_and_closes_one_counted_level()
    {
        var (rig, events) = Started();
        var level = rig.Level;
        var table = level.swordUpdateDataList[0]!;
        // An upgrade starts at level 1, and the price of a purchase stands in the row of the level
        // being bought, here 2.
        var price = table.GetLevelData(2).GoldNeed;
        level.DebugAddCoin(price);
        level.ShowUpgradePanel(true);
        var row = Row(rig, UpgradeMasterData.Type.MaxSpeed);
        Assert.True(row.upgradeButton!.Interactable);

        row.upgradeButton.Click();
        rig.Host.Step();

        Assert.Equal(table.GetLevelData(2).Status, rig.Player.maxSpeed);
        Assert.Equal(0, level.currentCoinCount);
        var store = rig.Host.Scene.Store;
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("CoinCount", -1));
        Assert.Equal(2, store.GetInt("PlayerUpgrade_0"));
        // The order matters: the purchase is reported first, then one level's end and the next
        // one's start. Events without a custom name are listed by their type.
        Assert.Equal(["Upgrade_MaxSpeed", "LevelEnd", "LevelStart"], events.Events.Select(e => e.CustomName ?? e.Type.ToString()));
        Assert.Equal(2, events.Events[0].Parameters[0].FloatValue);
        Assert.Equal(1, events.Events[1].Parameters.Single(p => p.CustomName == "world_wave").IntValue);
        Assert.Equal(table.GetLevelData(2).Status, level.hasUpgradedMaxSpeedTo);
        // The next level is now out of reach, and the row shows it.
        Assert.False(row.upgradeButton.Interactable);
        Assert.Equal("Top Speed Lv2", row.title!.Text);
        Assert.Equal("10 Km/h", row.currentValue!.Text);
        Assert.Equal("12 Km/h", row.nextValue!.Text);
        Assert.Equal(table.GetLevelData(3).GoldNeed.ToString(System.Globalization.CultureInfo.CurrentCulture), row.goldNeed!.Text);
        Assert.NotNull(row.icon!.Texture);

        level.ShowUpgradePanel(false);
        // -1 means that no speed purchase is pending; closing the panel consumes the value.
        Assert.Equal(-1f, level.hasUpgradedMaxSpeedTo);
        Assert.False(level.IsUpgradePanelOpen);
    }

    [Fact]
    public void Refusals_leave_coins_and_levels_alone_and_say_why()
    {
        var (rig, events) = Started();
        var level = rig.Level;
        using var log = Log.Capture();
        // With no coins the first capacity step, at 30, must be refused and the shortfall logged.
        Assert.False(level.OnSwordUpgraded(UpgradeMasterData.Type.Capacity));
        Assert.True(log.Contains(LogLevel.Warning, "Not enough coins: 0 < 30"));
        level.DebugAddCoin(100000);
        var rows = level.swordUpdateDataList[2]!.GetAll().Count;
        // Starts at 1 because level 1 is already owned: a table of n rows allows n - 1 purchases.
        for (var i = 1; i < rows; i++)
            Assert.True(level.OnSwordUpgraded(UpgradeMasterData.Type.Capacity));
        var left = level.currentCoinCount;
        Assert.False(level.OnSwordUpgraded(UpgradeMasterData.Type.Capacity));
        Assert.True(log.Contains(LogLevel.Info, "Already max level: Capacity"));
        // A refusal at the top level must not charge, even though it comes after the coins were
        // topped up.
        Assert.Equal(left, level.currentCoinCount);
        Assert.Equal(rows, rig.Player.bodies.Count);
        var row = Row(rig, UpgradeMasterData.Type.Capacity);
        level.ShowUpgradePanel(true);
        Assert.Equal("MAX", row.nextValue!.Text);
        // At the maximum the button is hidden, not merely disabled.
        Assert.False(row.upgradeButton!.GameObject.ActiveSelf);
        _ = events;
    }

    [Fact]
    public void Development_key_U_opens_the_panel_and_R_bursts_five_coins_from_the_recycle_target()
    {
        var rig = new GameRig(dev: true);
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 3f));
        foreach (var key in new[] { Engine.Input.Key.U, Engine.Input.Key.R })
        {
            // Each key is held for one step and released for another, so it counts as a single
            // press.
            rig.Host.Input.SetKey(key, true);
            rig.Host.Step();
            rig.Host.Input.SetKey(key, false);
            rig.Host.Step();
        }
        Assert.True(rig.Level.IsUpgradePanelOpen);
        Assert.Equal(5, rig.Level.currentCoinCount);
        Assert.Equal(1, rig.Level.coinManager!.BurstCount);
        // One burst whose coins are all still in the air, although the total already includes
        // them.
        Assert.Equal(5, rig.Level.coinManager.FlyingCount);
    }

    [Fact]
    public void The_rewarded_path_buys_nothing_while_no_ad_has_paid_out()
    {
        var (rig, events) = Started();
        var level = rig.Level;
        level.DebugAddCoin(1000);
        level.OnUpgradeForAd();
        // Gives a delayed reward a second to arrive before checking that neither level, coins nor
        // reports have changed.
        rig.Host.RunFor(1f);
        Assert.Equal(1, level.upgradeLevels[UpgradeMasterData.Type.MaxSpeed]);
        Assert.Equal(1000, level.currentCoinCount);
        Assert.DoesNotContain(events.Events, e => e.CustomName == "Upgrade_MaxSpeed");
    }

    [Fact]
    public void A_locked_row_names_what_unlocks_it_until_that_level_is_bought()
    {
        var (rig, _) = Started();
        var level = rig.Level;
        var row = Row(rig, UpgradeMasterData.Type.Acceleration);
        level.DebugAddCoin(1000);
        level.ShowUpgradePanel(true);
        Assert.Equal("REQUIRE\nMaxSpeed LV2", row.disableText!.Text);
        Assert.True(row.disableText.GameObject.ActiveSelf);
        Assert.False(row.upgradeButton!.GameObject.ActiveSelf);

        Assert.True(level.OnSwordUpgraded(UpgradeMasterData.Type.MaxSpeed));
        // The open row is refreshed within the purchase call; no frame has to run first.
        Assert.False(row.disableText.GameObject.ActiveSelf);
        Assert.True(row.upgradeButton.GameObject.ActiveSelf);
        // Interactable as well as visible, so the coins left of the 1000 still cover the first
        // acceleration step.
        Assert.True(row.upgradeButton.Interactable);
    }

    [Fact]
    public void Two_top_speed_purchases_ask_the_navigation_for_the_level_after_the_one_reached_when_the_panel_closes()
    {
        var (rig, _) = Started();
        var level = rig.Level;
        level.DebugAddCoin(100000);
        level.ShowUpgradePanel(true);
        Assert.True(level.OnSwordUpgraded(UpgradeMasterData.Type.MaxSpeed));
        Assert.True(level.OnSwordUpgraded(UpgradeMasterData.Type.MaxSpeed));
        // Two purchases go from level 1 to 3, and the pending value is the last speed reached, not
        // the first.
        Assert.Equal(level.swordUpdateDataList[0]!.GetLevelData(3).Status, level.hasUpgradedMaxSpeedTo);
        // The level's own gate of the next level's speed, though gate 10 is still shut and the train could open it.
        var next = level.swordUpdateDataList[0]!.GetLevelData(4).Status;
        level.ShowUpgradePanel(false);
        Assert.Equal(next, level.LastNavigationSpeed);
        Assert.Equal(-1f, level.hasUpgradedMaxSpeedTo);
        rig.Host.Step();
        // The train is held while the camera shows the gate, and the last line checks that control
        // comes back.
        Assert.False(level.canMove);
        rig.Host.RunFor(0.6f);
        // The gate is found by what the navigation camera follows; First throws if it follows none
        // of the locked objects.
        var shown = level.tutoriaLockedObjects.First(g => g.navigationTarget == level.navigationCamera!.Follow);
        Assert.Equal(next, shown.unlockSpeed);
        Assert.False(shown.isUnlocked);
        Assert.True(rig.Host.RunUntil(() => level.canMove, 5f));
    }

    [Fact]
    public void A_missing_upgrade_table_gets_no_row_and_coin_changes_still_refresh_the_others()
    {
        var rig = new GameRig();
        var tables = rig.Level.swordUpdateDataList;
        tables[1] = null;
        using var log = Log.Capture();
        // The table is removed first and the level rebuilt afterwards, so that the rows are made
        // with the gap in place.
        rig.Manager.Reset();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game && rig.Level.upgradeItems.Count > 0, 5f));
        // Exactly one error: the gap is reported when the rows are made, not again for each row or
        // refresh.
        Assert.Equal(1, log.Count(LogLevel.Error, "SwordUpgradeMasterData not found: 1"));
        Assert.Equal([UpgradeMasterData.Type.MaxSpeed, UpgradeMasterData.Type.Capacity], rig.Level.upgradeItems.Select(r => r.Type));
        // Counts the row objects under the canvas, hidden ones included, so rows left behind by
        // the replaced level would show up too.
        Assert.Equal(2, rig.Setup.Hud.Canvas.GameObject.GetComponentsInChildren<SwordUpgradeItem>(includeInactive: true).Count);
        rig.Level.DebugAddCoin(50);
        Assert.True(rig.Level.OnSwordUpgraded(UpgradeMasterData.Type.Capacity));
        // Buying from the missing table is refused with false and an error instead of an
        // exception.
        Assert.False(rig.Level.OnSwordUpgraded(UpgradeMasterData.Type.Acceleration));
        Assert.True(log.Contains(LogLevel.Error, "SwordUpgradeMasterData not found: Acceleration"));
    }

    /// <summary>
    /// Reports itself as ready from the start and keeps the events in the order they were sent,
    /// which the tests compare. User properties are ignored, since no test reads them.
    /// </summary>
    private sealed class Recorder : IAnalyticsAdapter
    {
        public List<Analytics.Event> Events { get; } = [];

        public bool Initializing => false;

        public bool Ready => true;

        public void SendEvent(Analytics.Event e) => Events.Add(e);

        public void SendUserProperty(Analytics.UserProperty property)
        {
        }
    }
}
