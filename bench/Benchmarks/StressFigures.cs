using System.Globalization;
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.Game;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// `stress-figures`: the first level in the real window at 1280 × 720, crowded past anything a level file holds —
/// creatures steering after the train, coins always in flight, extra rocks and props where those templates exist —
/// with the HUD and shadows, the autopilot driving; per quality preset (taking turns) the frame time, main-thread
/// time, bytes per frame, draw calls and triangles. What each crowd adds is printed before the table; then the High
/// frame with one cost taken away at a time (shadows, full resolution, the HUD, merging lone small copies, patching the static shadow map) or one saving given up (the coarse copies, leaving out casters whose shadow cannot show, the pooled instance buffers).
/// </summary>
public static class StressFigures
{
    public const int Creatures = 20;
    public const int CoinsInFlight = 50;
    public const int Rocks = 40;
    public const int Props = 10;
    public const int Fragments = 60;

    /// <summary>With <paramref name="only"/> (`--preset NAME`) only that preset is timed and the breakdown is skipped.</summary>
    public static int Run(string? shots = null, string? only = null, int rounds = 12, int framesPerRound = 30)
    {
        var scene = new Scene(seed: 42);
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        scene.AddSystem(new AudioSystem(scene, new NullAudioOutput()));
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var master = GameMasterData.Load(ResourceStore.Default);
        var setup = GameSetup.Compose(scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        // Past the slide-in: the level is in place and the autopilot under way.
        for (var i = 0; i < 240; i++)
            host.RunFrame();
        var level = setup.Manager.CurrentLevel ?? throw new InvalidOperationException("no level is playing");
        if (shots != null)
            DetailShots(host, shots, "first-level");
        var crowd = Crowd.Fill(scene, level, master);
        var coins = scene.CreateObject("StressCoins").AddComponent<CoinFountain>(f =>
        {
            f.level = level;
            f.target = CoinsInFlight;
        });
        var fragments = ScatterDebris(host, scene, level, Fragments);
        for (var i = 0; i < 120; i++)
            host.RunFrame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd: {crowd.Spawned} objects added ({string.Join(", ", crowd.Counts.Select(kv => $"{kv.Value} {kv.Key}"))}), {coins.level?.coinManager?.FlyingCount ?? 0} coins in flight, {fragments} loose fragments"));
        if (shots != null)
            DetailShots(host, shots, "stress");

        var presets = scene.Rendering.Presets;
        var timed = GameFigures.Chosen(presets, only);
        foreach (var preset in presets)
        {
            preset.RenderScale = 1f;
            preset.AntiAliasing = 1;
        }
        scene.Rendering.SetRenderSize(0, 0);
        var figures = InterleavedFrames.Measure(host, [.. timed.Select(p => $"{p.Name} ({p.ShadowMapResolution})")], c => scene.Rendering.Activate(timed[c]), rounds, framesPerRound);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {scene.Screen.Width}x{scene.Screen.Height}, autopilot driving, presets taking turns: {rounds}×{framesPerRound} frames each"));
        GameFigures.Print(figures);
        if (only != null)
            return 0;

        // Where the High frame goes: each case takes one cost away.
        var high = presets[2];
        var light = scene.FindComponent<DirectionalLight>();
        string[] cases = ["High as shipped", "no shadows", "render scale 0.7", "no HUD", "small copies unmerged", "static map redrawn whole", "full detail at any size", "casters of hidden shadows drawn", "raylib's instanced draw"];
        var breakdown = InterleavedFrames.Measure(host, cases, c =>
        {
            scene.Rendering.Activate(high);
            high.RenderScale = c == 2 ? 0.7f : 1f;
            if (light != null)
                light.Shadows = c != 1;
            host.RemoveOverlay(ui);
            if (c != 3)
                host.AddOverlay(ui);
            host.Renderer.MergeSmallCopies = c != 4;
            host.Renderer.PatchStaticShadows = c != 5;
            host.Renderer.LowDetailScreenSize = c == 6 ? 0f : LevelOfDetail.DefaultScreenSize;
            host.Renderer.CullHiddenShadows = c != 7;
            host.Renderer.PooledInstanceBuffers = c != 8;
        }, rounds, framesPerRound);
        host.Renderer.PooledInstanceBuffers = true;
        host.Renderer.CullHiddenShadows = true;
        host.Renderer.MergeSmallCopies = true;
        host.Renderer.PatchStaticShadows = true;
        host.Renderer.LowDetailScreenSize = LevelOfDetail.DefaultScreenSize;
        Console.WriteLine("what the High frame costs, one part taken away at a time:");
        GameFigures.Print(breakdown);
        return 0;
    }

    /// <summary>
    /// One paused pose drawn three times: full detail everywhere with every moving caster (DIR/NAME-full.png), the
    /// coarse copies where meshes are small on screen (NAME-lod.png), and those less the casters whose shadow cannot
    /// show (NAME-lod-culled.png, as shipped), to look at side by side.
    /// </summary>
    private static void DetailShots(WindowHost host, string folder, string name)
    {
        var scene = host.Scene;
        scene.Clock.Paused = true;
        // The camera rig eases on unscaled time: let it settle so the shots share one pose.
        var camera = scene.FindComponent<Camera>()!;
        var pose = camera.Transform.LocalToWorld;
        for (var i = 0; i < 600; i++)
        {
            host.RunFrame();
            var now = camera.Transform.LocalToWorld;
            if (i > 10 && now == pose)
                break;
            pose = now;
        }
        foreach (var (size, cull, suffix) in new[] { (0f, false, "full"), (LevelOfDetail.DefaultScreenSize, false, "lod"), (LevelOfDetail.DefaultScreenSize, true, "lod-culled") })
        {
            host.Renderer.LowDetailScreenSize = size;
            host.Renderer.CullHiddenShadows = cull;
            host.RequestScreenshot(Path.Combine(folder, $"{name}-{suffix}.png"));
            host.RunFrame();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, {suffix}: {host.Renderer.Stats.Triangles} triangles ({host.Renderer.Stats.ShadowTriangles} in shadows), {host.Renderer.Stats.DrawCalls} draw calls"));
        }
        host.Renderer.LowDetailScreenSize = LevelOfDetail.DefaultScreenSize;
        host.Renderer.CullHiddenShadows = true;
        scene.Clock.Paused = false;
    }

    /// <summary>Breakable props by template name; those the game does not have are skipped.</summary>
    internal static readonly string[] StressProps = ["Crate", "Barrel", "Fence", "Hut"];

    /// <summary>Places copies of templates on the island around the middle, under the level so they slide and reset with it.</summary>
    /// <summary>
    /// A headless host on the first level with the autopilot driving, 4 s in (past the slide-in), crowded as in the
    /// window figure when asked: the common start of the headless figures and benchmarks.
    /// </summary>
    internal static HeadlessHost HeadlessFirstLevel(bool crowded)
    {
        var host = new HeadlessHost(frameDuration: 1f / 60f);
        host.Scene.RethrowExceptions = false;
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        host.RunFor(4f);
        if (crowded)
            Crowd.Fill(host.Scene, setup.Manager.CurrentLevel!, master);
        return host;
    }

    internal sealed class Crowd(Scene scene, Level level, GameRandom random)
    {
        /// <summary>The crowd of the stress figures: creatures, rocks of every ore kind and breakable props.</summary>
        public static Crowd Fill(Scene scene, Level level, GameMasterData master)
        {
            var crowd = new Crowd(scene, level, new GameRandom(5));
            crowd.Spawn(Creatures, [TemplateNames.Piglet, TemplateNames.Frog, TemplateNames.Bear]);
            crowd.Spawn(Rocks, [.. master.Ore.GetAll().Select(o => o.PrefabName).Where(n => !string.IsNullOrEmpty(n)).Distinct()]);
            crowd.Spawn(Props, StressProps);
            return crowd;
        }

        public int Spawned { get; private set; }

        public Dictionary<string, int> Counts { get; } = [];

        public void Spawn(int count, string[] templates)
        {
            var known = templates.Where(t => scene.Templates.TryGet(t, out _)).ToArray();
            if (known.Length == 0)
                return;
            for (var i = 0; i < count; i++)
            {
                var name = known[i % known.Length];
                scene.Templates.TryGet(name, out var template);
                var angle = random.Range(0f, MathF.Tau);
                var radius = random.Range(6f, 18f);
                scene.Spawn(template!, level.Transform, go =>
                {
                    go.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                    go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(VectorMath.WorldUp, random.Range(0f, MathF.Tau));
                });
                Counts[name] = Counts.GetValueOrDefault(name) + 1;
                Spawned++;
            }
        }
    }

    /// <summary>Breaks crates around the middle until at least <paramref name="count"/> fragments lie about; they stay for the whole run.</summary>
    private static int ScatterDebris(WindowHost host, Scene scene, Level level, int count)
    {
        if (!scene.Templates.TryGet("Crate", out var crate))
            return 0;
        var loose = 0;
        for (var i = 0; loose < count && i < 40; i++)
        {
            var angle = i * 2.4f;
            var at = new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 9f);
            var prop = scene.Spawn(crate, level.Transform, go => go.Transform.LocalPosition = at);
            host.RunFrame();
            if (prop.GetComponent<Breakable>() is not { } breakable)
                break;
            breakable.fragmentLifetime = 0f;
            loose += breakable.Break(prop.Transform.Position, 2f)?.Count ?? 0;
        }
        return loose;
    }

    /// <summary>Keeps a number of reward coins in the air, bursting more from around the train as they land.</summary>
    private sealed class CoinFountain : Component
    {
        public Level? level;
        public int target;

        protected override void OnFrame(float dt)
        {
            var coins = level?.coinManager;
            if (coins == null || level?.player is not { } player)
                return;
            if (coins.FlyingCount < target)
                level.SpawnCoin(player.Transform.Position + new Vector3(0f, 1f, 0f), Math.Min(10, target - coins.FlyingCount));
        }
    }
}
