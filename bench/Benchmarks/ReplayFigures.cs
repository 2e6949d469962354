/*
 * Records an autoplayed session into memory through a recorder installed as the host's driver,
 * then plays the same bytes back, timing both halves with one stopwatch. The two halves share the
 * master data but use separate folders under one temporary directory. Playback depends on the
 * recording having been finished first.
 */
using System.Diagnostics;
using System.Globalization;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using OreExpress.Replays;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `replay-figures`: the bot's first two minutes of the first level recorded headless — the file's size per minute of
/// play and what recording adds to a frame — then played back headless, and how many times faster than real time that runs.
/// </summary>
internal static class ReplayFigures
{
    public static void Run(float seconds = 120f)
    {
        var dir = Directory.CreateTempSubdirectory("ore-replay-figures-").FullName;
        try
        {
            var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
            var settings = new ServiceSettings(Path.Combine(dir, "recorded"));
            var host = new HeadlessHost(seed: 9, store: KeyValueStore.InMemory());
            host.Scene.RethrowExceptions = false;
            var options = new GameOptions { Autoplay = true };
            // The store snapshot is taken before the game is composed on the scene, so the header
            // holds the state the session starts from.
            var header = SessionRecordings.Header(host.Scene, options, settings, host.Scene.Store.Snapshot(), SystemService.AppVersion);
            var setup = GameSetup.Compose(host.Scene, master, settings, options);
            using var file = new MemoryStream();
            var recorder = new ReplayRecorder(file, header, new GameStateHash(setup.Manager));
            host.Driver = recorder;
            // Holds the starting count first and the difference after the run; allocations on
            // other threads are not included.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.RunFor(seconds);
            var recordMs = sw.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Finishing comes after both readings, so its time and allocations stay out of the
            // per-frame figures, while the file length printed below is read after it.
            recorder.Finish(host.Scene);
            var frames = recorder.Frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"recorded: {frames} frames, {file.Length / (seconds / 60.0) / 1024.0:0.0} KB per minute of play, {recordMs / frames:0.000} ms a frame with recording ({bytes / (double)frames:0} bytes a frame, the game's own included)"));

            var player = ReplayPlayer.FromBytes(file.ToArray(), "figures");
            sw.Restart();
            var result = ReplayPlayback.Headless(player, master, Path.Combine(dir, "played"));
            var playMs = sw.Elapsed.TotalMilliseconds;
            // Speed is game time over wall time: 120 s played back in 4,000 ms prints 30×. Both
            // figures divide by or use the recorded length, not how far playback got.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"played back: {result.Outcome}, {playMs / frames:0.000} ms a frame, {seconds * 1000.0 / playMs:0}× real time (composition included)"));
        }
        finally
        {
            // Runs even when recording or playback throws, and removes the folder with its
            // contents.
            Directory.Delete(dir, true);
        }
    }
}
