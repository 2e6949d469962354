using Tavrio.HyperCasual;

namespace OreExpress.Services;

/// <summary>
/// The game's keys: whatever the settings hold (services.json in the data directory, or ORE_EXPRESS_* variables),
/// empty by default. The ad unit ids, the social app id and the level and start tokens are empty in this game;
/// the purchase token is not provided.
/// </summary>
public sealed class AdKeysXXX : AdKeys
{
    private readonly ServiceSettings settings = ServiceSettings.Current;

    public override string? MaxInterstitialAdUnitId => settings["maxInterstitialAdUnitId"];

    public override string? MaxRewardedAdUnitId => settings["maxRewardedAdUnitId"];

    public override string? MaxBannerAdUnitId => settings["maxBannerAdUnitId"];

    public override string? AdjustAppToken => settings["adjustAppToken"];

    public override string? AdjustEngagementEventToken => settings["adjustEngagementEventToken"];

    public override string? AdjustLevelEndEventToken => settings["adjustLevelEndEventToken"];

    public override string? AdjustLevelLoopEventToken => settings["adjustLevelLoopEventToken"];

    public override string? AdjustLevelStartEventToken => settings["adjustLevelStartEventToken"];

    public override string? AdjustSessionStartEventToken => settings["adjustSessionStartEventToken"];

    public override string? FbAppId => settings["fbAppId"];
}
