/*
 * Calls from the game only change a little state here and queue their answers; the per-frame step
 * then delivers each queued answer whose time has come. Loading moves an ad unit id into a set of
 * ready ids, and showing takes it out again, so each show needs a finished load before it. Banners
 * follow their own path: creating one fixes the id that showing and hiding must match, and while
 * it is shown the frame step pays its impressions. The view is built on first need and kept for
 * all later ads.
 */
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using Tavrio.HyperCasual;

namespace OreExpress.Platform;

/// <summary>
/// Our desktop stand-in for the ad mediation SDK. It reports itself initialised one frame after
/// <see cref="Initialize"/>; its country code is the "adCountryCode" setting. A desktop has no ad network, so
/// every load fails with "no fill" — unless the "houseAds" setting is on (--dev turns it on): then loads succeed
/// and our own house ads are shown by <see cref="HouseAdView"/>, firing the callbacks and paying the small fixed
/// revenues a network would, under the network name <see cref="HouseNetwork"/>. Callbacks come on the main
/// thread, from the frame after the call that causes them.
/// </summary>
public sealed class AdSdk(Scene scene, ServiceSettings settings) : IAdSdk, ISceneSystem
{
    public int Order => GameSystemOrder.Ads;

    public const string HouseNetwork = "House Ads";
    public const double InterstitialRevenue = 0.002;
    public const double RewardedRevenue = 0.005;
    public const double BannerRevenue = 0.0002;
    public const float LoadSeconds = 0.5f;
    public const float InterstitialSeconds = 3f;
    public const float RewardedSeconds = 4f;

    /// <summary>A shown banner is a new impression every this many seconds, as a network's refresh would be.</summary>
    public const float BannerRefreshSeconds = 30f;

    /// <summary>
    /// Read once at construction, so a later change of the setting does not reach this object.
    /// </summary>
    private readonly bool houseAds = settings.IsOn("houseAds");
    private readonly List<(double At, Action Deliver)> pending = [];
    /// <summary>
    /// Interstitial and rewarded units share this set and are told apart by id alone.
    /// </summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// The maximum value means not yet asked, so no frame count reaches it before Initialize.
    /// </summary>
    private long initializedAtFrame = long.MaxValue;
    private HouseAdView? view;
    private string? bannerId;
    private bool bannerShown;
    private double nextBannerImpression;

    public event Action<AdInfo>? BannerLoaded;
    public event Action<AdInfo>? BannerClicked;
    public event Action<AdInfo>? BannerRevenuePaid;
    public event Action<AdInfo>? InterstitialDisplayFailed;
    public event Action<AdInfo>? InterstitialHidden;
    public event Action<AdInfo>? InterstitialRevenuePaid;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<AdInfo>? InterstitialClicked;
    public event Action<AdInfo>? RewardedDisplayFailed;
    public event Action<AdInfo>? RewardedHidden;
    public event Action<AdInfo>? RewardedRevenuePaid;
    public event Action<AdInfo>? RewardedReceived;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<AdInfo>? RewardedClicked;

    public bool HouseAds => houseAds;

    public bool IsInitialized => scene.Clock.FrameCount >= initializedAtFrame;

    public string CountryCode => settings["adCountryCode"];

    /// <summary>The house ads' view, once something has been shown (tests press its buttons).</summary>
    public HouseAdView? View => view;

    public void Initialize()
    {
        // The minimum keeps the first request: asked at frame 10 it is ready at 11, and a second
        // call at frame 50 still leaves 11.
        initializedAtFrame = Math.Min(initializedAtFrame, scene.Clock.FrameCount + 1);
        Log.Info(houseAds ? "Ads: house ads are on" : "Ads: no ad network on the desktop (the houseAds setting shows house ads)");
    }

    public void CreateBanner(string adUnitId)
    {
        bannerId = adUnitId;
        if (houseAds)
            Later(LoadSeconds, () => BannerLoaded?.Invoke(Info(adUnitId, "BANNER", "", 0)));
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (houseAds)
            View0().SetBannerColor(color);
    }

