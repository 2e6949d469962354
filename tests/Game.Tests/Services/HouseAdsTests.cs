/*
 * Plays the ads that AdSdk draws itself, with the houseAds setting on and then empty. The usual
 * path is to wait until an ad is ready, start its show routine, run the host for a while and click
 * the close button, which lets the routine finish. The outcome is read from the service's Last
 * properties and from the analytics events.
 */
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class HouseAdsTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    private ServicesRig Start(string houseAds)
    {
        var rig = new ServicesRig(dir, settings: new Dictionary<string, string> { ["houseAds"] = houseAds });
        // Set before ManualStart, so the services start with a network that is reachable.
        rig.Service.reachability = new Network();
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        return rig;
    }

    [Fact]
    public void House_ads_show_a_closable_interstitial_and_a_rewarded_panel_that_pays_after_its_countdown()
    {
        using var rig = Start("on");
        var service = rig.Service;
        var sdk = (AdSdk)service.adService!.sdk!;
        Assert.True(rig.Host.RunUntil(() => service.InterstitialReady, 3f));
        Assert.True(sdk.View!.BannerVisible);

        service.StartRoutine(service.CoTryShowInterstitial(0, "level_complete"));
        rig.Host.RunFor(1f);
        Assert.True(sdk.View.FullScreenVisible);
        // One second in, the interstitial cannot be closed yet. Running on for InterstitialSeconds
        // brings it past its countdown.
        Assert.False(sdk.View.CloseButton.GameObject.ActiveSelf);
        rig.Host.RunFor(AdSdk.InterstitialSeconds);
        sdk.View.CloseButton.Click();
        rig.Host.RunFor(0.1f);
        Assert.True(service.LastInterstitialShown);

        service.LoadRewarded();
        Assert.True(rig.Host.RunUntil(() => service.RewardedReady, 3f));
        var paid = service.StartRoutine(service.CoShowRewarded("upgrade"));
        // The extra 0.1 seconds carry the clock past the end of the countdown, so that closing
        // pays the reward.
        rig.Host.RunFor(AdSdk.RewardedSeconds + 0.1f);
        sdk.View.CloseButton.Click();
        rig.Host.RunFor(0.1f);
        Assert.False(paid.IsRunning);
        Assert.True(service.LastRewardedReceived);

        service.LoadRewarded();
        Assert.True(rig.Host.RunUntil(() => service.RewardedReady, 3f));
        // Closing after one second comes before the countdown ends: the routine still finishes,
        // but no reward is received.
        var skipped = service.StartRoutine(service.CoShowRewarded("upgrade"));
        rig.Host.RunFor(1f);
        sdk.View.CloseButton.Click();
        rig.Host.RunFor(0.1f);
        Assert.False(skipped.IsRunning);
        Assert.False(service.LastRewardedReceived);

        rig.Host.Step();
        var revenues = rig.Events("ad_impression").Select(e => e.GetProperty("params").EnumerateArray()
            .First(p => p.GetProperty("name").GetString() == "ad_source").GetProperty("string").GetString()).Distinct();
        // Distinct leaves one name only if all impressions came from the house network.
        Assert.Equal([AdSdk.HouseNetwork], revenues);
        // Both rewarded shows are listed, so revenue is reported for the skipped ad as well as for
        // the paid one.
        Assert.Equal(["banner", "interstitial", "rewarded", "rewarded"], rig.Events("tq_revenue").Select(e => e.GetProperty("params")[0].GetProperty("string").GetString()));
    }

    [Fact]
    public void Without_house_ads_nothing_is_configured_so_nothing_loads_and_forcing_offline_reports_no_network()
    {
        using var rig = Start("");
        rig.Host.RunFor(5f);
        var sdk = (AdSdk)rig.Service.adService!.sdk!;
        Assert.False(rig.Service.InterstitialReady);
        Assert.Null(sdk.View);
        // After five seconds the load timer is still idle, so no interstitial load was under way,
        // and no view was created.
        Assert.Equal(AdService.IdleState, rig.Service.adService.interstitialLoadTimer);

        // The setting alone must make the route report no network.
        var route = new RouteReachability(rig.Host.Clock, new ServiceSettings(values: new Dictionary<string, string> { ["forceOffline"] = "on" }));
        Assert.False(route.NetworkReachable);
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
