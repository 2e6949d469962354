using System.Globalization;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `game-figures`: the first level in the real window at 1280 × 720 with shadows and the HUD, the autopilot driving, frame
/// pacing off: frame time (mean, median, 95th percentile), main-thread time and bytes allocated per frame, per
/// quality preset, the presets taking turns in short rounds.
/// </summary>
public static class GameFigures
{
    public static int Run(string? only = null, int rounds = 16, int framesPerRound = 30)
    {
        var scene = new Scene(seed: 42);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        _ = setup;
        var presets = Chosen(scene.Rendering.Presets, only);
        foreach (var preset in presets)
        {
            preset.RenderScale = 1f;
            preset.AntiAliasing = 1;
        }
        scene.Rendering.SetRenderSize(0, 0);
        // The autopilot settles on its route and the just-in-time compiler warms up before anything is timed.
        for (var i = 0; i < 240; i++)
            host.RunFrame();
        var figures = InterleavedFrames.Measure(host, [.. presets.Select(p => $"{p.Name} ({p.ShadowMapResolution})")], c => scene.Rendering.Activate(presets[c]), rounds, framesPerRound);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {scene.Screen.Width}x{scene.Screen.Height}, autopilot driving, presets taking turns: {rounds}×{framesPerRound} frames each"));
        Print(figures);
        return 0;
    }

    /// <summary>The name after `--preset`, or null for every preset.</summary>
    internal static string? PresetArgument(string[] args)
    {
        var at = Array.IndexOf(args, "--preset");
        return at > 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>Every preset, or only the one named (a name the game does not have is an error, not an empty table).</summary>
    internal static QualityPreset[] Chosen(IReadOnlyList<QualityPreset> presets, string? only)
    {
        if (only == null)
            return [.. presets];
        var match = presets.Where(p => string.Equals(p.Name, only, StringComparison.OrdinalIgnoreCase)).ToArray();
        return match.Length > 0 ? match : throw new ArgumentException($"no preset named {only}; the presets are {string.Join(", ", presets.Select(p => p.Name))}");
    }

    internal static void Print(InterleavedFrames.Figures[] figures)
    {
        Console.WriteLine("| case | mean ms | median ms | p95 ms | p99 ms | tick / draw / present ms | main thread ms | bytes/frame | draw calls | triangles (shadow) | static shadow redraws /100 frames (their mean ms) | patches /100 (their ms) | bands /100 (their ms) | shaded samples / pixel | target |");
        Console.WriteLine("|------|---------|-----------|--------|--------|--------------------------|----------------|-------------|------------|--------------------|----------------------------------------------------|-------------------------|-----------------------|------------------------|--------|");
        foreach (var f in figures)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Case} | {f.MeanMs:0.00} | {f.MedianMs:0.00} | {f.P95Ms:0.00} | {f.P99Ms:0.00} | {f.TickMs:0.0} / {f.DrawMs:0.0} / {f.PresentMs:0.0} | {f.MainThreadMs:0.00} | {f.BytesPerFrame:0} | {f.DrawCalls} | {f.Triangles} ({f.ShadowTriangles}) | {f.StaticRedrawsPer100:0.#} ({f.RedrawFrameMs:0.0}) | {f.StaticPatchesPer100:0.#} ({f.PatchFrameMs:0.0}) | {f.BandsPer100:0.#} ({f.BandFrameMs:0.0}) | {f.Overdraw:0.00} | {f.Target} |"));
        }
    }
}
