/*
 * Checks what the level shows and restores at launch, and when it reacts to input. Each test
 * builds a whole GameRig, in two cases around a chosen store or the development flag, and compares
 * the level, the player and the HUD labels with the upgrade tables. Saved values must be in the
 * store before the rig is built.
 */
using System.Numerics;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.Game;

public sealed class LevelTests
{
    [Fact]
    public void A_first_launch_shows_no_coins_level_one_everywhere_and_a_resting_readout()
    {
        var rig = new GameRig();
        rig.Host.RunFrames(2);
        var level = rig.Level;
        var tables = level.swordUpdateDataList;
        // Compares the levels of the three upgrade types together; a missing or extra entry fails
        // as well.
        Assert.Equal([1, 1, 1], level.upgradeLevels.Values);
        Assert.Equal(tables[0]!.GetLevelData(1).Status, rig.Player.maxSpeed);
        Assert.Equal(tables[1]!.GetLevelData(1).Status, rig.Player.acceleration);
        Assert.Equal((int)tables[2]!.GetLevelData(1).Status, rig.Player.maxCapacity);
        Assert.Equal("0", rig.Setup.Hud.CoinText.Text);
        Assert.Equal("0.0 Km/h", rig.Setup.Hud.SpeedText.Text);
        Assert.Equal($"0/{rig.Player.maxCapacity}", rig.Setup.Hud.CargoGauge.text!.Text);
    }

    [Fact]
    public void A_relaunch_restores_the_saved_upgrades_and_coins()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("CoinCount", 321);
        store.SetInt("PlayerUpgrade_0", 3);
        store.SetInt("PlayerUpgrade_1", 2);
        var rig = new GameRig(store);
        var tables = rig.Level.swordUpdateDataList;
        // GetLevelData takes the level itself, counted from 1, so the saved 3 is looked up as 3.
        Assert.Equal(tables[0]!.GetLevelData(3).Status, rig.Player.maxSpeed);
        Assert.Equal(tables[1]!.GetLevelData(2).Status, rig.Player.acceleration);
        Assert.Equal(3, rig.Level.upgradeLevels[UpgradeMasterData.Type.MaxSpeed]);
        Assert.Equal("321", rig.Setup.Hud.CoinText.Text);
    }

    /// <summary>
    /// One press of C is worth 10000 coins with the development flag and nothing without it, in
    /// both the level and the store.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 10000)]
    public void The_development_keys_answer_only_in_development_builds(bool dev, int coins)
    {
        var rig = new GameRig(dev: dev);
        rig.Host.RunFrames(2);
        rig.Host.Input.SetKey(OreExpress.Engine.Input.Key.C, true);
        rig.Host.Step();
        rig.Host.Input.SetKey(OreExpress.Engine.Input.Key.C, false);
        rig.Host.RunFrames(2);
        Assert.Equal(coins, rig.Level.currentCoinCount);
        Assert.Equal(coins, rig.Host.Scene.Store.GetInt("CoinCount"));
    }

    [Fact]
    public void Holding_the_stick_while_the_level_may_not_move_leaves_the_train_as_it_is()
    {
        var rig = new GameRig();
        // Steering starts only once the game state is reached, so the following second is spent
        // driving and leaves a speed to freeze.
        rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f);
        rig.Manager.Joystick!.ExternalInput = new Vector2(0, 1);
        rig.Host.RunFor(1f);
        rig.Level.canMove = false;
        var speed = rig.Player.currentSpeed;
        var at = rig.Player.trainRigidbody!.Position;
        rig.Host.RunFor(1f);
        // Equality is exact: a blocked level neither brakes the train nor lets it coast, and the
        // readout keeps showing the held speed.
        Assert.Equal(speed, rig.Player.currentSpeed);
        Assert.Equal(at, rig.Player.trainRigidbody.Position);
        Assert.Equal(SpeedReadout.Format(speed), rig.Setup.Hud.SpeedText.Text);
    }
}
