/*
 * Checks what happens when a train's cargo is recycled into coins: when the pieces land, how many
 * bursts they pay, when the total reaches the store, and how flying coins and the counter label
 * behave. Most tests build a CargoRig, credit coins through RecycleResources or SpawnCoin, then
 * advance the rig's host and read the level, its coinManager and the HUD. The credit counts at
 * once, while the label and the flying coins catch up over later frames, so the tests assert the
 * total first and the visuals after running time. The push-direction test is pure arithmetic and
 * needs no rig.
 */
using System.Numerics;
using OreExpress.Engine.Storage;

namespace OreExpress.Game.Tests.Game;

public sealed class RecycleTests
{
    /// <summary>
    /// The rows fit a step of 0.05 s or 1.5 s / n, whichever is smaller, with the last piece
    /// leaving after n - 1 steps: 10 pieces give 9 * 0.05 = 0.45 s, 120 give 119 * 1.5 / 120 =
    /// 1.4875 s. Bursts follow from an interval of 1, 1, 2 and 3 pieces, yet the coins stay at two
    /// per piece, so a longer interval must not lose value.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 20, 0.45)]
    [InlineData(49, 49, 98, 1.47)]
    [InlineData(50, 25, 100, 1.47)]
    [InlineData(120, 40, 240, 1.4875)]
    public void Unloading_pays_every_interval_th_piece_for_the_pieces_between_within_a_second_and_a_half(int pieces, int bursts, int coins, double lastLeaves)
    {
        var rig = new CargoRig();
        var player = rig.Player;
        player.maxCapacity = pieces;
        rig.Gauge.UpdateValue(0, pieces);
        var cargo = rig.Load(pieces);
        var coinManager = rig.Level.coinManager!;
        var start = rig.Host.Clock.Time;
        rig.Level.RecycleResources();
        // The cargo list, the capacity and the gauge empty within the call itself, before a single
        // piece has landed.
        Assert.Empty(player.currentResources);
        Assert.Equal(0, player.currentCapacity);
        Assert.Equal("0/" + pieces, rig.Gauge.text!.Text);

        // The first piece to arrive leaves first, the last after (n - 1) steps; each lands 0.5 s after it leaves.
        var landed = new double[pieces];
        Assert.True(rig.Host.RunUntil(() =>
        {
            for (var i = 0; i < pieces; i++)
            {
                // Zero means not landed yet, so the first time seen is kept; a real landing comes
                // at least half a second after the start and cannot be mistaken for it.
                if (landed[i] == 0 && cargo[i].GameObject.IsDestroyed)
                    landed[i] = rig.Host.Clock.Time - start;
            }
            return landed.All(t => t > 0);
        }, 3f));
        // A landing is noticed only when the condition above is next evaluated, so it may read
        // slightly late but not early: hence 0.041 s of slack above and only rounding below.
        Assert.True(landed[0] is >= 0.5 - 1e-6 and < 0.5 + 0.041, $"the first piece landed after {landed[0]} s");
        Assert.True(landed[^1] >= 0.5 + lastLeaves - 1e-6 && landed[^1] < 0.5 + lastLeaves + 0.041, $"the last piece landed after {landed[^1]} s");
        Assert.Equal(bursts, coinManager.BurstCount);
        Assert.Equal(coins, rig.Level.currentCoinCount);
        Assert.Equal(coins, rig.Host.Scene.Store.GetInt("CoinCount"));
        // The total was complete before the coins arrived; the label is compared only once the
        // last coin is down and its count-up has had time to end.
        Assert.True(rig.Host.RunUntil(() => coinManager.FlyingCount == 0, 2f), "coins still in the air");
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.CurrentCulture), rig.Game.Setup.Hud.CoinText.Text);
    }

    [Fact]
    public void A_burst_of_credits_in_one_frame_writes_the_store_once_at_the_end_of_the_frame()
    {
        // A fresh GUID folder keeps parallel or repeated runs from reading each other's prefs.
        var path = Path.Combine(Path.GetTempPath(), "ore-cargo-" + Guid.NewGuid().ToString("N"), "prefs.json");
        try
        {
            var rig = new CargoRig(KeyValueStore.Open(path));
            var level = rig.Level;
            rig.Host.Step();
            // The step before this lets saves requested during set-up go out, so this timestamp is
            // the baseline; MinValue stands for a file that does not exist yet.
            var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
            for (var i = 0; i < 50; i++)
                level.SpawnCoin(Vector3.Zero, 2);
            Assert.True(rig.Host.Scene.Store.SaveRequested);
            // Fifty credits have only raised the request flag: the file is untouched until the
            // frame ends.
            Assert.Equal(written, File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue);
            rig.Host.Step();
            Assert.False(rig.Host.Scene.Store.SaveRequested);
            // What a killed process leaves on disk already holds every credited coin.
            Assert.Equal(100, KeyValueStore.Open(path).GetInt("CoinCount"));
            // Fifty spawns of 2 coins put 100 in the air, so the limit of 50 seen for a single
            // spawn of 120 applies to each spawn, not to the total in flight.
            Assert.Equal(100, level.coinManager!.FlyingCount);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    // The burst direction with the up share at 0, 1 and 5: a downward draw that the up share cancels exactly
    // gives no push (a NaN would send the coin nowhere and never land it), the others a unit direction.
    [Theory]
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, -1f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 0.70710677f, 0.70710677f, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0.9805807f, 0.19611613f)]
    public void A_coins_burst_direction_is_the_normalised_draw_plus_its_up_share_and_never_nan(float up, float x, float y, float z, float ex, float ey, float ez)
    {
        // The up share is added to the draw's y before normalising, and the last argument is the
        // length of the push: draw (0, 0, 1) with up 5 gives (0, 5, 1) / sqrt(26), about (0,
        // 0.981, 0.196), times 2.
        var push = CoinManager.BurstImpulse(new Vector3(x, y, z), 1f, up, 2f);
        var expected = new Vector3(ex, ey, ez) * 2f;
        // A NaN distance compares false with any bound, so this one check also fails for a NaN
        // push.
        Assert.True(Vector3.Distance(expected, push) <= 1e-5f, $"pushed {push}, expected {expected}");
    }

    [Fact]
    public void One_hundred_and_twenty_coins_show_fifty_flying_to_the_counter_and_credit_all()
    {
        var rig = new CargoRig();
        var coins = rig.Level.coinManager!;
        rig.Level.SpawnCoin(rig.Player.TrainCenterPosition, 120);
        Assert.Equal(120, rig.Level.currentCoinCount);
        // All 120 are credited but only 50 objects fly; the rest exist in the number alone.
        Assert.Equal(50, coins.FlyingCount);
        // The labels count up; coins land on the counter as the camera sees it.
        rig.Host.RunFor(0.25f);
        var shown = int.Parse(rig.Game.Setup.Hud.CoinText.Text, System.Globalization.CultureInfo.CurrentCulture);
        // Strictly between 0 and 120 proves that the label is still counting, neither untouched
        // nor already finished.
        Assert.InRange(shown, 1, 119);
        Assert.True(rig.Host.RunUntil(() => coins.FlyingCount == 0, 2f));
        Assert.Equal("120", rig.Game.Setup.Hud.CoinText.Text);
        Assert.Equal(50, coins.PoolSize);
        // Each coin ended its flight on the counter's icon as the camera sees it.
        var view = Engine.UI.UiSpace.MainView(rig.Host.Scene)!.Value;
        var icon = rig.Game.Setup.Hud.CoinIcon.ScreenRect;
        // Landed coins stay under CoinRoot where their flight ended, which is why their positions
        // can still be read here.
        for (var i = 0; i < coins.CoinRoot.ChildCount; i++)
        {
            var at = view.WorldToScreen(coins.CoinRoot.GetChild(i).Position);
            Assert.True(icon.Contains(new System.Numerics.Vector2(at.X, at.Y)), $"a coin landed at {at}, the icon is at {icon}");
        }
    }

    [Fact]
    public void The_next_level_flies_the_last_levels_coins_and_one_caught_in_flight_starts_afresh()
    {
        var rig = new CargoRig();
        var first = rig.Level.coinManager!;
        rig.Level.SpawnCoin(rig.Player.TrainCenterPosition, 30);
        Assert.True(rig.Host.RunUntil(() => first.FlyingCount == 0, 2f));
        // Twenty of the thirty are in the air when the level ends.
        rig.Level.SpawnCoin(rig.Player.TrainCenterPosition, 20);
        // The second spawn took 20 of the 30 landed coins instead of making new ones, so the set
        // still holds 30 objects, some idle and some flying.
        var made = Coins(first);
        Assert.Equal(30, made.Count);
        var level = rig.Level;
        level.Complete();
        // Both conditions are needed: the old level has to be replaced, and the new one has to
        // have reached play, before coins are spawned in it.
        Assert.True(rig.Host.RunUntil(() => rig.Game.Manager.CurrentLevel != level && rig.Game.Manager.state == Halvern.Sketchplay.State.Game, 20f));

        var next = rig.Level.coinManager!;
        Assert.NotSame(first, next);
        rig.Level.SpawnCoin(rig.Player.TrainCenterPosition, 30);
        Assert.Equal(30, next.FlyingCount);
        // Sets are compared, so the order of the coins under the new root does not matter, only
        // that they are the same objects.
        Assert.True(made.SetEquals(Coins(next)), "the next level's coins are the last level's objects");
        Assert.True(rig.Host.RunUntil(() => next.FlyingCount == 0, 2f));
        var view = Engine.UI.UiSpace.MainView(rig.Host.Scene)!.Value;
        var icon = rig.Game.Setup.Hud.CoinIcon.ScreenRect;
        // Twenty of these were cut off mid-flight; landing on the icon shows that no leftover of
        // the old flight steers them.
        for (var i = 0; i < next.CoinRoot.ChildCount; i++)
        {
            var at = view.WorldToScreen(next.CoinRoot.GetChild(i).Position);
            Assert.True(icon.Contains(new Vector2(at.X, at.Y)), $"a reused coin landed at {at}, the icon is at {icon}");
        }
    }

    private static HashSet<Engine.GameObject> Coins(CoinManager manager) =>
        [.. Enumerable.Range(0, manager.CoinRoot.ChildCount).Select(i => manager.CoinRoot.GetChild(i).GameObject)];

    [Fact]
    public void A_credit_during_a_count_up_jumps_to_the_earlier_total_and_counts_the_new_credit_from_there()
    {
        var rig = new CargoRig();
        var label = rig.Game.Setup.Hud.CoinText;
        rig.Level.SpawnCoin(Vector3.Zero, 10);
        rig.Host.RunFor(0.2f);
        Assert.NotEqual("10", label.Text);
        rig.Level.SpawnCoin(Vector3.Zero, 100);
        // No frame runs between the second credit and this check: the running count-up is finished
        // at once on 10, and the new one starts from there.
        Assert.Equal("10", label.Text);
        rig.Host.RunFor(0.3f);
        var midway = int.Parse(label.Text, System.Globalization.CultureInfo.CurrentCulture);
        // At 0.3 s the count from 10 to 110 is under way, and at 0.55 s it must be done, which
        // brackets its length.
        Assert.InRange(midway, 11, 109);
        rig.Host.RunFor(0.25f);
        Assert.Equal("110", label.Text);
    }
}
