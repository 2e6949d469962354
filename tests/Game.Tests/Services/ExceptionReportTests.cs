/*
 * Checks how logged exceptions become analytics events: how a trace is split into parameters, how
 * repeats are throttled and counted, how another thread's exceptions reach the main thread, and
 * how failures during sending are kept out of the queue. Log.Exception or OnException takes the
 * error in, and a later host step turns it into events that the rig reads back. Tests wait for
 * analytics to settle first, so that startup traffic is out of the way. The log is shared by
 * services from other tests, so the tests that log through it tag their messages or allow for
 * strangers.
 */
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class ExceptionReportTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    [Fact]
    public void A_20_line_trace_gives_the_message_and_eight_trace_parameters_the_last_holding_the_rest()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        var lines = Enumerable.Range(1, 20).Select(i => $"  at Frame{i}()").ToArray();

        rig.Service.OnException("boom", string.Join("\n", lines) + "\n");
        rig.Host.Step();

        var report = Assert.Single(rig.Events("tq_exception"));
        var ps = report.GetProperty("params").EnumerateArray().ToList();
        Assert.Equal(["message", "trace1", "trace2", "trace3", "trace4", "trace5", "trace6", "trace7", "trace8"], ps.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal("boom", ps[0].GetProperty("string").GetString());
        // Index 0 is the message, so index 7 is trace7 and holds the seventh line.
        Assert.Equal("  at Frame7()", ps[7].GetProperty("string").GetString());
        // Frames 8 to 20 are joined into 192 characters, and the last parameter keeps only the
        // first 99 of them.
        var rest = string.Join("\n", lines[7..]);
        Assert.Equal(rest[..99], ps[8].GetProperty("string").GetString());
        // The trace must also be written in full form, message first, as a separate record outside
        // the event parameters.
        Assert.Contains(rig.Lines, l => l.TryGetProperty("exception", out var e) && e.GetString()!.StartsWith("boom\n  at Frame1()", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_repeated_every_frame_is_reported_once_per_period_with_a_count()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        // The random part lets the filter below pick out this error's reports alone.
        var error = new InvalidOperationException("every step " + Guid.NewGuid().ToString("N"));
        // At 60 steps a second this runs half a second past one report period, long enough for a
        // second report but not a third.
        var frames = (int)(SystemService.ExceptionReportPeriod * 60) + 30;
        for (var i = 0; i < frames; i++)
        {
            Log.Exception(error);
            rig.Host.Step();
        }

        var reports = rig.Events("tq_exception")
            .Where(e => e.GetProperty("params")[0].GetProperty("string").GetString()!.Contains(error.Message, StringComparison.Ordinal))
            .ToList();
        Assert.Equal(2, reports.Count);
        // The first report goes out at once; the second closes the period and carries the number
        // of repeats, roughly one per frame.
        var repeats = reports[1].GetProperty("params").EnumerateArray().Single(p => p.GetProperty("name").GetString() == "repeats");
        Assert.True(repeats.GetProperty("int").GetInt64() is > 500 and < 700);
        Assert.EndsWith(error.Message, rig.Service.LastError, StringComparison.Ordinal);
    }

    [Fact]
    public void Exceptions_logged_on_another_thread_while_the_main_thread_drains_are_all_reported_once()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        var tag = Guid.NewGuid().ToString("N")[..8];
        const int count = 200;
        // Holds the producer until the main thread is about to step, so that logging and draining
        // overlap.
        using var go = new ManualResetEventSlim();

        var producer = new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < count; i++)
                Log.Exception(new InvalidOperationException($"{tag} {i}"));
        });
        producer.Start();
        go.Set();
        while (producer.IsAlive)
            rig.Host.Step();
        producer.Join();
        // The producer may log after the loop's last step has drained, so one more step is needed
        // to collect the tail.
        rig.Host.Step();

        var reported = rig.Events("tq_exception")
            .Select(e => e.GetProperty("params")[0].GetProperty("string").GetString()!)
            .Where(m => m.Contains(tag, StringComparison.Ordinal))
            .ToList();
        // Comparing the whole sequence from 0 to 199 catches lost, duplicated and reordered
        // reports together.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"InvalidOperationException: {tag} {i}"), reported);
        Assert.Equal(0, rig.Service.analytics!.QueuedCount);
        Assert.Contains(tag, rig.Service.LastError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_the_adapter_logs_while_sending_is_not_reported_back_into_the_queue()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        // Swapped in only after settling, so the event sent below is the only one the adapter
        // should see.
        var failing = new FailingAdapter();
        rig.Service.analytics!.Adapter = failing;

        rig.Service.SendEvent("tq_store_review");
        // Several frames give a wrongly queued failure report time to come back round to the
        // adapter.
        rig.Host.RunFrames(3);

        Assert.Equal(1, failing.Sends);
        Assert.Equal(0, rig.Service.analytics.QueuedCount);
        // Other services left hooked by earlier tests may report the same failure, which lands here as an error.
        Assert.Contains("IOException: disk full", rig.Service.LastError);
    }

    private sealed class FailingAdapter : IAnalyticsAdapter
    {
        public int Sends { get; private set; }

        public bool Initializing => false;

        public bool Ready => true;

        /// <summary>
        /// Logs the failure instead of throwing. The counter rises before the test, so sends 1 to
        /// 49 log and the 50th is silent.
        /// </summary>
        public void SendEvent(Analytics.Event e)
        {
            // Without the guard every report would fail and report again; stop after a few to keep the test finite.
            if (++Sends < 50)
                Log.Exception(new IOException("disk full"));
        }

        public void SendUserProperty(Analytics.UserProperty property)
        {
        }
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
