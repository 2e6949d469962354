/*
 * Checks the queued JSON Lines writer: order, rotation at a size cap, and appends from several
 * threads. Burst appends numbered records and Numbers parses them back, so a lost, repeated or
 * torn line shows up as a wrong sequence or a parse error. Lines wait for a background writer, so
 * a test has to flush before it reads.
 */
using OreExpress.Platform;

namespace OreExpress.Game.Tests.Services;

public sealed class JsonLinesFileTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static void Burst(JsonLinesFile file, int count, int from = 0)
    {
        for (var i = from; i < from + count; i++)
        {
            // A for loop shares one variable between its passes; the copy gives each callback its
            // own number even if it runs later.
            var n = i;
            Assert.True(file.Append(w => w.WriteNumber("n", n)));
        }
    }

    /// <summary>
    /// A file not yet created counts as empty, so this can be called before the first write.
    /// </summary>
    private static List<int> Numbers(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32())] : [];

    [Fact]
    public void A_burst_is_queued_for_the_writer_and_reaches_the_file_in_order_on_flush()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "events.jsonl");
        // A writer that would gather for an hour: nothing may reach the disk on the callers' thread.
        var file = new JsonLinesFile(path, batchInterval: TimeSpan.FromHours(1));

        Burst(file, 1000);
        Assert.Empty(Numbers(path));

        // What the way out runs.
        JsonLinesFile.FlushAll();
        Assert.Equal(Enumerable.Range(0, 1000), Numbers(path));

        Burst(file, 5, from: 1000);
        file.Flush();
        Assert.Equal(Enumerable.Range(0, 1005), Numbers(path));
    }

    [Fact]
    public void At_the_cap_the_file_moves_aside_and_neither_file_passes_it()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "events.jsonl");
        var file = new JsonLinesFile(path, maxBytes: 4096);

        // A thousand lines of about ten bytes come to more than twice the cap, so the file rotates
        // more than once and the oldest lines are lost. The checks below therefore start at
        // older[0], not at 0.
        Burst(file, 1000);
        file.Flush();

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(file.RotatedPath).Length, 1, 4096);
        // The newest lines are kept, and the two files join without a gap.
        var older = Numbers(file.RotatedPath);
        var newer = Numbers(path);
        Assert.Equal(999, newer[^1]);
        Assert.Equal(Enumerable.Range(older[0], older.Count + newer.Count), older.Concat(newer));
    }

    [Fact]
    public void Lines_from_many_threads_never_interleave()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "events.jsonl");
        var file = new JsonLinesFile(path);

        // Thread t writes t * 100 up to t * 100 + 99. The order between threads is open, so the
        // numbers are sorted before they are compared with 0 to 799.
        Parallel.For(0, 8, t => Burst(file, 100, from: t * 100));
        file.Flush();

        Assert.Equal(Enumerable.Range(0, 800), Numbers(path).Order());
    }
}
