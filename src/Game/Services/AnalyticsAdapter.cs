/*
 * Bridges the analytics queue and the SDK in two phases. Construction starts the SDK's dependency
 * check, and its callback settles the two flags that `Analytics.TrySend` reads before each drain:
 * while `Initializing` is true events stay queued, and afterwards `Ready` decides between sending
 * and dropping. Sending then translates event and parameter types into the SDK's names, skipping
 * what has no name. SDK exceptions are logged here and do not reach the queue's loop.
 */
using System.Diagnostics;
using System.Globalization;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Maps the queue's events onto the analytics SDK. A dummy adapter never initialises and is never ready, so
/// the queue drops everything (the region where the service is not used); so does one without an SDK. Main
/// thread only.
/// </summary>
public sealed class AnalyticsAdapter : IAnalyticsAdapter
{
    private readonly IAnalyticsSdk? sdk;

    public AnalyticsAdapter(bool isDummy, IAnalyticsSdk? sdk)
    {
        this.sdk = sdk;
        if (isDummy)
            return;
        if (sdk == null)
        {
            Log.Warning("Analytics: no SDK is set up; events are dropped");
            return;
        }
        // Set before the check starts, because the callback may run inside the call; set
        // afterwards, it would overwrite the callback's false and hold the queue for good.
        Initializing = true;
        try
        {
            sdk.CheckDependencies(OnChecked);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // Without this a check that failed to start would keep events queued forever; with
            // `Ready` still false they are dropped instead.
            Initializing = false;
        }
    }

    public bool Initializing { get; private set; }

    public bool Ready { get; private set; }

    private void OnChecked(AnalyticsDependencyStatus status)
    {
        try
        {
            // `StartTime` is local time, so it is converted before being subtracted from the UTC
            // clock.
            var since = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
            Log.Info($"Analytics dependency check: {since.ToString("0.000", CultureInfo.InvariantCulture)} s after start, status={status}");
            Initializing = false;
            if (status == AnalyticsDependencyStatus.Available)
                Ready = true;
            else
                Log.Error($"Could not resolve all analytics dependencies: {status}");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Initializing = false;
        }
    }

    public void SendEvent(Analytics.Event e)
    {
        // The event has already left the queue, so a failed send loses it, but the caller's loop
        // goes on to the next one.
        try
        {
            var name = e.Type switch
            {
                Analytics.EventType.AppOpen => IAnalyticsSdk.EventAppOpen,
                Analytics.EventType.LevelStart => IAnalyticsSdk.EventLevelStart,
                Analytics.EventType.LevelEnd => IAnalyticsSdk.EventLevelEnd,
                Analytics.EventType.AdImpression => IAnalyticsSdk.EventAdImpression,
                Analytics.EventType.Custom => e.CustomName,
                _ => null,
            };
            // Reached by an unmapped type and by a custom event whose name is null.
            if (name == null)
                return;
            if (e.Parameters.Count == 0)
            {
                sdk?.LogEvent(name, null);
                return;
            }
            var converted = new List<AnalyticsParameter>(e.Parameters.Count);
            foreach (var p in e.Parameters)
            {
                // An unmapped parameter is left out and the event still goes; if all are left out,
                // the SDK gets an empty list, not null.
                if (Convert(p) is { } c)
                    converted.Add(c);
            }
            sdk?.LogEvent(name, converted);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    public void SendUserProperty(Analytics.UserProperty property)
    {
        foreach (var (key, value) in property.Pairs)
        {
            // Caught per pair, so one refused property does not stop the rest; `Analytics` hands
            // the set over once, so a failed pair is not retried.
            try
            {
                sdk?.SetUserProperty(key, value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static AnalyticsParameter? Convert(Analytics.Param p)
    {
        var name = p.Type switch
        {
            Analytics.ParamType.LevelName => IAnalyticsSdk.ParameterLevelName,
            Analytics.ParamType.Index => IAnalyticsSdk.ParameterIndex,
            Analytics.ParamType.AdPlatform => IAnalyticsSdk.ParameterAdPlatform,
            Analytics.ParamType.AdSource => IAnalyticsSdk.ParameterAdSource,
            Analytics.ParamType.AdFormat => IAnalyticsSdk.ParameterAdFormat,
            Analytics.ParamType.AdUnitName => IAnalyticsSdk.ParameterAdUnitName,
            Analytics.ParamType.Currency => IAnalyticsSdk.ParameterCurrency,
            Analytics.ParamType.Value => IAnalyticsSdk.ParameterValue,
            Analytics.ParamType.Custom => p.CustomName,
            _ => null,
        };
        if (name == null)
            return null;
        // Only the slot matching the type is filled: a Float of 0.5 becomes (name, Float, 0, 0.5,
        // null).
        return p.ValueType switch
        {
            Analytics.ValueType.Int => new AnalyticsParameter(name, p.ValueType, p.IntValue, 0, null),
            Analytics.ValueType.Float => new AnalyticsParameter(name, p.ValueType, 0, p.FloatValue, null),
            Analytics.ValueType.String => new AnalyticsParameter(name, p.ValueType, 0, 0, p.StringValue),
            _ => null,
        };
    }
}
