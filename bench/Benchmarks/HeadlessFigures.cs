using System.Diagnostics;
using System.Globalization;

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
            var host = StressFigures.HeadlessFirstLevel(crowded);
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
