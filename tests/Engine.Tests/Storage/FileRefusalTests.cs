/*
 * Checks that storage and resource code refuses files that would block it, flood the memory or
 * lead a write elsewhere, and that what was there stays untouched. Each test works in its own
 * temporary directory. Plant puts an odd object at a path, the code under test opens or saves
 * there, and Describe or a read of the link's target shows whether anything changed. The last
 * tests cover the lock that gives a data directory one holder at a time.
 */
using System.Diagnostics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;

namespace OreExpress.Engine.Tests.Storage;

/// <summary>What the data directory may hold that is not a file the game wrote: devices, pipes, links, huge files.</summary>
public sealed class FileRefusalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ore-refuse-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The first value is the kind that Plant creates and Describe must report again afterwards;
    /// the second is a fragment of the logged error. A new kind needs a case in both methods.
    /// </summary>
    public static TheoryData<string, string> NotAStoreFile => new()
    {
        { "link to /dev/zero", "character device" },
        { "fifo", "pipe" },
        { "17 MB", "larger than 16 MB" },
        { "folder", "folder" },
    };

    // Each would have filled the memory, blocked the start for ever, or been read as an empty store and overwritten.
    [Theory]
    [MemberData(nameof(NotAStoreFile))]
    public async Task The_store_refuses_what_is_not_a_regular_file_of_a_sane_size_and_never_overwrites_it(string kind, string message)
    {
        // The planted objects need mkfifo and /dev/zero; on other systems the test returns at
        // once.
        if (!OperatingSystem.IsLinux())
            return;
        var path = Path.Combine(dir, "prefs.json");
        Plant(kind, path);
        using var log = Log.Capture();
        // A blocked open times out here instead of hanging the suite.
        var store = await Task.Run(() => KeyValueStore.Open(path)).WaitAsync(TimeSpan.FromSeconds(20));
        // A refused file does not make Open throw: the store comes up empty and usable in memory,
        // and the reason goes to the log.
        Assert.Equal(0, store.Count);
        Assert.Contains(log.AtLeast(LogLevel.Error), e => e.Message.Contains(message, StringComparison.Ordinal));
        store.SetInt("CoinCount", 5);
        // Had this save succeeded, a single coin entry would have replaced a file that was never
        // read.
        Assert.False(store.Save());
        Assert.Equal(kind, Describe(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public async Task An_asset_that_is_a_pipe_or_too_large_is_refused_with_its_name_and_never_blocks()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var assets = Directory.CreateDirectory(Path.Combine(dir, "assets")).FullName;
        Plant("fifo", Path.Combine(assets, "pipe.json"));
        // One byte over the cap is the smallest size that must be refused.
        using (var big = File.Create(Path.Combine(assets, "big.bytes")))
            big.SetLength(BoundedFile.AssetCap + 1);
        var store = new ResourceStore(assets);
        // Assert.Throws runs inside the task, so an open that waited for a writer on the pipe
        // would end as a timeout after 20 seconds.
        var pipe = await Task.Run(() => Assert.Throws<FileRefusedException>(() => store.LoadText("pipe.json"))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("pipe", pipe.Message, StringComparison.Ordinal);
        Assert.Contains("larger than 64 MB", Assert.Throws<FileRefusedException>(() => store.LoadBytes("big.bytes")).Message, StringComparison.Ordinal);
        // What is handed by path to the native library (fonts, textures, the window icon) is looked at first.
        Assert.False(BoundedFile.CanRead(Path.Combine(assets, "pipe.json"), BoundedFile.AssetCap, out var why));
        Assert.Contains("pipe", why, StringComparison.Ordinal);
        Assert.False(BoundedFile.CanRead(Path.Combine(assets, "big.bytes"), BoundedFile.AssetCap, out _));
    }

    // A planted link at the temporary name used to send the whole store into the file it pointed to.
    [Fact]
    public void A_link_planted_at_the_temporary_name_is_replaced_never_written_through()
    {
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "precious");
        var path = Path.Combine(dir, "prefs.json");
        File.CreateSymbolicLink(path + ".tmp", outside);
        var store = KeyValueStore.Open(path);
        store.SetInt("CoinCount", 150);
        // Refusing is not enough here: the link must give way and prefs.json must still be
        // written.
        Assert.True(store.Save());
        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Equal(150, KeyValueStore.Open(path).GetInt("CoinCount"));
        // LinkTarget is non-null for a link, so neither a leftover file nor a leftover link
        // passes.
        Assert.False(File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget != null);
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temporary_file_and_the_old_file_stands()
    {
        var path = Path.Combine(dir, "prefs.json");
        var store = KeyValueStore.Open(path);
        store.SetInt("CoinCount", 1);
        Assert.True(store.Save());
        // The rename cannot replace a folder that holds something: the write itself succeeded, the step after it fails.
        File.Delete(path);
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        store.SetInt("CoinCount", 2);
        // Capturing starts after the first save, so the single entry counted below belongs to the
        // failed one.
        using var log = Log.Capture();
        Assert.False(store.Save());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Single(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Appending_refuses_a_link_and_leaves_its_target_alone()
    {
        var outside = Path.Combine(dir, "outside.jsonl");
        File.WriteAllText(outside, "");
        var link = Path.Combine(dir, "analytics.jsonl");
        File.CreateSymbolicLink(link, outside);
        Assert.Contains("is a link", Assert.Throws<FileRefusedException>(() => BoundedFile.OpenAppend(link)).Message, StringComparison.Ordinal);
        Assert.Equal("", File.ReadAllText(outside));
        // With nothing at the path, the file is created. The block closes the stream before the
        // content is read back.
        using (var own = BoundedFile.OpenAppend(Path.Combine(dir, "own.jsonl")))
            own.WriteByte((byte)'x');
        Assert.Equal("x", File.ReadAllText(Path.Combine(dir, "own.jsonl")));
    }

    [Fact]
    public void One_process_holds_the_data_directory_until_it_lets_go()
    {
        var first = DataDirectoryLock.TryTake(dir, out _, out _);
        Assert.NotNull(first);
        // A second take gives null even from the same process; held and reason then carry the
        // cause.
        Assert.Null(DataDirectoryLock.TryTake(dir, out var reason, out var held));
        Assert.True(held);
        Assert.Contains("already running with the data directory " + dir, reason, StringComparison.Ordinal);
        first.Dispose();
        using var second = DataDirectoryLock.TryTake(dir, out _, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_link_planted_at_the_lock_file_is_replaced_and_its_target_left_alone()
    {
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "precious");
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, DataDirectoryLock.FileName), outside);
        using var taken = DataDirectoryLock.TryTake(data, out _, out _);
        Assert.NotNull(taken);
        Assert.Equal("precious", File.ReadAllText(outside));
        // A null LinkTarget shows that the name no longer belongs to the link.
        Assert.Null(new FileInfo(Path.Combine(data, DataDirectoryLock.FileName)).LinkTarget);
    }

    private static void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // Waiting for mkfifo to exit makes sure the pipe exists before the test opens it.
            case "fifo":
                using (var p = Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                break;
            case "17 MB":
                // Still valid JSON, padded with 17 << 20 = 17,825,792 spaces against a limit of 16
                // << 20 = 16,777,216, so size is the only ground for refusing it.
                File.WriteAllText(path, "{\"CoinCount\": {\"i\": 1}" + new string(' ', 17 << 20) + "}");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>
    /// The order of the checks matters. The link comes first because later checks could see its
    /// target instead, and the folder comes before the size because FileInfo.Length throws for a
    /// folder. A non-null Kind is then taken as the pipe, and "changed" matches no planted kind, so
    /// it fails the comparison.
    /// </summary>
    private static string Describe(string path)
    {
        if (new FileInfo(path).LinkTarget == "/dev/zero")
            return "link to /dev/zero";
        if (Directory.Exists(path))
            return "folder";
        return BoundedFile.Kind(path) != null ? "fifo" : new FileInfo(path).Length > 16 << 20 ? "17 MB" : "changed";
    }
}
