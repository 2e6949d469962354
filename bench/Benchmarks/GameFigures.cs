using System.Globalization;
using OreExpress.Content;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `game-figures`: the first level in the real window at 1280 × 720 with shadows and the HUD, the autopilot driving, frame
/// pacing off: frame time (mean, 95th percentile) and bytes allocated per frame, per quality preset.
/// </summary>
public static class GameFigures
{
    public static int Run(int frames = 600)
    {
        var scene = new Scene(seed: 42);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Build(scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        _ = setup;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {scene.Screen.Width}x{scene.Screen.Height}, {frames} frames per preset, autopilot driving"));
        Console.WriteLine("| preset | shadow map | mean ms | p95 ms | bytes/frame | draw calls | triangles |");
        Console.WriteLine("|--------|------------|---------|--------|-------------|------------|-----------|");
        foreach (var preset in scene.Rendering.Presets)
        {
            scene.Rendering.Activate(preset);
            scene.Rendering.SetRenderSize(0, 0);
            preset.RenderScale = 1f;
            preset.AntiAliasing = 1;
            var f = WindowFrameTimer.Measure(host, 240, frames);
            var s = host.Renderer.Stats;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {preset.Name,-6} | {preset.ShadowMapResolution,10} | {f.MeanMs,7:0.00} | {f.P95Ms,6:0.00} | {f.BytesPerFrame,11:0} | {s.DrawCalls,10} | {s.Triangles,9} |"));
        }
        return 0;
    }
}
