/*
 * Checks the queue in Analytics, which holds events and user properties until an AnalyticsAdapter
 * is attached and ready, and the JSON lines that AnalyticsSdk then writes. The sdk is a system in
 * a headless scene, so the adapter becomes ready only as the host runs frames, and what was queued
 * leaves on a later ManualUpdate. The tests read the file back to see what was delivered.
 */
using System.Text.Json;
using OreExpress.Engine.Hosting;
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();
    private readonly HeadlessHost host = new();
    private readonly AnalyticsSdk sdk;
    private readonly Analytics analytics = new(null);

    public AnalyticsTests() => sdk = host.Scene.AddSystem(new AnalyticsSdk(new ServiceSettings(dir)));

    /// <summary>
    /// Reads the file again on each access, so an assertion sees lines written since the last one.
    /// </summary>
    private List<JsonElement> Lines => JsonLinesFile.ReadAll(Path.Combine(dir, AnalyticsSdk.FileName));

    /// <summary>
    /// The order matters: a ManualUpdate made while the adapter is still initializing leaves the
    /// queue as it was.
    /// </summary>
    private void Settle(AnalyticsAdapter adapter)
    {
        Assert.True(host.RunUntil(() => !adapter.Initializing, 1f));
        analytics.ManualUpdate();
    }

    [Fact]
    public void Events_queued_before_the_adapter_arrive_in_order_once_it_is_ready()
    {
        analytics.AddEvent("tq_first_open", new Analytics.Param("install_time", 42L));
        analytics.AddEvent(Analytics.EventType.LevelStart, new Analytics.Param("total_play_time", 1.5));
        // The line comes out as level_end, so the string passed beside the event type does not
        // become the name.
        analytics.AddEvent(Analytics.EventType.LevelEnd, "ignored_name");
        // A null name takes a place in the queue, which makes the count four, but produces no
        // line.
        analytics.AddEvent((string?)null);
        var adapter = new AnalyticsAdapter(false, sdk);
        analytics.Adapter = adapter;
        analytics.ManualUpdate();
        Assert.Equal(4, analytics.QueuedCount);

        Settle(adapter);
        // Needs no further ManualUpdate: with the adapter ready, the event reaches the file and
        // the queue stays empty.
        analytics.AddEvent("tq_store_review");

        Assert.True(adapter.Ready);
        Assert.Equal(["tq_first_open", "level_start", "level_end", "tq_store_review"], Lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(42, Lines[0].GetProperty("params")[0].GetProperty("int").GetInt64());
        Assert.Equal(1.5, Lines[1].GetProperty("params")[0].GetProperty("float").GetDouble());
        Assert.Equal(0, analytics.QueuedCount);
    }

    [Fact]
    public void A_dummy_adapter_drains_and_drops_everything()
    {
        analytics.SetUserProperty([new("start_version", "1.0")]);
        analytics.AddEvent("before");
        analytics.Adapter = new AnalyticsAdapter(true, sdk);
        host.RunFrames(AnalyticsSdk.CheckFrames + 1);
        analytics.ManualUpdate();
        analytics.AddEvent("after");

        // Both checks are needed: an empty file alone could also mean that the events were still
        // waiting.
        Assert.Equal(0, analytics.QueuedCount);
        Assert.Empty(Lines);
    }

    [Theory]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(98, 98)]
    public void A_string_parameter_is_cut_to_99_characters(int length, int expected)
    {
        var param = new Analytics.Param("arg", new string('x', length));
        // 150 characters are cut to 99, while 99 and 98 pass unchanged. A null string is stored as
        // empty.
        Assert.Equal(expected, param.StringValue!.Length);
        Assert.Equal("", new Analytics.Param(Analytics.ParamType.AdSource, (string?)null).StringValue);
    }

    [Fact]
    public void User_properties_are_delivered_once_as_the_union_of_the_calls_before_readiness()
    {
        analytics.SetUserProperty([new("start_version", "1.0"), new("test_group_0", "old")]);
        // The later value of test_group_0 replaces "old" but keeps its first position, and
        // start_version survives from the first call.
        analytics.SetUserProperty([new("test_group_0", "Example_on"), new("test_group_1", "")]);
        var adapter = new AnalyticsAdapter(false, sdk);
        analytics.Adapter = adapter;
        Settle(adapter);
        // The three pairs have already been delivered, so this one must not appear even after
        // another update.
        analytics.SetUserProperty([new("late", "x")]);
        analytics.ManualUpdate();

        var pairs = Lines.Select(l => (l.GetProperty("user_property").GetString(), l.GetProperty("value").GetString()));
        Assert.Equal([("start_version", "1.0"), ("test_group_0", "Example_on"), ("test_group_1", "")], pairs);
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
