using System.Diagnostics;
using System.Globalization;
using OreExpress.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `headless-figures`: wall time per headless frame (60 Hz steps, the autopilot driving) of the first level as shipped
/// and crowded as in stress-figures, and how many times faster than real time that runs: a quick figure to read
/// before and after a change to the simulation, where the BenchmarkDotNet run takes minutes.
/// </summary>
internal static class HeadlessFigures
{
    public static void Run(int frames = 3000)
    {
        foreach (var crowded in (ReadOnlySpan<bool>)[false, true])
        {
            var host = new HeadlessHost(frameDuration: 1f / 60f);
            host.Scene.RethrowExceptions = false;
            var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
            var setup = GameSetup.Build(host.Scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
            host.RunFor(4f);
            if (crowded)
            {
                var crowd = new StressFigures.Crowd(host.Scene, setup.Manager.CurrentLevel!, new GameRandom(5));
                crowd.Spawn(StressFigures.Creatures, [CreatureTemplates.Piglet, CreatureTemplates.Frog, CreatureTemplates.Bear]);
                crowd.Spawn(StressFigures.Rocks, [.. master.Ore.GetAll().Select(o => o.PrefabName).Where(n => !string.IsNullOrEmpty(n)).Distinct()]);
                crowd.Spawn(StressFigures.Props, StressFigures.StressProps);
            }
            host.RunFor(10f);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                host.Step();
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(crowded ? "crowded" : "first level")}: {ms:0.000} ms per frame, {1000.0 / 60.0 / ms:0}× real time, {bytes / (double)frames:0} bytes per frame over {frames} frames"));
        }
    }
}
