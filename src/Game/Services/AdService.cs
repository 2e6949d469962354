using System.Collections;
using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.UI;

namespace Tavrio.HyperCasual;

/// <summary>
/// Drives the ad mediation SDK for a banner, interstitials and rewarded ads: initialises it, keeps one
/// interstitial and (on request) one rewarded ad loaded with a retry back-off, shows them through routines that
/// end when the ad is over, offers an emergency button when an ad runs too long, and reports revenue, clicks and
/// failures. An empty ad unit id switches its format off: nothing is loaded or shown for it.
/// </summary>
/// <remarks>
/// A load timer t encodes its format's state: t ≥ 1e10 loaded, t ≤ −1e10 idle (no load wanted), 0 &lt; t &lt; 1e10
/// queued (a request goes out when t has counted down to 0), −1e10 &lt; t ≤ 0 loading (t counts down further while
/// the request is out, which gives the load its time-out).
/// </remarks>
public sealed partial class AdService : Component
{
    public const float LoadedState = float.MaxValue;
    public const float IdleState = float.MinValue;
    public const float NextUpdate = 0.001f;
    public const string InterstitialName = "interstitial";
    public const string RewardedName = "rewarded";
    public const string BannerName = "banner";
    private const float stateThreshold = 1e10f;

    // Editor settings.
    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;

    /// <summary>A load unanswered for this long counts as failed, so a lost request cannot hold the queue for good.</summary>
    public float loadTimeout = 30f;
    public Button? emergencyNextButton;

    /// <summary>The SDK; the composition sets it before the services start.</summary>
    public IAdSdk? sdk;

    // Run-time state.
    public bool bannerDisableRequested;
    public bool currentBannerClicked;
    public bool currentFullScreenAdClicked;
    public int interstitialLoadFailCount;
    public int rewardedLoadFailCount;
    public float interstitialLoadTimer;
    public float rewardedLoadTimer = IdleState;
    public float loadStateCheckTimer;

    private SystemService? systemService;
    private Analytics? analytics;
    private AdKeys? adKeys;
    private bool ready;
    private bool subscribed;

    public SystemService? SystemService => systemService;

    public bool Playing { get; private set; }

    public bool LastAdShown { get; private set; }

    public bool LastRewardedReceived { get; private set; }

    public bool IsInChina { get; private set; }

    public bool Ready => ready;

    public bool InterstitialReady => interstitialLoadTimer >= stateThreshold;

    public bool RewardedReady => rewardedLoadTimer >= stateThreshold;

    /// <summary>Whether the emergency button is on screen.</summary>
    public bool AnyVisible => emergencyNextButton != null && emergencyNextButton.GameObject.ActiveSelf;

    private string InterstitialId => adKeys?.MaxInterstitialAdUnitId ?? "";

    private string RewardedId => adKeys?.MaxRewardedAdUnitId ?? "";

    private string BannerId => adKeys?.MaxBannerAdUnitId ?? "";

    public static bool IsQueued(float t) => t > 0 && t < stateThreshold;

    public static bool IsLoading(float t) => t > -stateThreshold && t <= 0;

