using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>
/// The app services started over a <see cref="FakeAdSdk"/> and a switchable network, with the ad unit ids
/// "I" (interstitial), "R" (rewarded) and "B" (banner) unless the test gives its own settings.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public const string Interstitial = "I";
    public const string Rewarded = "R";
    public const string Banner = "B";

    public static readonly Dictionary<string, string> AllFormats = new()
    {
        ["maxInterstitialAdUnitId"] = Interstitial,
        ["maxRewardedAdUnitId"] = Rewarded,
        ["maxBannerAdUnitId"] = Banner,
    };

    public AdRig(string dir, IReadOnlyDictionary<string, string>? settings = null)
    {
        Services = new ServicesRig(dir, settings: settings ?? AllFormats);
        Service.adService!.sdk = Sdk;
        Service.reachability = Network;
        Service.ManualStart([], null);
        Services.RunUntilAnalyticsSettled();
    }

    public ServicesRig Services { get; }

    public SystemService Service => Services.Service;

    public AdService Ads => Service.adService!;

    public FakeAdSdk Sdk { get; } = new();

    public Network Network { get; } = new();

    public void Step(int frames = 1) => Services.Host.RunFrames(frames);

    public void RunFor(float seconds) => Services.Host.RunFor(seconds);

    /// <summary>Polls until the rewarded (or interstitial) load that was sent is answered as loaded.</summary>
    public void LoadUntilReady(string id)
    {
        Sdk.Ready.Add(id);
        Assert.True(Services.Host.RunUntil(() => id == Rewarded ? Ads.RewardedReady : Ads.InterstitialReady, 3f), $"{id} never became ready");
    }

    public void Dispose() => Services.Dispose();
}

internal sealed class Network : IReachability
{
    public bool NetworkReachable { get; set; } = true;
}
