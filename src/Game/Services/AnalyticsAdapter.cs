using System.Diagnostics;
using System.Globalization;
using OreExpress.Engine.Diagnostics;
using OreExpress.Platform;

namespace Tavrio.HyperCasual;

/// <summary>
/// Maps the queue's events onto the analytics SDK. A dummy adapter never initialises and is never ready, so
/// the queue drops everything (the region where the service is not used). Main thread only.
/// </summary>
public sealed class AnalyticsAdapter : IAnalyticsAdapter
{
    private readonly AnalyticsSdk sdk;

    public AnalyticsAdapter(bool isDummy, AnalyticsSdk sdk)
    {
        this.sdk = sdk;
        if (isDummy)
            return;
        Initializing = true;
        try
        {
            sdk.CheckDependencies(OnChecked);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Initializing = false;
        }
    }

    public bool Initializing { get; private set; }

    public bool Ready { get; private set; }

    private void OnChecked(AnalyticsSdk.DependencyStatus status)
    {
        try
        {
            var since = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
            Log.Info($"Analytics dependency check: {since.ToString("0.000", CultureInfo.InvariantCulture)} s after start, status={status}");
            Initializing = false;
            if (status == AnalyticsSdk.DependencyStatus.Available)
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
        try
        {
            var name = e.Type switch
            {
                Analytics.EventType.AppOpen => AnalyticsSdk.EventAppOpen,
                Analytics.EventType.LevelStart => AnalyticsSdk.EventLevelStart,
                Analytics.EventType.LevelEnd => AnalyticsSdk.EventLevelEnd,
                Analytics.EventType.AdImpression => AnalyticsSdk.EventAdImpression,
                Analytics.EventType.Custom => e.CustomName,
                _ => null,
            };
            if (name == null)
                return;
            if (e.Parameters.Count == 0)
            {
                sdk.LogEvent(name, null);
                return;
            }
            var converted = new List<AnalyticsSdk.Parameter>(e.Parameters.Count);
            foreach (var p in e.Parameters)
            {
                if (Convert(p) is { } c)
                    converted.Add(c);
            }
            sdk.LogEvent(name, converted);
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
            try
            {
                sdk.SetUserProperty(key, value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static AnalyticsSdk.Parameter? Convert(Analytics.Param p)
    {
        var name = p.Type switch
        {
            Analytics.ParamType.LevelName => AnalyticsSdk.ParameterLevelName,
            Analytics.ParamType.Index => AnalyticsSdk.ParameterIndex,
            Analytics.ParamType.AdPlatform => AnalyticsSdk.ParameterAdPlatform,
            Analytics.ParamType.AdSource => AnalyticsSdk.ParameterAdSource,
            Analytics.ParamType.AdFormat => AnalyticsSdk.ParameterAdFormat,
            Analytics.ParamType.AdUnitName => AnalyticsSdk.ParameterAdUnitName,
            Analytics.ParamType.Currency => AnalyticsSdk.ParameterCurrency,
            Analytics.ParamType.Value => AnalyticsSdk.ParameterValue,
            Analytics.ParamType.Custom => p.CustomName,
            _ => null,
        };
        if (name == null)
            return null;
        return p.ValueType switch
        {
            Analytics.ValueType.Int => new AnalyticsSdk.Parameter(name, p.ValueType, p.IntValue, 0, null),
            Analytics.ValueType.Float => new AnalyticsSdk.Parameter(name, p.ValueType, 0, p.FloatValue, null),
            Analytics.ValueType.String => new AnalyticsSdk.Parameter(name, p.ValueType, 0, 0, p.StringValue),
            _ => null,
        };
    }
}
