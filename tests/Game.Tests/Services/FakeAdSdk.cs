/*
 * Stands in for an ad network in tests. Calls from the ad service are only recorded and raise no
 * events; the test then plays the network's side by filling Ready and calling the helper methods,
 * which raise the matching event synchronously. This lets a test choose the moment and order of
 * every load, reward, failure and close. A helper called with no subscriber does nothing.
 */
using OreExpress.Engine.Mathematics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>An ad SDK whose loads and ads the test answers by hand; it counts what it was asked.</summary>
internal sealed class FakeAdSdk : IAdSdk
{
    /// <summary>
    /// Interstitial and rewarded requests share this list in call order, so only the unit id tells
    /// them apart.
    /// </summary>
    public readonly List<string> Loads = [];
    /// <summary>
    /// Filled and cleared by the test alone: a load does not add an id, and showing an ad does not
    /// remove it.
    /// </summary>
    public readonly HashSet<string> Ready = [];
    public readonly List<string> Shows = [];
    /// <summary>
    /// Null until CreateBanner is called, then the id of the latest one.
    /// </summary>
    public string? Banner;
    /// <summary>
    /// One flag for all banners; the id passed to show or hide is ignored.
    /// </summary>
    public bool BannerShown;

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

    public bool IsInitialized { get; private set; }

    public string CountryCode { get; set; } = "";

    public void Initialize() => IsInitialized = true;

    public void CreateBanner(string adUnitId) => Banner = adUnitId;

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    public void ShowBanner(string adUnitId) => BannerShown = true;

    public void HideBanner(string adUnitId) => BannerShown = false;

    public void LoadInterstitial(string adUnitId) => Loads.Add(adUnitId);

    public bool IsInterstitialReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId, string placement) => Shows.Add(adUnitId);

    public void LoadRewarded(string adUnitId) => Loads.Add(adUnitId);

    public bool IsRewardedReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowRewarded(string adUnitId, string placement) => Shows.Add(adUnitId);

    public void ShowMediationDebugger()
    {
    }

    public void ShowCreativeDebugger()
    {
    }

    /// <summary>
    /// Every ad kind gets the same fixed details, including the INTER format for banners and
    /// rewarded ads, so tests should tell kinds apart by id or by event.
    /// </summary>
    public static AdInfo Info(string id, double revenue = 0) => new(id, "INTER", "Fake", "placement", revenue);

    /// <summary>
    /// Passes the unit id first and the reason second; readiness is left as it was.
    /// </summary>
    public void FailInterstitialLoad(string id) => InterstitialLoadFailed?.Invoke(id, "no fill");

    public void FailRewardedLoad(string id) => RewardedLoadFailed?.Invoke(id, "no fill");

    public void CloseInterstitial(string id) => InterstitialHidden?.Invoke(Info(id));

    public void FailInterstitialDisplay(string id) => InterstitialDisplayFailed?.Invoke(Info(id));

    /// <summary>
    /// Closing grants nothing by itself. For a watched ad call GrantReward too; for a skipped one
    /// call only this.
    /// </summary>
    public void CloseRewarded(string id) => RewardedHidden?.Invoke(Info(id));

    public void GrantReward(string id) => RewardedReceived?.Invoke(Info(id));

    /// <summary>
    /// Revenue is reported separately from showing and closing, so a test must raise it explicitly
    /// with its own amount.
    /// </summary>
    public void PayInterstitial(string id, double revenue) => InterstitialRevenuePaid?.Invoke(Info(id, revenue));

    public void ClickInterstitial(string id) => InterstitialClicked?.Invoke(Info(id));

    public void LoadBanner(string id) => BannerLoaded?.Invoke(Info(id));

    public void ClickBanner(string id) => BannerClicked?.Invoke(Info(id));

    public void PayBanner(string id, double revenue) => BannerRevenuePaid?.Invoke(Info(id, revenue));

    public void FailRewardedDisplay(string id) => RewardedDisplayFailed?.Invoke(Info(id));

    public void PayRewarded(string id, double revenue) => RewardedRevenuePaid?.Invoke(Info(id, revenue));

    public void ClickRewarded(string id) => RewardedClicked?.Invoke(Info(id));
}
