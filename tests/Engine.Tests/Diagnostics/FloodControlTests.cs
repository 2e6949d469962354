/*
 * Checks that a message repeated in quick succession is held back, first on RepeatGate with times
 * passed in by hand, then through Log with a sink and a capture side by side. Pass returns -1 for
 * a held message, otherwise the number held since it last passed.
 */
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Tests.Diagnostics;

public sealed class FloodControlTests
{
    [Fact]
    public void A_repeated_message_passes_once_per_period_with_the_count_held_back()
    {
        var gate = new RepeatGate(10, capacity: 4);
        Assert.Equal(0, gate.Pass("boom", 0));
        // These times run from 0.02 to 9.98, all within the period of 10.
        for (var i = 1; i <= 499; i++)
            Assert.Equal(-1, gate.Pass("boom", i * 0.02));
        Assert.Equal(0, gate.Pass("other", 1)); // each message has its own period
        Assert.Equal(499, gate.Pass("boom", 10));
        Assert.Equal(-1, gate.Pass("boom", 19.9));
        // The period restarted at 10, so the call at 19.9 was held and is the 1 reported here.
        Assert.Equal(1, gate.Pass("boom", 20));
        // Many different messages keep the memory bounded; they all pass.
        for (var i = 0; i < 100; i++)
            Assert.Equal(0, gate.Pass("m" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 21));
    }

    [Fact]
    public void The_sinks_write_an_exception_repeated_every_step_once_while_captures_see_every_one()
    {
        var sink = new Lines();
        // Log is static and shared, so the unique tag keeps entries from elsewhere out of both
        // counts.
        var tag = Guid.NewGuid().ToString("N");
        Log.AddSink(sink);
        try
        {
            using var capture = Log.Capture();
            var error = new InvalidOperationException("NaN speed " + tag);
            for (var i = 0; i < 1000; i++)
                Log.Exception(error);
            Assert.Equal(1000, capture.Entries.Count(e => e.Message.Contains(tag, StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Single(sink.Written, m => m.Contains(tag, StringComparison.Ordinal));
    }

    private sealed class Lines : ILogSink
    {
        public List<string> Written { get; } = [];

        public void Write(LogEntry entry) => Written.Add(entry.Message);
    }
}
