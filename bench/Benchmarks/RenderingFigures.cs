using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;

namespace OreExpress.Benchmarks;

/// <summary>
/// `rendering-figures`: the rendering benchmark scene in one window, every configuration measured in the same
/// run (frame time and bytes allocated per frame), batched beside raw per-object drawing. BenchmarkDotNet's
/// process-per-case model opens a new window per case; this prints all figures side by side in one process.
/// </summary>
public static class RenderingFigures
{
    public static int Run(int frames = 120)
    {
        var scene = new Scene(seed: 42);
        RenderingBenchmarks.Build(scene);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        var preset = scene.Rendering.Active;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"preset {preset.Name}, shadow map {preset.ShadowMapResolution}², window {scene.Screen.Width}x{scene.Screen.Height}, {frames} frames per case"));
        Console.WriteLine("| drawing   | scale | AA | mean ms | p95 ms | bytes/frame | draw calls | triangles |");
        Console.WriteLine("|-----------|-------|----|---------|--------|-------------|------------|-----------|");
        foreach (var perObject in (bool[])[false, true])
        {
            foreach (var scale in (float[])[1f, 0.5f])
            {
                foreach (var aa in (int[])[1, 4])
                {
                    preset.RenderScale = scale;
                    preset.AntiAliasing = aa;
                    host.Renderer.PerObjectDrawing = perObject;
                    Engine.Rendering.RenderWorld.For(scene).InvalidateStatic();
                    var f = WindowFrameTimer.Measure(host, 30, frames);
                    var s = host.Renderer.Stats;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {(perObject ? "per-object" : "batched"),-9} | {scale,5:0.0} | {aa,2} | {f.MeanMs,7:0.00} | {f.P95Ms,6:0.00} | {f.BytesPerFrame,11:0} | {s.DrawCalls,10} | {s.Triangles,9} |"));
                }
            }
        }
        return 0;
    }
}
