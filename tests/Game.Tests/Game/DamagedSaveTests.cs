/*
 * Feeds out-of-range or mistyped saved values to the game and checks what the level makes of them.
 * The store is filled before GameRig is constructed, because the level reads its coins and upgrade
 * levels while the rig is being built. For the same reason the log capture has to be open first
 * where warnings are checked. In-memory stores suffice except for the balance saved as text, which
 * needs a real file that can be opened a second time.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.Game;

/// <summary>Saved coins and upgrade levels that a damaged or hand-edited store holds.</summary>
public sealed class DamagedSaveTests
{
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(9999)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_saved_upgrade_level_outside_its_table_is_held_to_the_table_with_a_warning(int saved)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("PlayerUpgrade_2", saved);
        store.SetInt("PlayerUpgrade_0", saved);
        using var log = Log.Capture();
        var rig = new GameRig(store);
        // Table 2 belongs to capacity and table 0 to top speed, matching the number at the end of
        // each saved key.
        var capacity = rig.Level.swordUpdateDataList[2]!;
        var speed = rig.Level.swordUpdateDataList[0]!;
        // Values below 1 become level 1 and values above the table become its last level, so -5
        // gives 1 and 9999 gives the row count.
        var expected = saved < 1 ? 1 : capacity.GetAll().Count;
        Assert.Equal(expected, rig.Level.upgradeLevels[UpgradeMasterData.Type.Capacity]);
        // A second game started from a valid save of the expected level is the reference: equal
        // wagon counts show that the corrected level was also applied to the train.
        var intact = KeyValueStore.InMemory();
        intact.SetInt("PlayerUpgrade_2", expected);
        Assert.Equal(new GameRig(intact).Player.bodies.Count, rig.Player.bodies.Count);
        Assert.Equal(saved < 1 ? 1 : speed.GetAll().Count, rig.Level.upgradeLevels[UpgradeMasterData.Type.MaxSpeed]);
        Assert.True(log.Contains(LogLevel.Warning, "\"PlayerUpgrade_2\""));
        Assert.True(log.Contains(LogLevel.Warning, "\"PlayerUpgrade_0\""));
    }

    /// <summary>
    /// In the first case the true sum is 2,147,490,000, above int.MaxValue (2,147,483,647), so it
    /// stops there; in the third, 5 - 10 would be -5 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_480_000, 10_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(5, -10, 0)]
    [InlineData(100, 23, 123)]
    public void Coin_arithmetic_saturates_instead_of_wrapping(int balance, int amount, int expected)
    {
        Assert.Equal(expected, CoinBalance.Add(balance, amount));
        var store = KeyValueStore.InMemory();
        store.SetInt("CoinCount", balance);
        var rig = new GameRig(store);
        rig.Level.DebugAddCoin(amount);
        Assert.Equal(expected, rig.Level.currentCoinCount);
        Assert.Equal(expected, store.GetInt("CoinCount"));
    }

    [Fact]
    public void A_negative_saved_balance_reads_as_zero_with_a_warning()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("CoinCount", -40);
        using var log = Log.Capture();
        var rig = new GameRig(store);
        Assert.Equal(0, rig.Level.currentCoinCount);
        Assert.True(log.Contains(LogLevel.Warning, "\"CoinCount\""));
    }

    [Fact]
    public void A_balance_stored_as_text_is_kept_aside_not_overwritten_by_the_next_save()
    {
        var dir = Directory.CreateTempSubdirectory("ore-coins-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllText(path, "{\"CoinCount\": {\"s\": \"12000\"}, \"PlayerUpgrade_1\": {\"i\": 2}}");
            using (var log = Log.Capture())
            {
                var store = KeyValueStore.Open(path);
                var rig = new GameRig(store);
                Assert.Equal(0, rig.Level.currentCoinCount);
                Assert.Equal(2, rig.Level.upgradeLevels[UpgradeMasterData.Type.Acceleration]);
                Assert.True(log.Contains(LogLevel.Warning, "kept as \"CoinCount.unreadable\""));
                // This credit saves under the same CoinCount key, which would destroy the old text
                // if it had not been moved to another key.
                rig.Level.DebugAddCoin(50);
            }
            // Reopening reads from disk, with no frame stepped since the credit, so the debug
            // credit must have been written already.
            var again = KeyValueStore.Open(path);
            Assert.Equal(50, again.GetInt("CoinCount"));
            Assert.Equal("12000", again.GetString("CoinCount.unreadable"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
