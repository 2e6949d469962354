using System.Diagnostics;
using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering;

namespace OreExpress.Benchmarks;

/// <summary>
/// `rendering-figures`: the rendering benchmark scene in one window, every configuration measured in the same
/// run (frame time and bytes allocated per frame), batched beside raw per-object drawing. The render-scale and
/// anti-aliasing cases take turns in short rounds, so a change in the machine's load during the run falls on all
/// of them alike. BenchmarkDotNet opens a new process (and window) per case; this prints all figures side by side.
/// </summary>
public static class RenderingFigures
{
    private const int Rounds = 12;
    private const int FramesPerRound = 12;
    private const int SettleFrames = 3;

    public static int Run()
    {
        var scene = new Scene(seed: 42);
        RenderingBenchmarks.Build(scene);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        var preset = scene.Rendering.Active;
        (float Scale, int Aa)[] cases = [(1f, 1), (1f, 4), (0.5f, 1), (0.5f, 4)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"preset {preset.Name}, shadow map {preset.ShadowMapResolution}², window {scene.Screen.Width}x{scene.Screen.Height}, {Rounds}×{FramesPerRound} frames per case"));
        Console.WriteLine("| drawing    | scale | AA | mean ms | median ms | p95 ms | bytes/frame | draw calls | triangles |");
        Console.WriteLine("|------------|-------|----|---------|-----------|--------|-------------|------------|-----------|");
        foreach (var perObject in (bool[])[false, true])
        {
            host.Renderer.PerObjectDrawing = perObject;
            RenderWorld.For(scene).InvalidateStatic();
            for (var i = 0; i < 20; i++)
                host.RunFrame();
            var times = new double[cases.Length][];
            var bytes = new long[cases.Length];
            var draws = new int[cases.Length];
            var tris = new int[cases.Length];
            for (var c = 0; c < cases.Length; c++)
                times[c] = new double[Rounds * FramesPerRound];
            var sw = new Stopwatch();
            for (var round = 0; round < Rounds; round++)
            {
                for (var c = 0; c < cases.Length; c++)
                {
                    preset.RenderScale = cases[c].Scale;
                    preset.AntiAliasing = cases[c].Aa;
                    for (var i = 0; i < SettleFrames; i++)
                        host.RunFrame();
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < FramesPerRound; i++)
                    {
                        sw.Restart();
                        host.RunFrame();
                        times[c][round * FramesPerRound + i] = sw.Elapsed.TotalMilliseconds;
                    }
                    bytes[c] += GC.GetAllocatedBytesForCurrentThread() - before;
                    draws[c] = host.Renderer.Stats.DrawCalls;
                    tris[c] = host.Renderer.Stats.Triangles;
                }
            }
            for (var c = 0; c < cases.Length; c++)
            {
                var t = times[c];
                Array.Sort(t);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {(perObject ? "per-object" : "batched"),-10} | {cases[c].Scale,5:0.0} | {cases[c].Aa,2} | {t.Average(),7:0.00} | {t[t.Length / 2],9:0.00} | {t[(int)(t.Length * 0.95)],6:0.00} | {bytes[c] / (double)t.Length,11:0} | {draws[c],10} | {tris[c],9} |"));
            }
        }
        return 0;
    }
}
