/*
 * Runs a host's frames one by one and boils their wall times down to a mean and a 95th percentile,
 * with the bytes allocated per frame.
 */
using System.Diagnostics;
using OreExpress.Engine.Hosting;

namespace OreExpress.Benchmarks;

/// <summary>Times whole window frames (simulation, drawing, presenting) after a warm-up, for the figure commands.</summary>
internal static class WindowFrameTimer
{
    public readonly record struct Figures(double MeanMs, double P95Ms, double BytesPerFrame);

    public static Figures Measure(WindowHost host, int warmup, int frames)
    {
        for (var i = 0; i < warmup; i++)
            host.RunFrame();
        var times = new double[frames];
        // First read once the times array exists, so that array is not charged to the frames.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        // The percentile needs the ascending sort above: 200 frames read index 190. An empty run
        // throws in Average.
        return new Figures(times.Average(), times[(int)(frames * 0.95)], bytes / (double)frames);
    }
}
