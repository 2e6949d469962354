/*
 * Checks log rotation by opening a FileLogSink on one path three times, inside a uniquely named
 * temporary folder that Dispose deletes.
 */
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ore-express-log-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Each_run_keeps_the_previous_runs_log_beside_its_own()
    {
        var path = Path.Combine(dir, "log.txt");
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Info, run + " run", "", null, null));
        }
        Assert.EndsWith("third run", File.ReadAllText(path).TrimEnd(), StringComparison.Ordinal);
        Assert.EndsWith("second run", File.ReadAllText(Path.Combine(dir, "log.1.txt")).TrimEnd(), StringComparison.Ordinal);
        // Three runs leave two files, since one previous log is kept: the third run's rotation
        // drops the first run's text.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }
}
