using System.Collections.Concurrent;
using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Binds the game to the attribution SDK: starts it with the app token, tracks the event tokens that are set,
/// forwards ad revenue. Attributions arrive on the SDK's thread, are copied into <see cref="AttributionInfo"/>
/// records with their install referrer decoded, and wait in <see cref="AttributionList"/>, which the main thread
/// drains one record per frame.
/// </summary>
public sealed class AdjustWrapper : Component
{
    public readonly ConcurrentQueue<AttributionInfo> AttributionList = new();

    public AdKeys? adKeys;

    /// <summary>A referrer text for the test operations, set by a developer; the built-in sample when empty.</summary>
    public string debugJson = "";

    public string testJson = DefaultTestJson;

    public const string DefaultTestJson =
        "{\"fb_install_referrer\":\"{\\\"ad_id\\\":238600001234567890,\\\"ad_objective_name\\\":\\\"APP_INSTALLS\\\",\\\"adgroup_id\\\":238600001234567891," +
        "\\\"adgroup_name\\\":\\\"Ore Express - Ad set\\\",\\\"campaign_id\\\":238600001234567892,\\\"campaign_name\\\":\\\"Ore Express - Installs\\\"," +
        "\\\"campaign_group_id\\\":238600001234567893,\\\"campaign_group_name\\\":\\\"Ore Express - Launch\\\",\\\"account_id\\\":1234567890123456," +
        "\\\"publisher_platform\\\":\\\"instagram\\\"}\"}";

    /// <summary>The attribution SDK; the composition gives the platform's, tests their own.</summary>
    public IAttributionSdk? sdk;

    /// <summary>The service settings the keys are read from; the composition gives the game's.</summary>
    public ServiceSettings? settings;

    public IAttributionSdk? Sdk => sdk;

    public void ManualStart()
    {
        adKeys = AdKeys.Instantiate(settings);
        if (sdk == null)
        {
            Log.Warning("Attribution: no SDK is set up; events are not tracked");
            return;
        }
        sdk.Start(adKeys.AdjustAppToken, adKeys.FbAppId, OnAttributionChanged);
        SendEvent(adKeys.AdjustSessionStartEventToken, "session_start");
    }

    public void OnMaxSdkInitialized()
    {
        sdk?.RequestTrackingAuthorizationStatus();
        Log.Info("AdjustWrapper.OnMaxSdkInitialized: tracking authorisation status requested");
    }

    /// <summary>Tracks an event; a none or empty token sends nothing.</summary>
    public void SendEvent(string? token) => SendEvent(token, "custom");

    public void OnUpdateEngagement() => SendEvent(adKeys?.AdjustEngagementEventToken, "engagement");

    public void OnLevelStart() => SendEvent(adKeys?.AdjustLevelStartEventToken, "level_start");

    public void OnLevelEnd(bool justLooped)
    {
        SendEvent(adKeys?.AdjustLevelEndEventToken, "level_end");
        if (justLooped)
            SendEvent(adKeys?.AdjustLevelLoopEventToken, "level_loop");
    }

    public void SendMaxRevenueEvent(double revenue, string networkName, string adUnitId, string placement) =>
        sdk?.TrackAdRevenue("applovin_max_sdk", revenue, "USD", networkName, adUnitId, placement);

    /// <summary>The SDK's attribution callback, on any thread: builds the record and enqueues it, nothing more.</summary>
    public void OnAttributionChanged(AttributionData attribution)
    {
        AttributionInfo? info = null;
        try
        {
            info = new AttributionInfo
            {
                AdId = attribution.Adid,
                Network = attribution.Network,
                AdGroup = attribution.Adgroup,
                Campaign = attribution.Campaign,
                Creative = attribution.Creative,
                ClickLabel = attribution.ClickLabel,
                TrackerName = attribution.TrackerName,
                TrackerToken = attribution.TrackerToken,
                CostType = attribution.CostType,
                CostAmount = attribution.CostAmount,
                CostCurrency = attribution.CostCurrency,
                FbInstallReferrer = attribution.FbInstallReferrer,
            };
            info.FbInstallReferrerParameters = AdjustFbInstallReferrerUtil.TryConvertFbInstallReferrer(attribution.FbInstallReferrer);
            AttributionList.Enqueue(info);
            Log.Info(info.ToString());
        }
        catch (Exception e)
        {
            Log.Exception(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Ad={0} G={1} Ca={2} Cl={3} Cr={4} N={5} TN={6} TT={7} CA={8} CC={9} CT={10} ER={11} fb={12}",
                attribution.Adid, attribution.Adgroup, attribution.Campaign, attribution.ClickLabel, attribution.Creative,
                attribution.Network, attribution.TrackerName, attribution.TrackerToken, attribution.CostAmount,
                attribution.CostCurrency, attribution.CostType, e.Message, attribution.FbInstallReferrer), e));
        }
    }

    /// <summary>Converts the test referrer and logs the parameter set's text form (an empty line when there is none).</summary>
    public void TestConvert() => Log.Info(AdjustFbInstallReferrerUtil.TryConvertFbInstallReferrer(TestReferrer)?.ToString() ?? "");

    /// <summary>Delivers a made-up attribution whose texts are their own names, with the test referrer.</summary>
    public void TestOnAttributionChanged() => OnAttributionChanged(new AttributionData
    {
        Adid = "adid",
        Network = "network",
        Adgroup = "adgroup",
        Campaign = "campaign",
        Creative = "creative",
        ClickLabel = "clickLabel",
        TrackerName = "trackerName",
        TrackerToken = "trackerToken",
        CostType = "costType",
        CostAmount = 100,
        CostCurrency = "JPY",
        FbInstallReferrer = TestReferrer,
    });

    private string TestReferrer => string.IsNullOrEmpty(debugJson) ? testJson : debugJson;

    private void SendEvent(string? token, string role)
    {
        if (string.IsNullOrEmpty(token) || sdk == null)
            return;
        sdk.TrackEvent(token, role);
    }
}
