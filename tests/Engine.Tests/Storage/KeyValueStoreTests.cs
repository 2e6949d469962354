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
        Assert.Equal(0, KeyValueStore.Open(path).Count);
    }

    [Fact]
    public void An_unreadable_file_is_logged_moved_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{ this is not json");
        using var log = Log.Capture();
        var store = KeyValueStore.Open(path);
        Assert.Equal(0, store.Count);
        Assert.Single(log.AtLeast(LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.unreadable-*"));
        Assert.Equal("{ this is not json", File.ReadAllText(aside));
    }

    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_readable_store_holding_a_written_generation()
    {
        var path = Path.Combine(dir, "prefs.json");
        var writer = Path.Combine(AppContext.BaseDirectory, "OreExpress.StoreWriter.dll");
        var random = new GameRandom(20261222);
        var lastSeen = -1;
        for (var round = 0; round < 50; round++)
        {
            var info = new ProcessStartInfo("dotnet", [writer, path]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var child = Process.Start(info)!;
            // Kill after a random number of completed saves, so the kill lands at an arbitrary point of the next one.
            var saves = random.Range(1, 12);
            for (var i = 0; i < saves; i++)
                lastSeen = int.Parse(child.StandardOutput.ReadLine()!, System.Globalization.CultureInfo.InvariantCulture);
            child.Kill();
            child.WaitForExit();

            using var log = Log.Capture();
            var store = KeyValueStore.Open(path);
            Assert.Empty(log.AtLeast(LogLevel.Warning));
            var generation = store.GetInt("generation", -1);
            Assert.True(generation >= lastSeen, $"round {round}: generation {generation} is older than the last completed save {lastSeen}");
            Assert.Equal(OreExpress.StoreWriter.Program.Payload(generation), store.GetString("payload"));
            Assert.Equal(generation / 7f, store.GetFloat("ratio"));
        }
    }
}
