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
        foreach (var perObject in (bool[])[false, true])
        {
            host.Renderer.PerObjectDrawing = perObject;
            RenderWorld.For(scene).InvalidateStatic();
            for (var i = 0; i < 20; i++)
                host.RunFrame();
            var names = cases.Select(c => string.Create(CultureInfo.InvariantCulture, $"{(perObject ? "per-object" : "batched")}, scale {c.Scale:0.0}, AA {c.Aa}")).ToArray();
            var figures = InterleavedFrames.Measure(host, names, c =>
            {
                preset.RenderScale = cases[c].Scale;
                preset.AntiAliasing = cases[c].Aa;
            }, Rounds, FramesPerRound, SettleFrames);
            GameFigures.Print(figures);
        }
        return 0;
    }
}
