namespace Tavrio.HyperCasual;

/// <summary>
/// The ad mediation SDK as the ad service uses it: initialisation and region, one banner, and interstitial and
/// rewarded ads loaded, polled and shown by ad unit id. Callbacks arrive on the main thread. An implementation
/// never throws at the caller for an ad it cannot serve: it answers with a failure callback.
/// </summary>
public interface IAdSdk
{
    event Action<AdInfo>? BannerLoaded;
    event Action<AdInfo>? BannerClicked;
    event Action<AdInfo>? BannerRevenuePaid;

    event Action<AdInfo>? InterstitialDisplayFailed;
    event Action<AdInfo>? InterstitialHidden;
    event Action<AdInfo>? InterstitialRevenuePaid;
    event Action<string, string>? InterstitialLoadFailed;
    event Action<AdInfo>? InterstitialClicked;

    event Action<AdInfo>? RewardedDisplayFailed;
    event Action<AdInfo>? RewardedHidden;
    event Action<AdInfo>? RewardedRevenuePaid;
    event Action<AdInfo>? RewardedReceived;
    event Action<string, string>? RewardedLoadFailed;
    event Action<AdInfo>? RewardedClicked;

    bool IsInitialized { get; }

    /// <summary>The configuration's country code; empty when the SDK has none.</summary>
    string CountryCode { get; }

    void Initialize();

    void CreateBanner(string adUnitId);

    void SetBannerBackgroundColor(string adUnitId, OreExpress.Engine.Mathematics.Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string placement);

    void LoadRewarded(string adUnitId);

    bool IsRewardedReady(string adUnitId);

    void ShowRewarded(string adUnitId, string placement);

    void ShowMediationDebugger();

    void ShowCreativeDebugger();
}
