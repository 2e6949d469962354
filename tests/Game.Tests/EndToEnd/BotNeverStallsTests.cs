using OreExpress.Engine.Storage;
using OreExpress.Game.Tests.Game;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.EndToEnd;

/// <summary>
/// Soaks used to end with the bot idle for good: at the review card that opens after twenty minutes of play, and
/// in front of a gate its top speed only just matched, whose run-up it could not reach.
/// </summary>
public sealed class BotNeverStallsTests
{
    private static GameRig Launch(KeyValueStore store, bool houseAds = false) =>
        new(store, autoplay: true, settings: new ServiceSettings(null, houseAds ? new Dictionary<string, string> { ["houseAds"] = "on" } : null));

    [Fact]
    public void The_bot_answers_the_review_card_with_not_now_and_plays_on()
    {
        var rig = Launch(KeyValueStore.InMemory());
        var services = rig.Setup.Services;
        rig.Host.RunFrames(120);
        services.saveData.totalPlayTime = 1200;
        services.DebugShowInterstitial();
        Assert.True(rig.Host.RunUntil(() => services.saveData.reviewRequested, 10f), "the review flow never ended");
        Assert.Equal(["Not now"], rig.Setup.AutoPilot!.Dialogs.Answered);
        AssertPlaysOn(rig);
    }

    [Fact]
    public void The_bot_closes_a_house_interstitial_once_it_can_and_plays_on()
    {
        var rig = Launch(KeyValueStore.InMemory(), houseAds: true);
        var services = rig.Setup.Services;
        services.saveData.reviewRequested = true;
        rig.Host.RunFrames(60 * 5); // the house ad loads
        services.DebugShowInterstitial();
        Assert.True(rig.Host.RunUntil(() => rig.Setup.AutoPilot!.Dialogs.Answered.Count > 0, 15f), "the ad was never closed");
        Assert.Equal(["Close"], rig.Setup.AutoPilot!.Dialogs.Answered);
        Assert.True(rig.Host.RunUntil(() => services.LastInterstitialShown, 5f));
        AssertPlaysOn(rig);
    }

    // Top speed 10 against the first level's gate of 10, whose near run-up point the train cannot reach: the bot
    // sat in front of it for ever. It now leaves the gate for a while, earns, buys speed and comes back.
    [Fact]
    public void The_bot_leaves_a_gate_it_cannot_open_and_earns_its_way_past_it()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("PlayerUpgrade_0", 2);
        store.SetInt("PlayerUpgrade_1", 1);
        store.SetInt("PlayerUpgrade_2", 2);
        var rig = Launch(store);
        Assert.Equal(10f, rig.Player.maxSpeed);
        Assert.True(rig.Host.RunUntil(() => rig.Player.maxSpeed > 10f, 240f), $"still at top speed 10 with {rig.Level.currentCoinCount} coins; the bot was at {rig.Setup.AutoPilot!.Goal}");
        Assert.True(rig.Host.RunUntil(() => rig.Setup.AutoPilot!.Milestones.GatesOpened > 0, 240f), "no gate opened after the purchase");
    }

    // Driven, not stood: the way covered in ten seconds, which a run-up back and forth would hide from a start-to-end look.
    private static void AssertPlaysOn(GameRig rig)
    {
        var body = rig.Player.trainRigidbody!;
        var covered = 0f;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            var from = body.Position;
            rig.Host.Step();
            covered += (body.Position - from).Length();
        }
        Assert.True(covered > 30f, $"the train covered {covered:0.0} m in 10 s after the dialog; the bot was at {rig.Setup.AutoPilot!.Goal}");
    }
}
