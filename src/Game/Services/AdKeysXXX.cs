using Tavrio.HyperCasual;

namespace OreExpress.Services;

/// <summary>
/// The game's keys: whatever the settings hold (services.json in the data directory, or ORE_EXPRESS_* variables),
/// empty by default; with the "houseAds" setting on, an empty ad unit id becomes the house ads' unit. The ad unit ids, the social app id and the level and start tokens are empty in this game;
/// the purchase token is not provided.
/// </summary>
public sealed class AdKeysXXX : AdKeys
{
    public override string? MaxInterstitialAdUnitId => AdUnit("maxInterstitialAdUnitId", "house-interstitial");

    public override string? MaxRewardedAdUnitId => AdUnit("maxRewardedAdUnitId", "house-rewarded");

    public override string? MaxBannerAdUnitId => AdUnit("maxBannerAdUnitId", "house-banner");

    public override string? AdjustAppToken => Settings["adjustAppToken"];

    public override string? AdjustEngagementEventToken => Settings["adjustEngagementEventToken"];

    public override string? AdjustLevelEndEventToken => Settings["adjustLevelEndEventToken"];

    public override string? AdjustLevelLoopEventToken => Settings["adjustLevelLoopEventToken"];

    public override string? AdjustLevelStartEventToken => Settings["adjustLevelStartEventToken"];

    public override string? AdjustSessionStartEventToken => Settings["adjustSessionStartEventToken"];

    public override string? FbAppId => Settings["fbAppId"];

    /// <summary>The configured ad unit; with house ads on and none configured, the house ads' own unit.</summary>
    private string AdUnit(string key, string house)
    {
        var id = Settings[key];
        return id.Length == 0 && Settings.IsOn("houseAds") ? house : id;
    }
}
