/*
 * Checks which log entries reach the player's console and which only reach a sink that takes
 * everything. Four entries of different kinds go through the static Log to both sinks at once, and
 * the test then compares what each one received. Since Log is shared by the whole process, the
 * entries carry a tag of their own and the sinks are removed again at the end.
 */
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Tests.Diagnostics;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void The_players_console_shows_warnings_and_errors_but_leaves_quiet_warnings_and_notes_to_the_log_file()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var console = new ConsoleLogSink(LogLevel.Warning, output, error);
        var file = new List<LogEntry>();
        var everything = new Sink(file.Add);
        Log.AddSink(console);
        Log.AddSink(everything);
        try
        {
            // Tests running in parallel may log to these sinks too; filtering by a fresh tag keeps
            // their entries out of the counts.
            var tag = Guid.NewGuid().ToString("N");
            Log.Info("a note " + tag);
            Log.QuietWarning("a developer's warning " + tag);
            Log.Warning("a warning " + tag);
            Log.Error("an error " + tag);

            var shown = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(tag, StringComparison.Ordinal)).ToList();
            Assert.Equal(2, shown.Count);
            Assert.Contains("a warning", shown[0], StringComparison.Ordinal);
            Assert.Contains("an error", shown[1], StringComparison.Ordinal);
            Assert.DoesNotContain(tag, output.ToString(), StringComparison.Ordinal);
            var kept = file.Where(e => e.Message.Contains(tag, StringComparison.Ordinal)).ToList();
            Assert.Equal(4, kept.Count);
            // The second entry is the quiet warning: its level is still Warning, so the console
            // must have held it back by the Quiet flag, not by the threshold.
            Assert.Equal((LogLevel.Warning, true), (kept[1].Level, kept[1].Quiet));
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(everything);
        }
    }

    private sealed class Sink(Action<LogEntry> write) : ILogSink
    {
        public void Write(LogEntry entry) => write(entry);
    }
}
