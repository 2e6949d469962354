/*
 * Plays a rewarded house ad in a full game rig and checks that the upgrade is granted only after
 * the ad has been watched for its full time. It also checks that the sound is silent during the ad
 * and comes back after it closes.
 */
using OreExpress.Game.Tests.Game;
using OreExpress.MasterData;
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class RewardedUpgradeTests
{
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_upgrade_for_an_ad_is_bought_only_when_the_house_ad_pays_and_the_game_is_silent_meanwhile(bool watch, int level)
    {
        var rig = new GameRig(settings: new ServiceSettings(values: new Dictionary<string, string> { ["houseAds"] = "on" }));
        var services = rig.Setup.Services;
        services.reachability = new Network();
        rig.Host.RunFor(0.5f);
        rig.Level.DebugAddCoin(100000);
        var sdk = (AdSdk)services.adService!.sdk!;

        rig.Level.OnUpgradeForAd();
        Assert.True(rig.Host.RunUntil(() => services.AdPlaying, 5f), "the rewarded ad never came");
        // Lets the fade out finish before the volume is read.
        rig.Host.RunFor(0.6f);
        Assert.Equal(services.soundManager!.SilenceThresholdDb, services.soundManager.MasterVolume, 1);
        // Skipping this wait closes the ad early, so no reward is received and the upgrade stays
        // at level 1.
        if (watch)
            rig.Host.RunFor(AdSdk.RewardedSeconds);
        sdk.View!.CloseButton.Click();
        rig.Host.RunFor(1f);

        Assert.Equal(watch, services.LastRewardedReceived);
        Assert.Equal(level, rig.Level.upgradeLevels[UpgradeMasterData.Type.MaxSpeed]);
        Assert.Equal(0f, services.soundManager.MasterVolume, 1);
    }
}