    public IEnumerator CoStart(SystemService service, Analytics queue, AdKeys keys)
    {
        systemService = service;
        analytics = queue;
        adKeys = keys;
        loadStateCheckTimer = checkLoadStateInterval;
        rewardedLoadTimer = IdleState;
        if (emergencyNextButton != null)
        {
            emergencyNextButton.Clicked -= OnClickEmergencyNext;
            emergencyNextButton.Clicked += OnClickEmergencyNext;
        }
        HideEmergencyButton();
        if (sdk == null)
        {
            Log.Warning("AdService: no ad SDK is set; ads stay off");
            yield break;
        }
        try
        {
            sdk.Initialize();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        while (!sdk.IsInitialized)
            yield return null;
        SetUpCallbacks(sdk);
        var country = (sdk.CountryCode ?? "").ToUpperInvariant();
        IsInChina = country.Contains("CN", StringComparison.Ordinal) || country.Contains("CHN", StringComparison.Ordinal) || country.Contains("CHINA", StringComparison.Ordinal);
        ready = true;
    }

    /// <summary>Per-frame scheduling on the unscaled clock: queued loads, load time-outs, readiness polls, the banner.</summary>
    public void ManualUpdate()
    {
        if (!ready || sdk == null)
            return;
        var dt = Clock.UnscaledFrameDuration;
        if (IsQueued(rewardedLoadTimer))
        {
            rewardedLoadTimer -= dt;
            if (rewardedLoadTimer <= 0)
                RequestLoad(rewarded: true);
        }
        // A rewarded load in progress holds back the interstitial's countdown.
        else if (!IsLoading(rewardedLoadTimer) && IsQueued(interstitialLoadTimer))
        {
            interstitialLoadTimer -= dt;
            if (interstitialLoadTimer <= 0)
                RequestLoad(rewarded: false);
        }
        AgeLoad(ref rewardedLoadTimer, dt, rewarded: true);
        AgeLoad(ref interstitialLoadTimer, dt, rewarded: false);

        loadStateCheckTimer -= dt;
        if (loadStateCheckTimer <= 0)
        {
            if (IsLoading(interstitialLoadTimer) && InterstitialId.Length > 0 && sdk.IsInterstitialReady(InterstitialId))
                (interstitialLoadTimer, interstitialLoadFailCount) = (LoadedState, 0);
            if (IsLoading(rewardedLoadTimer) && RewardedId.Length > 0 && sdk.IsRewardedReady(RewardedId))
                (rewardedLoadTimer, rewardedLoadFailCount) = (LoadedState, 0);
            loadStateCheckTimer = checkLoadStateInterval;
        }

        if (bannerDisableRequested && BannerId.Length > 0)
        {
            sdk.HideBanner(BannerId);
            bannerDisableRequested = false;
        }
    }

    /// <summary>Asks for a rewarded ad unless one is loaded or loading; a queued back-off is cut short.</summary>
    public void LoadRewarded()
    {
        if (RewardedReady || IsLoading(rewardedLoadTimer))
            return;
        rewardedLoadTimer = NextUpdate;
    }

    public void HideBanner() => bannerDisableRequested = true;

    public void ShowMediationDebugger() => sdk?.ShowMediationDebugger();

    public void ShowCreativeDebugger() => sdk?.ShowCreativeDebugger();

    private void RequestLoad(bool rewarded)
    {
        var id = rewarded ? RewardedId : InterstitialId;
        if (id.Length == 0)
        {
            // Nothing can ever answer a load without an ad unit: refuse it as a failure rather than wait forever.
            OnLoadFailed(rewarded, "no ad unit id");
            return;
        }
        if (!(systemService?.NetworkReachable ?? true))
        {
            // Offline: a short retry, not a long back-off, so ads come back soon after the network does.
            if (rewarded)
                rewardedLoadFailCount = 0;
            else
                interstitialLoadFailCount = 0;
            OnLoadFailed(rewarded, "offline");
            return;
        }
        if (rewarded)
        {
            Log.Info("LoadRewarded");
            rewardedLoadTimer = 0;
            sdk!.LoadRewarded(id);
        }
        else
        {
            interstitialLoadTimer = 0;
            sdk!.LoadInterstitial(id);
        }
    }

    private void AgeLoad(ref float t, float dt, bool rewarded)
    {
        if (!IsLoading(t))
            return;
        t -= dt;
        if (t <= -loadTimeout)
            OnLoadFailed(rewarded, "timed out");
    }

    private void OnLoadFailed(bool rewarded, string reason)
    {
        var id = rewarded ? RewardedId : InterstitialId;
        var count = rewarded ? ++rewardedLoadFailCount : ++interstitialLoadFailCount;
        var kind = rewarded ? "Rewarded" : "Interstitial";
        if (id.Length == 0)
        {
            // No retry: without an ad unit the next request would be refused the same way.
            SetLoadTimer(rewarded, IdleState);
            Log.Info($"{kind} Load Failed: {count.ToString(CultureInfo.InvariantCulture)} ({reason})");
            return;
        }
        var t = MathF.Pow(2, Math.Min(count, 6));
        SetLoadTimer(rewarded, t);
        Log.Info($"{kind} Load Failed: {count.ToString(CultureInfo.InvariantCulture)} t={t.ToString(CultureInfo.InvariantCulture)}");
        if (reason.Length > 0)
            Log.Info($"{kind} load: {reason}");
    }

    private void SetLoadTimer(bool rewarded, float t)
    {
        if (rewarded)
            rewardedLoadTimer = t;
        else
            interstitialLoadTimer = t;
    }

    protected override void OnDestroyed()
    {
        emergencyNextButton?.Clicked -= OnClickEmergencyNext;
        if (sdk != null && subscribed)
            TearDownCallbacks(sdk);
    }
}
