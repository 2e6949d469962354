/*
 * Turns the SDK's events into the state that the rest of the service polls. CoStart subscribes
 * once the SDK is initialised, and OnDestroyed unsubscribes if that happened. The full-screen
 * handlers neither request loads nor resume routines: they write Playing, LastAdShown and the load
 * timers. ManualUpdate acts on the timers in a later frame, and the waiting show routine ends when
 * it sees Playing false. Revenue and clicks go to analytics, with a flag limiting clicks to one
 * per impression.
 */
using OreExpress.Engine.Mathematics;

namespace Tavrio.HyperCasual;

public sealed partial class AdService
{
    private static readonly Color bannerBackground = new(0.75f, 0.75f, 0.75f, 0.75f);

    /// <summary>Subscribes the callbacks of every format that has an ad unit id; a format without one stays idle.</summary>
    private void SetUpCallbacks(IAdSdk s)
    {
        subscribed = true;
        if (BannerId.Length > 0)
        {
            s.BannerRevenuePaid += OnBannerRevenuePaid;
            s.BannerClicked += OnBannerClicked;
            // Subscribed before CreateBanner, so that even a load that finishes at once is seen.
            s.BannerLoaded += OnFirstBannerLoaded;
            s.CreateBanner(BannerId);
            s.SetBannerBackgroundColor(BannerId, bannerBackground);
        }
        if (InterstitialId.Length > 0)
        {
            s.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            s.InterstitialHidden += OnInterstitialHidden;
            s.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
            s.InterstitialLoadFailed += OnInterstitialLoadFailed;
            s.InterstitialClicked += OnInterstitialClicked;
            interstitialLoadTimer = NextUpdate;
        }
        else
        {
            // The field's default of 0 would count as loading, and AgeLoad would run it down to a
            // time-out failure; idle keeps the format out of the scheduler.
            interstitialLoadTimer = IdleState;
        }
        if (RewardedId.Length > 0)
        {
            s.RewardedDisplayFailed += OnRewardedDisplayFailed;
            s.RewardedHidden += OnRewardedHidden;
            s.RewardedRevenuePaid += OnRewardedRevenuePaid;
            s.RewardedReceived += OnRewardReceived;
            s.RewardedLoadFailed += OnRewardedLoadFailed;
            s.RewardedClicked += OnRewardedClicked;
        }
    }

    /// <summary>
    /// Removes handlers without checking the ad unit ids, since taking off a handler that was not
    /// added changes nothing.
    /// </summary>
    private void TearDownCallbacks(IAdSdk s)
    {
        s.BannerRevenuePaid -= OnBannerRevenuePaid;
        s.BannerClicked -= OnBannerClicked;
        s.BannerLoaded -= OnFirstBannerLoaded;
        s.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        s.InterstitialHidden -= OnInterstitialHidden;
        s.InterstitialRevenuePaid -= OnInterstitialRevenuePaid;
        s.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        s.InterstitialClicked -= OnInterstitialClicked;
        s.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        s.RewardedHidden -= OnRewardedHidden;
        s.RewardedRevenuePaid -= OnRewardedRevenuePaid;
        s.RewardedReceived -= OnRewardReceived;
        s.RewardedLoadFailed -= OnRewardedLoadFailed;
        s.RewardedClicked -= OnRewardedClicked;
        subscribed = false;
    }

    /// <summary>
    /// Shows the banner on its first load only. It then unsubscribes, so a later load cannot bring
    /// back a banner hidden through HideBanner.
    /// </summary>
    private void OnFirstBannerLoaded(AdInfo info)
    {
        sdk?.ShowBanner(BannerId);
        sdk?.BannerLoaded -= OnFirstBannerLoaded;
    }

    private void OnInterstitialHidden(AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        interstitialLoadTimer = NextUpdate;
    }

    /// <summary>
    /// AfterRewarded reads LastRewardedReceived, so the reward counts here only if its callback
    /// came before this one. A paid ad leaves the timer idle until LoadRewarded is called.
    /// </summary>
    private void OnRewardedHidden(AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        AfterRewarded();
    }

    /// <summary>
    /// LastAdShown keeps the false set by CoShowInterstitial, which tells a failed display from a
    /// finished ad. Clearing Playing releases CoWaitForAd.
    /// </summary>
    private void OnInterstitialDisplayFailed(AdInfo info)
    {
        analytics?.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        interstitialLoadTimer = NextUpdate;
    }

    private void OnRewardedDisplayFailed(AdInfo info)
    {
        analytics?.AddErrorEvent("AddService.RewardedDisplayFailed");
        AfterRewarded();
        Playing = false;
    }

    /// <summary>A paid reward waits for the next request; an unpaid one loads again at once.</summary>
    private void AfterRewarded() => rewardedLoadTimer = LastRewardedReceived ? IdleState : NextUpdate;

    private void OnRewardReceived(AdInfo info) => LastRewardedReceived = true;

    /// <summary>
    /// The shared OnLoadFailed raises this format's failure count and queues a retry after 2^count
    /// seconds, capped at 64: the third failure in a row waits 8.
    /// </summary>
    private void OnInterstitialLoadFailed(string adUnitId, string error) => OnLoadFailed(false, error);

    private void OnRewardedLoadFailed(string adUnitId, string error) => OnLoadFailed(true, error);

    private void OnBannerRevenuePaid(AdInfo info)
    {
        // A banner revenue marks a new impression, which may be clicked once again.
        currentBannerClicked = false;
        ReportRevenue(BannerName, info);
    }

    private void OnInterstitialRevenuePaid(AdInfo info) => ReportRevenue(InterstitialName, info);

    private void OnRewardedRevenuePaid(AdInfo info) => ReportRevenue(RewardedName, info);

    private void ReportRevenue(string name, AdInfo info)
    {
        // Zero or negative revenue is dropped and sends no event.
        if (info.Revenue > 0)
            analytics?.AddRevenueEvent(name, info.Revenue, info.NetworkName, info.AdUnitId, info.Placement, info.AdFormat);
    }

    private void OnBannerClicked(AdInfo info)
    {
        if (currentBannerClicked)
            return;
        currentBannerClicked = true;
        analytics?.AddEvent("tq_ad_click", new Analytics.Param("placement", BannerName));
    }

    private void OnInterstitialClicked(AdInfo info) => OnFullScreenClicked(InterstitialName);

    private void OnRewardedClicked(AdInfo info) => OnFullScreenClicked(RewardedName);

    /// <summary>
    /// Both full-screen formats can share one flag because Playing lets only one ad run at a time;
    /// each show routine clears it before showing.
    /// </summary>
    private void OnFullScreenClicked(string name)
    {
        if (currentFullScreenAdClicked)
            return;
        currentFullScreenAdClicked = true;
        analytics?.AddEvent("tq_ad_click", new Analytics.Param("placement", name));
    }
}
