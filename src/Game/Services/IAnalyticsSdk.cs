namespace Tavrio.HyperCasual;

/// <summary>
/// The analytics and crash-reporting SDK as <see cref="AnalyticsAdapter"/> and the log hook use it: a dependency
/// check that answers on the main thread, events with typed parameters under the SDK's predefined names, user
/// properties, and non-fatal exception reports (these from any thread, and never logging on failure).
/// </summary>
public interface IAnalyticsSdk
{
    const string EventAppOpen = "app_open";
    const string EventLevelStart = "level_start";
    const string EventLevelEnd = "level_end";
    const string EventAdImpression = "ad_impression";

    const string ParameterLevelName = "level_name";
    const string ParameterIndex = "index";
    const string ParameterAdPlatform = "ad_platform";
    const string ParameterAdSource = "ad_source";
    const string ParameterAdFormat = "ad_format";
    const string ParameterAdUnitName = "ad_unit_name";
    const string ParameterCurrency = "currency";
    const string ParameterValue = "value";

    /// <summary>Starts the dependency check; <paramref name="done"/> runs on the main thread when it ends.</summary>
    void CheckDependencies(Action<AnalyticsDependencyStatus> done);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters);

    void SetUserProperty(string key, string value);

    /// <summary>A non-fatal exception report; any thread.</summary>
    void RecordException(string message);
}

/// <summary>How the analytics SDK's dependency check ended.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableOther,
}

/// <summary>One typed event parameter as the analytics SDK takes it.</summary>
public readonly record struct AnalyticsParameter(string Name, Analytics.ValueType Kind, long Int, double Float, string? Text);
