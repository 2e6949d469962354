/*
 * Checks what the service reports when a level ends, fails or is replayed. Each test starts the
 * services, waits until analytics has settled, calls the report methods and steps a frame before
 * it reads the recorded events. Analytics events come from the rig, while attribution events are
 * read from the SDK's JSON Lines file in the data directory. The last argument of every report
 * call decides whether anything is sent.
 */
using System.Text.Json;
using OreExpress.Platform;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class LevelReportTests : IDisposable
{
    private static readonly Dictionary<string, string> tokens = new()
    {
        ["adjustAppToken"] = "app",
        ["adjustLevelStartEventToken"] = "s",
        ["adjustLevelEndEventToken"] = "e",
        ["adjustLevelLoopEventToken"] = "l",
    };

    private readonly string dir = ServicesRig.NewDataDir();

    /// <summary>
    /// Each parameter is an object with its name and a value under a typed member such as "int" or
    /// "float", so a test has to ask for the right one.
    /// </summary>
    private static Dictionary<string, JsonElement> Params(JsonElement e) =>
        e.GetProperty("params").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p);

    /// <summary>
    /// Lines without an "event" member are other kinds of record and are passed over.
    /// </summary>
    private List<string?> AttributionEvents() =>
        [.. JsonLinesFile.ReadAll(Path.Combine(dir, AttributionSdk.FileName)).Where(l => l.TryGetProperty("event", out _)).Select(l => l.GetProperty("event").GetString())];

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_level_end_reports_its_time_frames_and_world_wave_with_the_attribution_events_only_when_asked(bool looped, bool send)
    {
        using var rig = new ServicesRig(dir, settings: tokens);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        rig.Service.OnLevelStart(0, 1, true, false);
        rig.Host.RunFor(2f);
        rig.Service.OnLevelEnd(2, 5, looped, send);
        rig.Host.Step();

        var ends = rig.Events("level_end");
        Assert.Equal(send ? 1 : 0, ends.Count);
        // A looped level adds level_loop after level_end. With send off, only the level_start from
        // the earlier call remains.
        Assert.Equal(send ? (looped ? ["level_start", "level_end", "level_loop"] : ["level_start", "level_end"]) : ["level_start"], AttributionEvents());
        if (!send)
            return;
        var p = Params(ends[0]);
        // World and wave share one number, world * 100 + wave: 2 and 5 give 205, and in the next
        // test 1 and 3 give 103.
        Assert.Equal(205, p["world_wave"].GetProperty("int").GetInt64());
        Assert.Equal(looped ? 1 : 0, p["level_looped"].GetProperty("int").GetInt64());
        Assert.Equal(2.0, p["level_time"].GetProperty("float").GetDouble(), 1);
        // The average is in seconds per frame, and the host steps at 60 frames a second.
        Assert.Equal(1 / 60.0, p["avg_frame_time"].GetProperty("float").GetDouble(), 4);
        Assert.True(p["total_play_time"].GetProperty("float").GetDouble() >= 2);
    }

    [Theory]
    [InlineData("tq_level_fail")]
    [InlineData("tq_past_level_end")]
    [InlineData("tq_past_level_fail")]
    public void Failures_and_replays_report_their_custom_event_without_attribution(string name)
    {
        using var rig = new ServicesRig(dir, settings: tokens);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        Action<int, int, bool> report = name switch
        {
            "tq_level_fail" => rig.Service.OnLevelFail,
            "tq_past_level_end" => rig.Service.OnPastLevelEnd,
            _ => rig.Service.OnPastLevelFail,
        };
        // The call with false must leave no trace, so that the single event found below belongs to
        // the second call.
        report(1, 3, false);
        report(1, 3, true);
        rig.Host.Step();

        var e = Assert.Single(rig.Events(name));
        Assert.Equal(["level_time", "avg_frame_time", "total_play_time", "world_wave"], Params(e).Keys);
        Assert.Equal(103, Params(e)["world_wave"].GetProperty("int").GetInt64());
        // Attribution tokens are configured here too, so an empty list shows that these reports do
        // not go to attribution at all.
        Assert.Empty(AttributionEvents());
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
