using System.Globalization;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `aa-figures`: what each way of anti-aliasing costs and buys on the first level at High, 1280 × 720, the
/// autopilot driving: none, the edge filter (at the window's size), supersampling ×2 in pixels (√2 a side, what the
/// governor's "msaa 2" used to render) and ×4. The cases take turns in short rounds for the frame figures; then,
/// the game paused on one pose, each case's picture is compared with the ×4 one: the mean luma error left, and the
/// share of the unfiltered picture's error that the case removes.
/// </summary>
public static class AntiAliasingFigures
{
    private static readonly (string Name, int Aa, bool Supersample)[] Cases =
        [("none", 1, false), ("edge filter", 2, false), ("supersample x2", 2, true), ("supersample x4", 4, true)];

    public static int Run(int rounds = 16, int framesPerRound = 30)
    {
        var scene = new Scene(seed: 42);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        var high = scene.Rendering.Presets.First(p => p.Name == "High");
        // Fixed, as a player's setting fixes it: the governor makes no decisions that would undo the cases.
        setup.Services.FixedQuality = high;
        for (var i = 0; i < 5; i++)
            host.RunFrame();
        scene.Rendering.Activate(high);
        high.RenderScale = 1f;
        scene.Rendering.SetRenderSize(0, 0);
        void Apply(int c)
        {
            high.AntiAliasing = Cases[c].Aa;
            high.Supersample = Cases[c].Supersample;
        }
        for (var i = 0; i < 240; i++)
            host.RunFrame();
        var figures = InterleavedFrames.Measure(host, [.. Cases.Select(c => c.Name)], Apply, rounds, framesPerRound);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first level, High, window {scene.Screen.Width}x{scene.Screen.Height}, autopilot driving, cases taking turns: {rounds}×{framesPerRound} frames each"));
        GameFigures.Print(figures);

        scene.Clock.Paused = true;
        var shots = new byte[Cases.Length][];
        for (var c = 0; c < Cases.Length; c++)
        {
            Apply(c);
            host.RunFrame();
            shots[c] = host.CaptureFrame().Pixels;
        }
        var reference = shots[^1];
        var unfiltered = LumaError(shots[0], reference);
        Console.WriteLine("| case | mean luma error vs supersample x4 (0-255) | aliasing removed |");
        Console.WriteLine("|------|------------------------------------------|------------------|");
        for (var c = 0; c < Cases.Length - 1; c++)
        {
            var e = LumaError(shots[c], reference);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {Cases[c].Name} | {e:0.000} | {(unfiltered > 0 ? 1 - (e / unfiltered) : 0):P0} |"));
        }
        return 0;
    }

    private static double LumaError(byte[] a, byte[] b)
    {
        double sum = 0;
        var n = 0;
        for (var i = 0; i + 3 < a.Length && i + 3 < b.Length; i += 4)
        {
            var la = (0.299 * a[i]) + (0.587 * a[i + 1]) + (0.114 * a[i + 2]);
            var lb = (0.299 * b[i]) + (0.587 * b[i + 1]) + (0.114 * b[i + 2]);
            sum += Math.Abs(la - lb);
            n++;
        }
        return n > 0 ? sum / n : 0;
    }
}
