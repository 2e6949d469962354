using Tavrio.HyperCasual;

namespace OreExpress.Services;

/// <summary>
/// The game's keys: whatever the settings hold (services.json in the data directory, or ORE_EXPRESS_* variables),
/// empty by default; with the "houseAds" setting on, an empty ad unit id becomes the house ads' unit. The ad unit ids, the social app id and the level and start tokens are empty in this game;
/// the purchase token is not provided.
/// </summary>
public sealed class AdKeysXXX : AdKeys
{
    private readonly ServiceSettings settings = ServiceSettings.Current;

    public override string? MaxInterstitialAdUnitId => AdUnit("maxInterstitialAdUnitId", "house-interstitial");

    public override string? MaxRewardedAdUnitId => AdUnit("maxRewardedAdUnitId", "house-rewarded");

    public override string? MaxBannerAdUnitId => AdUnit("maxBannerAdUnitId", "house-banner");

    public override string? AdjustAppToken => settings["adjustAppToken"];

    public override string? AdjustEngagementEventToken => settings["adjustEngagementEventToken"];

    public override string? AdjustLevelEndEventToken => settings["adjustLevelEndEventToken"];

    public override string? AdjustLevelLoopEventToken => settings["adjustLevelLoopEventToken"];

    public override string? AdjustLevelStartEventToken => settings["adjustLevelStartEventToken"];

    public override string? AdjustSessionStartEventToken => settings["adjustSessionStartEventToken"];

    public override string? FbAppId => settings["fbAppId"];

    /// <summary>The configured ad unit; with house ads on and none configured, the house ads' own unit.</summary>
    private string AdUnit(string key, string house)
    {
        var id = settings[key];
        return id.Length == 0 && settings.IsOn("houseAds") ? house : id;
    }
}
