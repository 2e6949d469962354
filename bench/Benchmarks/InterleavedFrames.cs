using System.Diagnostics;
using System.Runtime.InteropServices;
using OreExpress.Engine.Hosting;

namespace OreExpress.Benchmarks;

/// <summary>
/// Times window frames for several cases that take turns in short rounds in one window, so a change in the
/// machine's load during the run falls on every case alike. Per case: wall time per frame (mean, median, p95),
/// the main thread's own CPU time (what the game and the driver's vertex work cost, without waiting for the
/// rasteriser threads), bytes allocated per frame, the renderer's last draw calls and triangles, and how often the
/// static shadow maps were redrawn whole, patched or drawn a band ahead (with those frames' mean time).
/// </summary>
internal static partial class InterleavedFrames
{
    public sealed record Figures(string Case, double MeanMs, double MedianMs, double P95Ms, double MainThreadMs, double BytesPerFrame, int DrawCalls, int Triangles, int ShadowTriangles, double TickMs, double DrawMs, double PresentMs, double StaticRedrawsPer100, double RedrawFrameMs, double Overdraw, string Target, double P99Ms, double StaticPatchesPer100, double PatchFrameMs, double BandsPer100, double BandFrameMs);

    public static Figures[] Measure(WindowHost host, string[] cases, Action<int> apply, int rounds = 12, int framesPerRound = 12, int settleFrames = 3)
    {
        var times = new double[cases.Length][];
        var cpu = new double[cases.Length];
        var bytes = new long[cases.Length];
        var draws = new int[cases.Length];
        var tris = new int[cases.Length];
        var shadowTris = new int[cases.Length];
        var parts = new double[cases.Length, 3];
        var redraws = new int[cases.Length];
        var redrawMs = new double[cases.Length];
        var patches = new int[cases.Length];
        var patchMs = new double[cases.Length];
        var bands = new int[cases.Length];
        var bandMs = new double[cases.Length];
        var overdraw = new double[cases.Length];
        var target = new string[cases.Length];
        host.Renderer.CountShadedSamples = true;
        for (var c = 0; c < cases.Length; c++)
            times[c] = new double[rounds * framesPerRound];
        var sw = new Stopwatch();
        for (var round = 0; round < rounds; round++)
        {
            for (var c = 0; c < cases.Length; c++)
            {
                apply(c);
                for (var i = 0; i < settleFrames; i++)
                    host.RunFrame();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var cpuBefore = ThreadCpuMs();
                for (var i = 0; i < framesPerRound; i++)
                {
                    sw.Restart();
                    host.RunFrame();
                    times[c][round * framesPerRound + i] = sw.Elapsed.TotalMilliseconds;
                    parts[c, 0] += host.TickMs;
                    parts[c, 1] += host.DrawMs;
                    parts[c, 2] += host.PresentMs;
                    overdraw[c] += host.Renderer.Stats.Overdraw;
                    if (host.Renderer.Stats.StaticShadowRedraws > 0)
                    {
                        redraws[c]++;
                        redrawMs[c] += times[c][round * framesPerRound + i];
                    }
                    else if (host.Renderer.Stats.StaticShadowPatches > 0)
                    {
                        patches[c]++;
                        patchMs[c] += times[c][round * framesPerRound + i];
                    }
                    else if (host.Renderer.Stats.StaticShadowBands > 0)
                    {
                        bands[c]++;
                        bandMs[c] += times[c][round * framesPerRound + i];
                    }
                }
                cpu[c] += ThreadCpuMs() - cpuBefore;
                bytes[c] += GC.GetAllocatedBytesForCurrentThread() - before;
                draws[c] = host.Renderer.Stats.DrawCalls;
                tris[c] = host.Renderer.Stats.Triangles;
                shadowTris[c] = host.Renderer.Stats.ShadowTriangles;
                target[c] = $"{host.Renderer.Stats.TargetWidth}x{host.Renderer.Stats.TargetHeight}";
            }
        }
        host.Renderer.CountShadedSamples = false;
        var result = new Figures[cases.Length];
        for (var c = 0; c < cases.Length; c++)
        {
            var t = times[c];
            Array.Sort(t);
            result[c] = new Figures(cases[c], t.Average(), t[t.Length / 2], t[(int)(t.Length * 0.95)], cpu[c] / t.Length, bytes[c] / (double)t.Length, draws[c], tris[c], shadowTris[c], parts[c, 0] / t.Length, parts[c, 1] / t.Length, parts[c, 2] / t.Length, redraws[c] * 100.0 / t.Length, redraws[c] > 0 ? redrawMs[c] / redraws[c] : 0, overdraw[c] / t.Length, target[c], t[(int)(t.Length * 0.99)], patches[c] * 100.0 / t.Length, patches[c] > 0 ? patchMs[c] / patches[c] : 0, bands[c] * 100.0 / t.Length, bands[c] > 0 ? bandMs[c] / bands[c] : 0);
        }
        return result;
    }

    /// <summary>CPU time of the calling thread in milliseconds (Linux clock; 0 elsewhere).</summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        return clock_gettime(ClockThreadCpuTime, out var ts) == 0 ? ts.Seconds * 1e3 + ts.Nanoseconds / 1e6 : 0;
    }

    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
