using System.Diagnostics;
using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Replays;

namespace OreExpress.Benchmarks;

/// <summary>
/// `headless-figures [--frames N] [--by-piece]`: wall time per headless frame (60 Hz steps, the autopilot driving) of
/// the first level as shipped and crowded as in stress-figures, and how many times faster than real time that runs: a
/// quick figure to read before and after a change to the simulation, where the BenchmarkDotNet run takes minutes.
/// Each case ends with the scene's state hash, the same from run to run while a change leaves the play alone.
/// The crowded level runs for three seconds first, unmeasured, so the runtime has compiled the code the figures time.
/// With --by-piece a second run of the same frames charges each callback, system pass and physics phase its own
/// time (a <see cref="Scene.Probe"/>), to show where the frame goes; the probe's own cost inflates that run a little.
/// </summary>
internal static class HeadlessFigures
{
    public static void Run(string[] args)
    {
        var frames = 3000;
        var byPiece = false;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length)
                frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--by-piece")
                byPiece = true;
        }
        // A throwaway run first, so the figures time the runtime's optimised code and not its tiering: without it
        // the first case's frames were up to twice as slow as the same frames run again.
        var warm = StressFigures.HeadlessFirstLevel(crowded: true);
        var warmClock = Stopwatch.StartNew();
        while (warmClock.Elapsed.TotalSeconds < 3)
            warm.Step();
        foreach (var crowded in (ReadOnlySpan<bool>)[false, true])
        {
            var name = crowded ? "crowded" : "first level";
            var host = StressFigures.HeadlessFirstLevel(crowded);
            host.RunFor(10f);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                host.Step();
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The scene's hash tells whether a change to the simulation changed what happened in these frames.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {ms:0.000} ms per frame, {1000.0 / 60.0 / ms:0}× real time, {bytes / (double)frames:0} bytes per frame over {frames} frames, state {SceneStateHash.Compute(host.Scene):x16}"));
            if (!byPiece)
                continue;
            var probe = new TimeProbe();
            host.Scene.Probe = probe;
            sw.Restart();
            for (var i = 0; i < frames; i++)
                host.Step();
            var probed = sw.Elapsed.TotalMilliseconds / frames;
            host.Scene.Probe = null;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name} with the probe: {probed:0.000} ms per frame; own time of each piece, µs per frame:"));
            foreach (var (key, ticks) in probe.Charges.OrderByDescending(p => p.Value).Take(40))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ticks * 1e6 / Stopwatch.Frequency / frames,9:F2}  {key}"));
        }
    }

    // Charges each piece of the frame the time it ran itself (nested pieces are charged to themselves).
    private sealed class TimeProbe : IFrameProbe
    {
        private readonly Stack<(long Start, long Nested)> open = new();
        private readonly Dictionary<(Type, string), long> charges = [];

        public IEnumerable<KeyValuePair<string, long>> Charges =>
            charges.Select(p => new KeyValuePair<string, long>(p.Key.Item1.Name + "." + p.Key.Item2, p.Value));

        public void Begin(object source, string phase) => open.Push((Stopwatch.GetTimestamp(), 0));

        public void End(object source, string phase)
        {
            var now = Stopwatch.GetTimestamp();
            var (start, nested) = open.Pop();
            var total = now - start;
            if (open.Count > 0)
            {
                var (s, n) = open.Pop();
                open.Push((s, n + total));
            }
            var key = (source.GetType(), phase);
            charges[key] = charges.GetValueOrDefault(key) + total - nested;
        }
    }
}
