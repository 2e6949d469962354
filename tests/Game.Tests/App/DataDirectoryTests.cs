/*
 * Checks that the game keeps working when files in its data directory cannot be opened or written.
 * Each test has its own temporary directory, which Dispose deletes, and provokes the failure by
 * creating a folder where the program expects a file. Log.Capture collects the warnings for the
 * assertions.
 */
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Game.Tests.App;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ore-data-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_log_file_that_cannot_open_goes_to_the_console_and_the_saves_still_read_and_write()
    {
        Directory.CreateDirectory(Path.Combine(dir, "log.txt")); // a folder where the log file belongs
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"CoinCount\": {\"i\": 10000}, \"PlayerUpgrade_0\": {\"i\": 3}}");
        using var log = Log.Capture();

        var fileLog = OreExpress.App.Program.OpenFileLog(dir);
        var store = OreExpress.App.Program.OpenStore(dir);

        Assert.Null(fileLog);
        Assert.True(log.Contains(LogLevel.Warning, "the log goes to the console only"));
        Assert.Equal(10000, store.GetInt("CoinCount"));
        Assert.Equal(3, store.GetInt("PlayerUpgrade_0"));
        store.SetInt("CoinCount", 20000);
        Assert.True(store.Save());
        // A newly opened store reads from disk, which proves that Save reached the file.
        Assert.Equal(20000, OreExpress.App.Program.OpenStore(dir).GetInt("CoinCount"));
    }

    [Fact]
    public void Where_nothing_can_be_written_the_readable_save_is_played_and_the_failure_warned_once()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"CoinCount\": {\"i\": 777}, \"PlayerUpgrade_1\": {\"i\": 2}}");
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp")); // every save's temporary file is refused
        using var log = Log.Capture();
        var rig = new OreExpress.Game.Tests.Game.GameRig(OreExpress.App.Program.OpenStore(dir));
        rig.Host.RunFrames(3);
        rig.Level.DebugAddCoin(100);
        // A second change, so that a warning repeated for each failed save would show up. The
        // level still counts on in memory: 777 + 200 = 977.
        rig.Level.DebugAddCoin(100);

        Assert.Equal(977, rig.Level.currentCoinCount);
        Assert.Equal(2, rig.Level.upgradeLevels[OreExpress.MasterData.UpgradeMasterData.Type.Acceleration]);
        Assert.Single(log.AtLeast(LogLevel.Warning), e => e.Message.Contains("cannot be saved", StringComparison.Ordinal));
        // The failed saves must leave the old file intact and readable.
        Assert.Equal(777, OreExpress.App.Program.OpenStore(dir).GetInt("CoinCount"));
    }
}
