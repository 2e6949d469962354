/*
 * Fills an empty scene with a camera, a sun, a ground and simple shapes, some of them moving.
 * Build does it all in one pass and hands each visible shape to Add, which creates the object and
 * gives it a mesh and a material. The motion comes from components attached here: DemoSpinner
 * turns the red box, DemoOrbit flies the coin and DemoEffects sets off particles. The ground's top
 * lies at y = 0, and the heights of the other shapes are chosen from that.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.Effects;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.App;

/// <summary>What the window shows until the first level lands: lit, shadowed low-poly shapes on a ground.</summary>
internal static class TestScene
{
    public static void Build(Scene scene)
    {
        var world = RenderWorld.For(scene);
        world.Environment.FogStart = 30f;
        world.Environment.FogEnd = 120f;

        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 9f, -16f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        cam.AddComponent<Camera>();

        var sun = scene.CreateObject("Sun");
        // The vector is the direction the light's object faces: mostly down, leaning towards -X
        // and +Z.
        sun.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)));
        sun.AddComponent<DirectionalLight>();

        // These materials are shared between objects: changing the ore one alters the torus, the
        // coin and the ore-coloured rocks together.
        var ground = new Material("Ground", Color.FromBytes(120, 176, 96));
        var rock = new Material("Rock", Color.FromBytes(150, 140, 130));
        var ore = new Material("Ore", Color.FromBytes(240, 180, 40)) { EmissionColor = new Color(0.15f, 0.08f, 0f) };
        var red = new Material("Red", Color.FromBytes(220, 40, 40));
        var blue = new Material("Blue", Color.FromBytes(50, 100, 220));
        var wood = new Material("Wood", Color.FromBytes(150, 100, 60));

        // The ground receives shadows but casts none: it would fill the whole shadow map for nothing.
        Add(scene, "Ground", Primitives.Box(new Vector3(80f, 1f, 80f)), ground, new Vector3(0f, -0.5f, 0f), isStatic: true).GetComponent<MeshRenderer>()!.CastShadows = false;
        // The y of a resting shape is half its height, so it stands on the ground: 1 for this box
        // of height 2, 1.25 for the cylinder of height 2.5.
        Add(scene, "Red box", Primitives.RoundedBox(new Vector3(2f, 2f, 2f), 0.3f), red, new Vector3(0f, 1f, 0f)).AddComponent<DemoSpinner>();
        Add(scene, "Blue sphere", Primitives.Sphere(1.2f, 20, 12), blue, new Vector3(-4f, 1.2f, 1f));
        Add(scene, "Cylinder", Primitives.Cylinder(0.8f, 2.5f, 14), wood, new Vector3(4f, 1.25f, 1.5f), isStatic: true);
        Add(scene, "Cone", Primitives.Cone(1f, 2f, 10), red, new Vector3(6.5f, 1f, -2f), isStatic: true);
        Add(scene, "Torus", Primitives.Torus(1f, 0.35f, 20, 10), ore, new Vector3(-6.5f, 0.35f, -2f));
        Add(scene, "Capsule", Primitives.Capsule(0.6f, 2.4f, 12, 8), blue, new Vector3(2f, 1.2f, 4f), isStatic: true);
        // A coin circling with a trail, and effects going off now and then.
        var coin = Add(scene, "Coin", Primitives.Cylinder(0.45f, 0.12f, 16), ore, new Vector3(0f, 3f, 0f));
        // DemoOrbit sets the position anew on each frame, so the coin's starting place above holds
        // only until its first one.
        coin.AddComponent<DemoOrbit>();
        coin.AddComponent<TrailRenderer>(t =>
        {
            t.Width = 0.35f;
            t.Lifetime = 0.6f;
            t.Material = new Material("Trail", new Color(1f, 0.85f, 0.3f)) { EmissionColor = new Color(0.8f, 0.6f, 0.2f), DoubleSided = true };
        });
        // The templates are registered before the object whose component spawns them exists.
        ParticleTemplates.Register(scene.Templates);
        scene.CreateObject("Effects").AddComponent<DemoEffects>();

        // One mesh serves all 24 rocks; only scale, turn and material make them differ.
        var rockMesh = Primitives.Icosphere(1f, 1, 0.18f, seed: 7);
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24f;
            // The radius cycles through 11, 13.5 and 16, which scatters the rocks over three rings
            // outside the other shapes.
            var r = 11f + (i % 3) * 2.5f;
            // Every fifth rock, starting with the first, is ore: i = 0, 5, 10, 15 and 20.
            var go = Add(scene, "Rock", rockMesh, i % 5 == 0 ? ore : rock, new Vector3(MathF.Cos(a) * r, 0.4f, MathF.Sin(a) * r));
            // The scale cycles through 0.6, 0.85, 1.1 and 1.35. Its period of four against the
            // radius's three means a pairing of size and ring repeats only after twelve rocks.
            go.Transform.LocalScale = new Vector3(0.6f + (i % 4) * 0.25f);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * 3f);
        }
    }

    /// <summary>
    /// Objects are non-static unless the caller says otherwise; the box and the coin, which
    /// components move, rely on that default.
    /// </summary>
    private static GameObject Add(Scene scene, string name, Mesh mesh, Material material, Vector3 position, bool isStatic = false)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = isStatic;
        });
        return go;
    }
}
