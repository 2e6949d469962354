using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Ad unit ids and attribution tokens. The base returns none for everything; the game declares exactly one
/// derived provider. Values are build configuration and are never logged.
/// </summary>
public class AdKeys
{
    public virtual string? MaxInterstitialAdUnitId => null;

    public virtual string? MaxRewardedAdUnitId => null;

    public virtual string? MaxBannerAdUnitId => null;

    public virtual string? AdjustAppToken => null;

    public virtual string? AdjustEngagementEventToken => null;

    public virtual string? AdjustLevelEndEventToken => null;

    public virtual string? AdjustLevelLoopEventToken => null;

    public virtual string? AdjustLevelStartEventToken => null;

    public virtual string? AdjustPurchaseEventToken => null;

    public virtual string? AdjustSessionStartEventToken => null;

    public virtual string? FbAppId => null;

    private static readonly Lazy<Type?> providerType = new(FindProvider);

    /// <summary>The settings the provider reads its values from; none set gives empty settings.</summary>
    public ServiceSettings Settings { get; private set; } = new();

    /// <summary>
    /// A new instance of the game's provider (the first derived class in declaration order), reading
    /// <paramref name="settings"/>.
    /// </summary>
    public static AdKeys Instantiate(ServiceSettings? settings = null)
    {
        var t = providerType.Value;
        if (t == null)
        {
            Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
            return new AdKeys();
        }
        var keys = (AdKeys)Activator.CreateInstance(t)!;
        keys.Settings = settings ?? new ServiceSettings();
        return keys;
    }

    private static Type? FindProvider() =>
        typeof(AdKeys).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(AdKeys)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.MetadataToken)
            .FirstOrDefault();
}