    public void ShowBanner(string adUnitId)
    {
        if (!houseAds || adUnitId != bannerId)
            return;
        View0().SetBannerVisible(true);
        bannerShown = true;
        // Due at once, so the next OnFrame pays the first impression; hiding and showing again
        // therefore starts a new one.
        nextBannerImpression = scene.Clock.UnscaledTime;
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != bannerId)
            return;
        // A view that was never built has nothing to hide, so hiding does not create one.
        view?.SetBannerVisible(false);
        bannerShown = false;
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, e => InterstitialLoadFailed?.Invoke(adUnitId, e));

    public void LoadRewarded(string adUnitId) => Load(adUnitId, e => RewardedLoadFailed?.Invoke(adUnitId, e));

    public bool IsInterstitialReady(string adUnitId) => loaded.Contains(adUnitId);

    public bool IsRewardedReady(string adUnitId) => loaded.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId, string placement)
    {
        var info = Info(adUnitId, "INTER", placement, InterstitialRevenue);
        // Remove both tests and spends the load: a second show without a new load fails. With
        // house ads off nothing enters the set, so every show ends here.
        if (!loaded.Remove(adUnitId))
        {
            Later(0, () => InterstitialDisplayFailed?.Invoke(info));
            return;
        }
        View0().ShowFullScreen(false, InterstitialSeconds,
            closed: () => Later(0, () => InterstitialHidden?.Invoke(info)),
            clicked: () => InterstitialClicked?.Invoke(info),
            reward: null);
        Later(0, () => InterstitialRevenuePaid?.Invoke(info));
    }

    public void ShowRewarded(string adUnitId, string placement)
    {
        var info = Info(adUnitId, "REWARDED", placement, RewardedRevenue);
        if (!loaded.Remove(adUnitId))
        {
            Later(0, () => RewardedDisplayFailed?.Invoke(info));
            return;
        }
        // The reward and click callbacks run straight from the view, while the closing one is
        // queued. Skipping during the 4 second countdown gives RewardedHidden without
        // RewardedReceived.
        View0().ShowFullScreen(true, RewardedSeconds,
            closed: () => Later(0, () => RewardedHidden?.Invoke(info)),
            clicked: () => RewardedClicked?.Invoke(info),
            reward: () => RewardedReceived?.Invoke(info));
        // Queued at show time, so revenue is paid even if the player skips, and it comes ahead of
        // the hidden event.
        Later(0, () => RewardedRevenuePaid?.Invoke(info));
    }

    public void ShowMediationDebugger() =>
        Log.Info($"Ads: {(houseAds ? "house ads" : "no network")}; loaded: {(loaded.Count == 0 ? "none" : string.Join(", ", loaded))}; banner {(bannerShown ? "shown" : "hidden")}");

    public void ShowCreativeDebugger() => Log.Info("Ads: house ads carry one creative, the Ore Express card");

    void ISceneSystem.OnFrame(float dt)
    {
        var now = scene.Clock.UnscaledTime;
        // Entries are not sorted by time, so the whole list is scanned. Count is read again on
        // each pass, so entries a callback appends are examined in this same loop.
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].At > now)
                continue;
            var deliver = pending[i].Deliver;
            // Removed before it runs, so a callback that throws is not repeated; stepping the
            // index back keeps the next entry from being skipped.
            pending.RemoveAt(i--);
            deliver();
        }
        if (bannerShown && bannerId != null && now >= nextBannerImpression)
        {
            // Counted from now rather than from the missed due time, so a long stall yields one
            // impression, not a burst.
            nextBannerImpression = now + BannerRefreshSeconds;
            BannerRevenuePaid?.Invoke(Info(bannerId, "BANNER", "", BannerRevenue));
        }
    }

    private void Load(string adUnitId, Action<string> failed)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Later(0, () => failed("no ad unit id"));
            return;
        }
        if (!houseAds)
        {
            Later(LoadSeconds, () => failed("no fill: the desktop has no ad network"));
            return;
        }
        // Success raises no event; callers poll the ready methods. A load asked for at 10.0 is
        // ready on the first frame at or after 10.5, and loading the same id twice still allows
        // only one show.
        Later(LoadSeconds, () => loaded.Add(adUnitId));
    }

    /// <summary>
    /// Even with a zero delay the callback waits for OnFrame's loop, so the requesting call returns
    /// before its answer arrives.
    /// </summary>
    private void Later(float seconds, Action deliver) => pending.Add((scene.Clock.UnscaledTime + seconds, deliver));

    private HouseAdView View0()
    {
        if (view == null)
        {
            view = HouseAdView.Create(scene);
            // Subscribed only when the view is built, so a click is reported once; the banner id
            // is read at click time and follows a later CreateBanner.
            view.BannerClicked += () => BannerClicked?.Invoke(Info(bannerId ?? "", "BANNER", "", 0));
        }
        return view;
    }

    private static AdInfo Info(string adUnitId, string format, string placement, double revenue) => new(adUnitId, format, HouseNetwork, placement, revenue);
}
