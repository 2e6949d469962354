/*
 * Builds a repeatable lit scene and times how long a real window takes to draw one frame of it.
 * Setup fills the scene through Build, puts the benchmark parameters on the preset Build
 * activated, opens the window and draws some frames before timing starts; Frame then draws one
 * frame per call and Cleanup disposes the window. Build is independent of the benchmark instance,
 * so other callers can choose their own object counts and window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Benchmarks;

/// <summary>
/// One frame of a real window (run under xvfb-run -a -s "-screen 0 1280x720x24" on the software renderer):
/// 2,000 static low-poly objects and 200 moving ones, lit, with the High preset's 2,048² shadow map, at
/// 1280 × 720. "Batched" is the renderer as the game uses it; "PerObject" draws every renderer on its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 12)]
public class RenderingBenchmarks
{
    private WindowHost? host;

    [Params(1f, 0.5f)]
    public float RenderScale { get; set; }

    [Params(1, 4)]
    public int AntiAliasing { get; set; }

    [Params(false, true)]
    public bool PerObject { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(seed: 42);
        Build(scene);
        // Build has to run first: it activates the preset that Active returns here, and the two
        // parameter values then replace that preset's own.
        var preset = scene.Rendering.Active;
        preset.RenderScale = RenderScale;
        preset.AntiAliasing = AntiAliasing;
        host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = false });
        host.Renderer.PerObjectDrawing = PerObject;
        // Keeps the one-time work of the first frames out of the measurement.
        for (var i = 0; i < 30; i++)
            host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.RunFrame();

    /// <summary>The benchmark scene; also used by the rendering check of the app.</summary>
    public static void Build(Scene scene, int statics = 2000, int moving = 200)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 38f, -52f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 4f));
        // The farthest ground corner, (65, 0, 65), is about 139 units from the camera, so the
        // whole ground fits inside this distance.
        cam.AddComponent<Camera>(c => c.FarClip = 200f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)));
        sun.AddComponent<DirectionalLight>();
        scene.Rendering.Activate(scene.Rendering.Presets[2]);

        Material[] materials =
        [
            new("Rock", Color.FromBytes(150, 140, 130)), new("Ore", Color.FromBytes(240, 180, 40)),
            new("Grass", Color.FromBytes(90, 160, 80)), new("Wood", Color.FromBytes(150, 100, 60)),
        ];
        Mesh[] meshes = [Primitives.Icosphere(0.6f, 1, 0.15f, 1), Primitives.Box(Vector3.One), Primitives.Cylinder(0.4f, 1.4f, 8, false), Primitives.Cone(0.6f, 1.4f, 7)];
        // The layout repeats because the seed and the order of draws (x, z, then turn) are fixed;
        // an extra draw in the loop would move every later object.
        var random = new GameRandom(7);
        // The ground receives shadows but casts none: it would fill the whole shadow map for nothing.
        Add(scene, Primitives.Box(new Vector3(130f, 1f, 130f)), materials[2], new Vector3(0f, -0.5f, 0f), true).GetComponent<MeshRenderer>()!.CastShadows = false;
        for (var i = 0; i < statics; i++)
        {
            var p = new Vector3(random.Range(-60f, 60f), 0.5f, random.Range(-60f, 60f));
            // The mesh changes with each object but the material only every seventh, so meshes and
            // materials mix: the boxes at i = 13 and 17 get Ore and Grass. With i % 4 for both,
            // each mesh would keep one material.
            var go = Add(scene, meshes[i % meshes.Length], materials[i / 7 % materials.Length], p, true);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
        }
        var ball = Primitives.Icosphere(0.5f, 1, 0.1f, 2);
        for (var i = 0; i < moving; i++)
        {
            var go = Add(scene, ball, materials[i % 2], Vector3.Zero, false);
            go.AddComponent<Orbiter>(o =>
            {
                // The callback captures the loop variable itself, so it must run before i
                // advances. With 200 objects the radii go from 5 to 44.8.
                o.Radius = 5f + i * 0.2f;
                o.Phase = i * 0.7f;
            });
        }
    }

    private static GameObject Add(Scene scene, Mesh mesh, Material material, Vector3 position, bool isStatic)
    {
        var go = scene.CreateObject(mesh.Name);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = isStatic;
        });
        return go;
    }

    private sealed class Orbiter : Component
    {
        public float Radius { get; set; }

        public float Phase { get; set; }

        protected override void OnFrame(float dt)
        {
            // Computed from the clock instead of added up per frame, so the path doesn't depend on
            // frame rate. One lap takes 4π, about 12.6 seconds, while the height swings between 1
            // and 3.
            var a = (float)Clock.Time * 0.5f + Phase;
            Transform.LocalPosition = new Vector3(MathF.Cos(a) * Radius, 2f + MathF.Sin(a * 3f), MathF.Sin(a) * Radius);
        }
    }
}
