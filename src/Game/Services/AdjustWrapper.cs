using System.Collections.Concurrent;
using OreExpress.Content.Services;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Binds the game to the attribution SDK: starts it with the app token, tracks the event tokens that are set,
/// forwards ad revenue. Attributions arrive on the SDK's thread into <see cref="AttributionList"/>, which the
/// main thread drains one record per frame.
/// </summary>
public sealed class AdjustWrapper : Component
{
    public readonly ConcurrentQueue<AttributionInfo> AttributionList = new();

    public AdKeys? adKeys;

    private AttributionSdk? sdk;

    public void ManualStart()
    {
        adKeys = AdKeys.Instantiate();
        sdk = new AttributionSdk(ServiceSettings.Current);
        sdk.Start(adKeys.AdjustAppToken, adKeys.FbAppId);
        SendEvent(adKeys.AdjustSessionStartEventToken);
    }

    public void OnMaxSdkInitialized()
    {
        sdk?.RequestTrackingAuthorizationStatus();
        Log.Info("AdjustWrapper.OnMaxSdkInitialized: tracking authorisation status requested");
    }

    /// <summary>Tracks an event; a none or empty token sends nothing.</summary>
    public void SendEvent(string? token)
    {
        if (string.IsNullOrEmpty(token) || sdk == null)
            return;
        sdk.TrackEvent(token);
    }

    public void OnUpdateEngagement() => SendEvent(adKeys?.AdjustEngagementEventToken);

    public void OnLevelStart() => SendEvent(adKeys?.AdjustLevelStartEventToken);

    public void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys?.AdjustLevelEndEventToken);
        if (justLooped)
            SendEvent(adKeys?.AdjustLevelLoopEventToken);
    }

    public void SendMaxRevenueEvent(double revenue, string networkName, string adUnitId, string placement) =>
        sdk?.TrackAdRevenue("applovin_max_sdk", revenue, "USD", networkName, adUnitId, placement);

    /// <summary>The SDK's attribution callback; any thread. Only enqueues.</summary>
    public void OnAttributionChanged(AttributionInfo info) => AttributionList.Enqueue(info);
}
