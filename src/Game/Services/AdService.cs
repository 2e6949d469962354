using System.Collections;
using OreExpress.Content.Services;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Drives the ad mediation SDK. This form initialises the SDK, reads its region and answers the show requests:
/// with an empty ad unit id a format shows nothing, and the desktop SDK loads no ad, so a configured
/// interstitial reports that it was not ready. Loading with back-off, the banner and the emergency button
/// come with the ad service's full form.
/// </summary>
public sealed class AdService : Component
{
    public float emergencyNextButtonWaitTime = 5f;
    public float checkLoadStateInterval = 1f;

    public bool bannerDisableRequested;

    private SystemService? systemService;
    private Analytics? analytics;
    private AdKeys? adKeys;
    private AdSdk? sdk;
    private bool ready;

    public SystemService? SystemService => systemService;

    public bool Playing { get; private set; }

    public bool LastAdShown { get; private set; }

    public bool LastRewardedReceived { get; private set; }

    public bool IsInChina { get; private set; }

    public bool InterstitialReady => false;

    public bool RewardedReady => false;

    /// <summary>Whether the emergency button is on screen.</summary>
    public bool AnyVisible => false;

    public IEnumerator CoStart(SystemService service, Analytics queue, AdKeys keys)
    {
        systemService = service;
        analytics = queue;
        adKeys = keys;
        sdk = new AdSdk(Scene, ServiceSettings.Current);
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
        var country = sdk.CountryCode.ToUpperInvariant();
        IsInChina = country.Contains("CN", StringComparison.Ordinal) || country.Contains("CHN", StringComparison.Ordinal) || country.Contains("CHINA", StringComparison.Ordinal);
        ready = true;
    }

    public void ManualUpdate()
    {
        if (!ready || sdk == null)
            return;
        if (bannerDisableRequested && !string.IsNullOrEmpty(adKeys?.MaxBannerAdUnitId))
            bannerDisableRequested = false;
    }

    public void LoadRewarded()
    {
    }

    public void HideBanner() => bannerDisableRequested = true;

    public void ShowMediationDebugger() => Log.Info("The desktop ad SDK has no mediation debugger");

    public void ShowCreativeDebugger() => Log.Info("The desktop ad SDK has no creative debugger");

    public IEnumerator CoShowInterstitial(string placement)
    {
        if (Playing)
            yield break;
        Playing = false;
        LastAdShown = false;
        if (string.IsNullOrEmpty(adKeys?.MaxInterstitialAdUnitId))
            yield break;
        if (!InterstitialReady)
            analytics?.AddEvent("tq_interstitial_not_ready");
        Log.Info($"Interstitial \"{placement}\": no ad is loaded");
    }

    public IEnumerator CoShowRewarded(string placement)
    {
        if (Playing)
            yield break;
        LastRewardedReceived = false;
        Playing = false;
        LastAdShown = false;
        Log.Info($"Rewarded \"{placement}\": no ad is loaded");
    }
}
