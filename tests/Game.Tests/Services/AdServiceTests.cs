/*
 * Drives the ad service through SystemService on simulated time, with a fake ad SDK answering
 * loads, shows, clicks and payments only when a test says so. Most tests build an AdRig, trigger
 * SDK callbacks, run frames so the service can react, then check its timers and flags, the loads
 * sent to the fake and the analytics events written. Each test gets its own data directory, which
 * is deleted once the rig is disposed.
 */
using System.Text.Json;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AdServiceTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    /// <summary>
    /// Starting the rig already sends one load, so the number of loads stays one ahead of the
    /// number of expired back-offs.
    /// </summary>
    [Fact]
    public void Load_failures_back_off_by_powers_of_two_up_to_64_s_and_a_ready_poll_resets_the_count()
    {
        using var rig = new AdRig(dir);
        Assert.Equal([AdRig.Interstitial], rig.Sdk.Loads);
        float[] expected = [2, 4, 8, 16, 32, 64, 64];
        for (var i = 0; i < expected.Length; i++)
        {
            rig.Sdk.FailInterstitialLoad(AdRig.Interstitial);
            Assert.Equal(i + 1, rig.Ads.interstitialLoadFailCount);
            Assert.Equal(expected[i], rig.Ads.interstitialLoadTimer, 3);
            // Stops 0.1 s short of the deadline to show that nothing is sent early, then crosses
            // it by 0.1 s. In the first round that is one load at 1.9 s and two at 2.1 s.
            rig.RunFor(expected[i] - 0.1f);
            Assert.Equal(i + 1, rig.Sdk.Loads.Count);
            rig.RunFor(0.2f);
            Assert.Equal(i + 2, rig.Sdk.Loads.Count);
        }

        rig.LoadUntilReady(AdRig.Interstitial);
        Assert.Equal(0, rig.Ads.interstitialLoadFailCount);
    }

    /// <summary>
    /// With no ad units the service still reports Ready, and a show attempt ends without an ad and
    /// without a not-ready event.
    /// </summary>
    [Fact]
    public void With_every_ad_unit_id_empty_nothing_is_loaded_created_or_shown()
    {
        using var rig = new AdRig(dir, new Dictionary<string, string>());
        rig.Service.LoadRewarded();
        rig.RunFor(40f);
        rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(0, "test"));
        rig.Service.StartRoutine(rig.Service.CoShowRewarded("test"));
        rig.Step(2);

        Assert.Empty(rig.Sdk.Loads);
        Assert.Null(rig.Sdk.Banner);
        Assert.Empty(rig.Sdk.Shows);
        Assert.False(rig.Ads.Playing);
        Assert.False(rig.Ads.LastAdShown);
        Assert.True(rig.Ads.Ready);
        Assert.Empty(rig.Services.Events("tq_interstitial_not_ready"));
    }

    /// <summary>
    /// Only the interstitial has an id here. The refused rewarded request must leave its timer
    /// idle, and the interstitial's 2 s back-off must still run out and send the second load.
    /// </summary>
    [Fact]
    public void A_rewarded_request_without_an_ad_unit_is_refused_and_does_not_hold_the_interstitial_countdown()
    {
        using var rig = new AdRig(dir, new Dictionary<string, string> { ["maxInterstitialAdUnitId"] = AdRig.Interstitial });
        rig.Service.LoadRewarded();
        rig.Sdk.FailInterstitialLoad(AdRig.Interstitial);
        rig.Step(2);
        Assert.Equal(AdService.IdleState, rig.Ads.rewardedLoadTimer);

        rig.RunFor(2.1f);
        Assert.Equal([AdRig.Interstitial, AdRig.Interstitial], rig.Sdk.Loads);
    }

    [Fact]
    public void An_unanswered_load_times_out_into_the_back_off_and_is_sent_again()
    {
        using var rig = new AdRig(dir);
        // Half a second before the timeout the load still counts as pending; the next second
        // carries it past the limit, where it is booked as the first failure.
        rig.RunFor(rig.Ads.loadTimeout - 0.5f);
        Assert.True(AdService.IsLoading(rig.Ads.interstitialLoadTimer));
        rig.RunFor(1f);
        Assert.Equal(1, rig.Ads.interstitialLoadFailCount);
        // The first back-off lasts 2 s and has already run for about half a second, so 2.1 s is
        // enough for the second load.
        rig.RunFor(2.1f);
        Assert.Equal(2, rig.Sdk.Loads.Count);
    }

    /// <summary>
    /// One failure starts the 2 s back-off. While offline, each expiry sets the timer to 2 s again
    /// without raising the fail count or sending a load.
    /// </summary>
    [Fact]
    public void Offline_requests_never_reach_the_sdk_and_retry_every_2_s_until_the_network_returns()
    {
        using var rig = new AdRig(dir);
        rig.Network.NetworkReachable = false;
        rig.Sdk.FailInterstitialLoad(AdRig.Interstitial);
        for (var i = 0; i < 3; i++)
        {
            rig.RunFor(2.05f);
            Assert.Equal(1, rig.Ads.interstitialLoadFailCount);
            // After 2.05 s the timer has just been set again, so it stands slightly below 2.
            Assert.InRange(rig.Ads.interstitialLoadTimer, 1.9f, 2f);
        }
        Assert.Single(rig.Sdk.Loads);

        rig.Network.NetworkReachable = true;
        rig.RunFor(2.05f);
        Assert.Equal(2, rig.Sdk.Loads.Count);
    }

    /// <summary>
    /// Being shown and being paid are separate results: the unpaid ad still sets LastAdShown, but
    /// not LastRewardedReceived.
    /// </summary>
    [Fact]
    public void A_paid_reward_waits_for_the_next_request_and_an_unpaid_one_loads_again_at_once()
    {
        using var rig = new AdRig(dir);
        rig.Service.LoadRewarded();
        rig.Step(2);
        rig.LoadUntilReady(AdRig.Rewarded);

        var timer = rig.Service.interstitialTimer;
        var paid = rig.Service.StartRoutine(rig.Service.CoShowRewarded("upgrade"));
        rig.Step();
        Assert.True(rig.Ads.Playing);
        // The reward has to arrive before the close, as the close without one is the unpaid case
        // further down.
        rig.Sdk.GrantReward(AdRig.Rewarded);
        rig.Sdk.CloseRewarded(AdRig.Rewarded);
        rig.Step(2);
        Assert.False(paid.IsRunning);
        Assert.True(rig.Service.LastRewardedReceived);
        // A rewarded ad does not reset the interstitial timer, which only moves on by the few
        // frames run.
        Assert.InRange(rig.Service.interstitialTimer, timer, timer + 0.1f);
        var loads = rig.Sdk.Loads.Count;
        // Five seconds pass without a new load, since a paid reward waits for an explicit
        // LoadRewarded.
        rig.RunFor(5f);
        Assert.False(rig.Ads.RewardedReady);
        Assert.Equal(loads, rig.Sdk.Loads.Count);

        rig.Service.LoadRewarded();
        rig.LoadUntilReady(AdRig.Rewarded);
        var cancelled = rig.Service.StartRoutine(rig.Service.CoShowRewarded("upgrade"));
        rig.Step();
        rig.Sdk.Ready.Remove(AdRig.Rewarded);
        rig.Sdk.CloseRewarded(AdRig.Rewarded);
        rig.Step(2);
        Assert.False(cancelled.IsRunning);
        Assert.False(rig.Service.LastRewardedReceived);
        Assert.True(rig.Ads.LastAdShown);
        Assert.Equal(AdRig.Rewarded, rig.Sdk.Loads[^1]);
        // One load comes from the explicit LoadRewarded, the other from the unpaid close.
        Assert.Equal(loads + 2, rig.Sdk.Loads.Count);
    }

    /// <summary>
    /// The payment of 0 leaves no event, 0.25 leaves a revenue and an impression event, and two
    /// clicks on the same interstitial count once. The banner's first two clicks also count once,
    /// and its payment lets the next click count again.
    /// </summary>
    [Fact]
    public void Clicks_count_once_per_ad_or_banner_impression_and_revenue_reports_in_order_only_when_positive()
    {
        using var rig = new AdRig(dir);
        rig.LoadUntilReady(AdRig.Interstitial);
        // 100 s is well above the 30 s passed to the attempt below, so the interval does not hold
        // the ad back.
        rig.Service.interstitialTimer = 100;
        rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step();
        rig.Sdk.PayInterstitial(AdRig.Interstitial, 0);
        rig.Sdk.PayInterstitial(AdRig.Interstitial, 0.25);
        rig.Sdk.ClickInterstitial(AdRig.Interstitial);
        rig.Sdk.ClickInterstitial(AdRig.Interstitial);
        rig.Sdk.CloseInterstitial(AdRig.Interstitial);
        rig.Sdk.LoadBanner(AdRig.Banner);
        rig.Sdk.ClickBanner(AdRig.Banner);
        rig.Sdk.ClickBanner(AdRig.Banner);
        rig.Sdk.PayBanner(AdRig.Banner, 0.001);
        rig.Sdk.ClickBanner(AdRig.Banner);
        rig.Step(3);

        Assert.True(rig.Sdk.BannerShown);
        // Lines without an event name give null and are filtered out; the rest keep file order,
        // which the next assertion depends on.
        var names = rig.Services.Lines.Select(l => l.TryGetProperty("event", out var e) ? e.GetString() : null).Where(n => n is "tq_revenue" or "ad_impression" or "tq_ad_click").ToList();
        Assert.Equal(["tq_revenue", "ad_impression", "tq_ad_click", "tq_ad_click", "tq_revenue", "ad_impression", "tq_ad_click"], names);
        var clicks = rig.Services.Events("tq_ad_click").Select(e => Param(e, "placement")).ToList();
        Assert.Equal(["interstitial", "banner", "banner"], clicks);
        Assert.Equal("interstitial", Param(rig.Services.Events("tq_revenue")[0], "placement"));
        Assert.True(rig.Service.LastInterstitialShown);
        // A shown interstitial sets the timer back to zero, give or take the frames run since.
        Assert.Equal(0f, rig.Service.interstitialTimer, 1);

        rig.Service.HideBanner();
        rig.Step();
        Assert.False(rig.Sdk.BannerShown);
        // The hide request is a flag that has been cleared again once the frame has acted on it.
        Assert.False(rig.Ads.bannerDisableRequested);
    }

    /// <summary>
    /// Nothing is visible at 4.9 s; at 5.1 s the button and its canvas are. Clicking it stands in
    /// for the missing close callback, so the waiting routine finishes and the audio device is
    /// reset once.
    /// </summary>
    [Fact]
    public void An_ad_that_never_closes_offers_the_emergency_button_after_5_s_which_ends_the_wait_as_shown()
    {
        using var rig = new AdRig(dir);
        rig.LoadUntilReady(AdRig.Interstitial);
        rig.Service.interstitialTimer = 100;
        var attempt = rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.RunFor(4.9f);
        Assert.False(rig.Ads.AnyVisible);
        rig.RunFor(0.2f);
        Assert.True(rig.Ads.AnyVisible);
        Assert.True(rig.Service.canvas!.Enabled);

        rig.Ads.emergencyNextButton!.Click();
        rig.Step(2);
        Assert.False(attempt.IsRunning);
        Assert.True(rig.Ads.LastAdShown);
        Assert.False(rig.Ads.AnyVisible);
        Assert.Equal(1, rig.Ads.AudioDeviceResets);
    }

    [Fact]
    public void A_display_failure_releases_the_ad_reports_an_error_and_loads_again()
    {
        using var rig = new AdRig(dir);
        rig.LoadUntilReady(AdRig.Interstitial);
        // Empties the fake's ready list, so the load that follows the failure is not reported as
        // ready.
        rig.Sdk.Ready.Clear();
        rig.Service.interstitialTimer = 100;
        var attempt = rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step();
        rig.Sdk.FailInterstitialDisplay(AdRig.Interstitial);
        rig.Step(3);

        Assert.False(attempt.IsRunning);
        Assert.False(rig.Service.LastInterstitialShown);
        // A failed display leaves the timer running from 100 instead of resetting it, so the next
        // attempt need not wait out the interval again. Precision 0 absorbs the frames run.
        Assert.Equal(100f, rig.Service.interstitialTimer, 0);
        Assert.Equal("AddService.InterstitialDisplayFailed", Param(rig.Services.Events("tq_error")[0], "arg"));
        // The load from starting the rig plus the one sent after the failure.
        Assert.Equal(2, rig.Sdk.Loads.Count);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("jp", false)]
    [InlineData("cn", true)]
    [InlineData("CHN", true)]
    [InlineData("Mainland China", true)]
    public void The_region_is_china_when_the_country_code_names_it(string code, bool china)
    {
        var rig = new ServicesRig(dir);
        using (rig)
        {
            var sdk = new FakeAdSdk { CountryCode = code };
            // Set before ManualStart, as AdRig does, so that the service starts with this SDK and
            // its country code.
            rig.Service.adService!.sdk = sdk;
            rig.Service.ManualStart([], null);
            rig.Host.Step();
            Assert.Equal(china, rig.Service.adService.IsInChina);
        }
    }

    /// <summary>
    /// Throws when the event lacks the parameter or its value is not stored under the string key,
    /// which fails the test.
    /// </summary>
    private static string? Param(JsonElement e, string name) =>
        e.GetProperty("params").EnumerateArray().First(p => p.GetProperty("name").GetString() == name).GetProperty("string").GetString();

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
