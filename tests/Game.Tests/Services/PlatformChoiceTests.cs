/*
 * Swaps the analytics and attribution SDKs on a composed service for recording ones, or for none,
 * and checks where the calls end up. The swap comes before ManualStart, because starting up
 * already sends events. Frames then have to run before the results are read. The recording classes
 * at the end keep just what the assertions need.
 */
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>The services reach analytics and attribution only through the SDKs the composition hands them.</summary>
[Collection(ServicesCollection.Name)]
public sealed class PlatformChoiceTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    [Fact]
    public void Events_exceptions_and_attribution_go_to_the_sdks_given_at_composition()
    {
        using var rig = new ServicesRig(dir, settings: new Dictionary<string, string> { ["adjustAppToken"] = "app", ["adjustLevelStartEventToken"] = "start" });
        var analytics = new RecordingAnalytics();
        var attribution = new RecordingAttribution();
        // Both are in place before the start, so that startup events such as tq_first_open reach
        // the recorder too.
        rig.Service.analyticsSdk = analytics;
        rig.Service.cpiTestKit!.adjust!.sdk = attribution;

        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        rig.Service.adjust!.OnLevelStart();
        using (Log.Capture())
            Log.Exception(new InvalidOperationException("boom"));
        rig.Host.Step();

        Assert.Equal("app", attribution.AppToken);
        // The recorder keeps the role, not the token, so this reads level_start although the
        // configured token is "start".
        Assert.Equal(["level_start"], attribution.Roles);
        Assert.Contains("tq_first_open", analytics.Events);
        Assert.Contains("tq_exception", analytics.Events);
        Assert.Contains(analytics.Exceptions, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.False(File.Exists(rig.AnalyticsPath), "the desktop stand-in was not used");
    }

    [Fact]
    public void Without_sdks_the_services_start_and_drop_what_they_would_send()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.analyticsSdk = null;
        rig.Service.cpiTestKit!.adjust!.sdk = null;
        using var log = Log.Capture();

        rig.Service.ManualStart([], null);
        // A fixed number of frames, because the adapter is still not ready afterwards and its
        // readiness gives nothing to wait for.
        rig.Host.RunFrames(5);
        // With no SDK this must return without throwing; the warning checked below is the only
        // sign of it.
        rig.Service.adjust!.OnLevelStart();

        Assert.True(log.Contains(LogLevel.Warning, "Analytics: no SDK is set up"));
        Assert.True(log.Contains(LogLevel.Warning, "Attribution: no SDK is set up"));
        Assert.False(rig.Service.analyticsAdapter!.Ready);
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);

    /// <summary>
    /// Answers the dependency check inside the call, so startup does not have to wait for it. Of an
    /// event it keeps the name and drops the parameters.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalyticsSdk
    {
        public List<string> Events { get; } = [];

        public List<string> Exceptions { get; } = [];

        public void CheckDependencies(Action<AnalyticsDependencyStatus> done) => done(AnalyticsDependencyStatus.Available);

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters) => Events.Add(name);

        public void SetUserProperty(string key, string value)
        {
        }

        public void RecordException(string message)
        {
            // List<T> does not support concurrent writers; the lock allows exceptions to be
            // recorded from several threads.
            lock (Exceptions)
                Exceptions.Add(message);
        }
    }

    private sealed class RecordingAttribution : IAttributionSdk
    {
        public string? AppToken { get; private set; }

        public List<string> Roles { get; } = [];

        public bool Started { get; private set; }

        public void Start(string? appToken, string? fbAppId, Action<AttributionData>? attributionChanged = null)
        {
            Started = true;
            AppToken = appToken;
        }

        public void TrackEvent(string token, string role) => Roles.Add(role);

        public void TrackAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement)
        {
        }

        public void RequestTrackingAuthorizationStatus()
        {
        }
    }
}
