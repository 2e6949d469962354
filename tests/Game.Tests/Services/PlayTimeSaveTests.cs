using OreExpress.Engine.Storage;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>A crash (no shutdown save) used to lose all play since the last level event: 454 s of play read back as 65.5 s.</summary>
[Collection(ServicesCollection.Name)]
public sealed class PlayTimeSaveTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    public void Dispose() => ServicesRig.DeleteDir(dir);

    [Fact]
    public void Play_time_reaches_the_disk_every_few_seconds_without_a_save_of_its_own()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        var start = rig.Service.saveData.totalPlayTime;
        var writes = 0;
        string? last = null;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            rig.Host.Step();
            var text = File.Exists(rig.Store.FilePath) ? File.ReadAllText(rig.Store.FilePath) : "";
            if (text != last)
                writes++;
            last = text;
        }
        // As a kill -9 would leave it: read the file, never the live store.
        var onDisk = SaveDataJson.Read(KeyValueStore.Open(rig.Store.FilePath!).GetString(SystemService.SaveKey), [], out _).totalPlayTime;
        var played = rig.Service.saveData.totalPlayTime;
        Assert.InRange(played - start, 29.9, 30.1);
        Assert.InRange(played - onDisk, 0, SystemService.PlayTimeSaveSeconds + 0.1);
        Assert.InRange(writes, 5, 7); // coalesced: one write every five seconds, not one a frame
    }
}
