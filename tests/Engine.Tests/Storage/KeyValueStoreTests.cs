/*
 * Checks that saved values survive reopening, damage and a killed process. Most tests put values
 * or raw text into prefs.json in a temporary folder, open a KeyValueStore on it and look at the
 * values, the captured log and any copy kept aside. In the file an entry is an object with one
 * member: i for an int, f for a float written as a string, s for a string. The last test starts a
 * separate writer process again and again and kills it while it saves.
 */
using System.Diagnostics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Storage;

namespace OreExpress.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ore-store-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_of_each_kind_survive_a_reopen_and_deletes_are_saved_too()
    {
        var path = Path.Combine(dir, "prefs.json");
        var store = KeyValueStore.Open(path);
        store.SetInt("CoinCount", 1234);
        store.SetFloat("volume", 0.1f);
        // Quotes, a backslash and a non-ASCII letter must be escaped and encoded correctly to come
        // back unchanged.
        store.SetString("record", "{\"a\":\"ü\\n\"}");
        store.SetInt("gone", 1);
        store.Delete("gone");
        Assert.True(store.Save());

        var again = KeyValueStore.Open(path);
        Assert.Equal(1234, again.GetInt("CoinCount"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("{\"a\":\"ü\\n\"}", again.GetString("record"));
        Assert.False(again.Has("gone"));
        Assert.Equal(7, again.GetInt("volume", 7)); // another kind under the key reads as the fallback
        again.DeleteAll();
        again.Save();
        // The empty state has to reach the disk too; if DeleteAll changed only memory, the three
        // saved entries would return here.
        Assert.Equal(0, KeyValueStore.Open(path).Count);
    }

    [Fact]
    public void An_unreadable_file_is_logged_kept_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "this is not json");
        // The file is read, and its damage logged, inside Open, so the capture has to start before
        // it.
        using var log = Log.Capture();
        var store = KeyValueStore.Open(path);
        Assert.Equal(0, store.Count);
        Assert.Single(log.AtLeast(LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal("this is not json", File.ReadAllText(aside));
    }

    // One damaged entry among good ones: the good ones stay, the bad one is logged by its key and left out, the
    // file as it was is copied aside, and the repaired file reads cleanly on the next start.
    [Theory]
    [InlineData("{\"i\": null}")]
    [InlineData("{\"i\": 1.5}")]
    [InlineData("{\"i\": \"500\"}")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("{\"i\": 1, \"s\": \"x\"}")]
    [InlineData("{\"q\": 1}")]
    [InlineData("{\"s\": 3}")]
    [InlineData("{\"s\": null}")]
    [InlineData("{\"f\": \"NaN\"}")]
    [InlineData("{\"f\": \"-Infinity\"}")]
    [InlineData("{\"f\": \"1e39\"}")]
    [InlineData("{\"f\": true}")]
    public void A_bad_entry_is_left_out_with_its_key_and_every_good_entry_is_kept(string bad)
    {
        var path = Path.Combine(dir, "prefs.json");
        // The damaged entry stands second of four, so good entries on both sides are tested. Among
        // the cases, 1e39 lies beyond the float range of about 3.4e38, and an entry with both i
        // and s names two kinds at once.
        var text = $"{{\"CoinCount\": {{\"i\": 2500}}, \"Bad\": {bad}, \"volume\": {{\"f\": \"0.5\"}}, \"name\": {{\"s\": \"ok\"}}}}";
        File.WriteAllText(path, text);
        using (var log = Log.Capture())
        {
            var store = KeyValueStore.Open(path);
            Assert.Equal(2500, store.GetInt("CoinCount"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            Assert.Equal("ok", store.GetString("name"));
            Assert.False(store.Has("Bad"));
            var error = Assert.Single(log.AtLeast(LogLevel.Error));
            Assert.Contains("\"Bad\"", error.Message, StringComparison.Ordinal);
        }
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        using var again = Log.Capture();
        // No Save is called in between, so Open itself must have rewritten the file without the
        // bad entry; otherwise this second open would log it again.
        Assert.Equal(2500, KeyValueStore.Open(path).GetInt("CoinCount"));
        Assert.Empty(again.AtLeast(LogLevel.Warning));
    }

    // Any spelling of a whole number in range is that number; a number past the int range was once clamped to
    // 2,147,483,647 coins and maxed upgrades, and is now damage like any other.
    [Theory]
    [InlineData("150", 150)]
    [InlineData("150.0", 150)]
    [InlineData("1.5e2", 150)]
    [InlineData("2.0", 2)]
    [InlineData("1e0", 1)]
    [InlineData("-0.0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648.000", int.MinValue)]
    [InlineData("99999999999", null)]
    [InlineData("-99999999999", null)]
    [InlineData("2147483648.0", null)]
    [InlineData("1e30", null)]
    [InlineData("1e400", null)]
    [InlineData("150.5", null)]
    [InlineData("1e-7", null)]
    public void A_whole_number_in_any_spelling_is_read_and_anything_else_is_left_out(string stored, int? expected)
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, $"{{\"CoinCount\": {{\"i\": {stored}}}}}");
        using var log = Log.Capture();
        var store = KeyValueStore.Open(path);
        // A null expectation means TryGetInt must return false. For example, 1.5e2 is read as 150,
        // while 2147483648.0 is whole but one past int.MaxValue and is left out.
        Assert.Equal(expected, store.TryGetInt("CoinCount", out var coins) ? coins : null);
        // An accepted spelling leaves no message naming the key and no copy aside; a rejected one
        // gives exactly one of each.
        Assert.Equal(expected == null ? 1 : 0, log.AtLeast(LogLevel.Warning).Count(e => e.Message.Contains("\"CoinCount\"", StringComparison.Ordinal)));
        Assert.Equal(expected == null ? 1 : 0, Directory.GetFiles(dir, "prefs.json.unreadable-*").Length);
    }

    [Fact]
    public void A_truncated_file_keeps_the_entries_before_the_break_and_a_repeated_key_keeps_the_last()
    {
        var path = Path.Combine(dir, "prefs.json");
        // The text ends inside c. Its number 3 is already readable, but the entry is never closed,
        // so it is dropped.
        File.WriteAllText(path, "{\"a\": {\"i\": 1}, \"a\": {\"i\": 2}, \"b\": {\"s\": \"kept\"}, \"c\": {\"i\": 3");
        using var log = Log.Capture();
        var store = KeyValueStore.Open(path);
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal("kept", store.GetString("b"));
        Assert.False(store.Has("c"));
        // The repeated key is reported as a warning and the break as an error, yet one copy aside
        // serves both.
        Assert.True(log.Contains(LogLevel.Warning, "\"a\" appears more than once"));
        Assert.True(log.Contains(LogLevel.Error, "is damaged after byte"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
    }

    // A flipped byte, a bare NaN or a brace where a comma was costs the entry it hits, not the ones after it.
    [Theory]
    [InlineData("  \"b\": {\n    \"i\": NaN\n  },")]
    [InlineData("  \"b\": {\n    \"i\": 1\n  }}")]
    [InlineData("  \"b\": {\n    \"i\": 1\n  }x")]
    [InlineData("  \"b\": {\n    \"i\u0001: 1\n  },")]
    [InlineData("  \"b\"; {\n    \"i\": 1\n  },")]
    public void Reading_goes_on_after_a_break_at_the_next_entry(string damaged)
    {
        var path = Path.Combine(dir, "prefs.json");
        // The value of c holds a comma and escaped quotes, so a search for the next entry that
        // ignored string rules could stop in the wrong place. What becomes of b is not checked,
        // because in some cases its own value is intact and the break follows it.
        File.WriteAllText(path, "{\n  \"a\": {\n    \"i\": 1\n  },\n" + damaged + "\n  \"c\": {\n    \"s\": \"x, \\\"y\\\"\"\n  },\n  \"d\": {\n    \"f\": \"0.25\"\n  }\n}");
        using var log = Log.Capture();
        var store = KeyValueStore.Open(path);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x, \"y\"", store.GetString("c"));
        Assert.Equal(0.25f, store.GetFloat("d"));
        Assert.NotEmpty(log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void An_entry_moved_aside_survives_later_writes_to_its_key_and_is_kept_once()
    {
        var path = Path.Combine(dir, "prefs.json");
        var store = KeyValueStore.Open(path);
        // A string under a key that is read as an int plays the unreadable entry. The failed read
        // leaves it in place; MoveAside takes it away.
        store.SetString("CoinCount", "lots");
        Assert.False(store.TryGetInt("CoinCount", out _));
        Assert.Equal("CoinCount.unreadable", store.MoveAside("CoinCount"));
        store.SetInt("CoinCount", 5);
        store.SetString("CoinCount", "lots");
        Assert.Equal("CoinCount.unreadable", store.MoveAside("CoinCount")); // the same value is not copied twice
        store.SetString("CoinCount", "more");
        // The first name already holds a different value, "lots", so "more" gets the suffix -2 and
        // neither is lost.
        Assert.Equal("CoinCount.unreadable-2", store.MoveAside("CoinCount"));
        // The call before this one emptied the key, so nothing is left to move and the result is
        // null.
        Assert.Null(store.MoveAside("CoinCount"));
        store.Save();
        var again = KeyValueStore.Open(path);
        Assert.Equal("lots", again.GetString("CoinCount.unreadable"));
        Assert.Equal("more", again.GetString("CoinCount.unreadable-2"));
    }

    [Fact]
    public void A_store_that_cannot_save_warns_once_until_a_save_succeeds()
    {
        // A regular file where the data folder should be: nothing can be written below it.
        var blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "");
        var store = KeyValueStore.Open(Path.Combine(blocker, "prefs.json"));
        store.SetInt("CoinCount", 1);
        // Started after Open, so only what the two saves log is counted: two failures, one
        // warning.
        using var log = Log.Capture();
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Contains("cannot be saved", log.AtLeast(LogLevel.Warning).Single().Message, StringComparison.Ordinal);
        Assert.Equal(1, store.GetInt("CoinCount"));
    }

    [Fact]
    public void Flushing_a_directory_works_on_a_real_one_and_fails_quietly_on_a_missing_one()
    {
        Assert.True(DirectorySync.Flush(dir));
        // On Windows the result is true even for a missing directory, elsewhere it is false;
        // neither may throw.
        Assert.Equal(OperatingSystem.IsWindows(), DirectorySync.Flush(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_readable_store_holding_a_written_generation()
    {
        // One file serves all 50 rounds, so each later writer starts from whatever the previous
        // kill left behind.
        var path = Path.Combine(dir, "prefs.json");
        var writer = Path.Combine(AppContext.BaseDirectory, "OreExpress.StoreWriter.dll");
        // The fixed seed repeats the same save counts on each run; the exact moment of each kill
        // still varies.
        var random = new GameRandom(20261222);
        var lastSeen = -1;
        for (var round = 0; round < 50; round++)
        {
            // The writer prints the generation of each completed save, and the test follows it
            // through the redirected output, which needs UseShellExecute off.
            var info = new ProcessStartInfo("dotnet", [writer, path]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var child = Process.Start(info)!;
            // Kill after a random number of completed saves, so the kill lands at an arbitrary point of the next one.
            var saves = random.Range(1, 12);
            for (var i = 0; i < saves; i++)
                lastSeen = int.Parse(child.StandardOutput.ReadLine()!, System.Globalization.CultureInfo.InvariantCulture);
            child.Kill();
            // Kill does not wait, so without this the process could still be ending when the store
            // is opened.
            child.WaitForExit();

            using var log = Log.Capture();
            var store = KeyValueStore.Open(path);
            Assert.Empty(log.AtLeast(LogLevel.Warning));
            var generation = store.GetInt("generation", -1);
            // The writer may finish more saves after the last line read here. With 7 read, a file
            // holding 7 or 8 is fine, while 6 would mean that a reported save was lost.
            Assert.True(generation >= lastSeen, $"round {round}: generation {generation} is older than the last completed save {lastSeen}");
            // Payload and ratio both follow from the generation, so a file mixing two saves would
            // fail here even if it parsed.
            Assert.Equal(OreExpress.StoreWriter.Program.Payload(generation), store.GetString("payload"));
            Assert.Equal(generation / 7f, store.GetFloat("ratio"));
        }
    }
}
