/*
 * Adds five breakable props to a template library. Each callback runs on a spawned root: it hangs
 * the visible parts under it through ModelParts, then calls Prop, which gives the root one box
 * collider, a rigid body and a Breakable. Meshes and materials are static and shared by the props
 * spawned from them, so they must not be edited for a single prop. The parts leave isStatic at
 * false because the whole body can be shoved.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// Props the train smashes when it is fast enough: "Crate", "Barrel", "Fence", "Hut" and the "Bush". Each is a
/// loose body of several parts; a slower train shoves it. Broken, every part flies apart in pieces that shrink
/// away after a few seconds.
/// </summary>
public static class PropTemplates
{
    /// <summary>
    /// Seen only on cut faces: no whole part wears it, but the crate, barrel, fence and hut all
    /// break open to it.
    /// </summary>
    private static readonly Material woodLight = new("WoodLight", Color.FromBytes(214, 170, 110));
    private static readonly Material woodDark = new("WoodDark", Color.FromBytes(120, 76, 44));
    private static readonly Material barrelRed = new("BarrelRed", Color.FromBytes(170, 70, 48));
    private static readonly Material roofRed = new("RoofRed", Color.FromBytes(200, 64, 56));
    private static readonly Material wallCream = new("WallCream", Color.FromBytes(240, 226, 196));
    private static readonly Material leafInside = new("LeafInside", Color.FromBytes(150, 200, 100));

    private static readonly Mesh crate = Primitives.RoundedBox(new Vector3(1.1f, 1.1f, 1.1f), 0.05f, 1);
    /// <summary>
    /// Wider than the crate by 0.06, so the band stands out 0.03 on each side instead of sharing a
    /// plane with the crate's faces, which would flicker.
    /// </summary>
    private static readonly Mesh crateBand = Primitives.Box(new Vector3(1.16f, 0.14f, 1.16f));
    private static readonly Mesh barrel = Primitives.Cylinder(0.45f, 1.1f, 12);
    /// <summary>
    /// The radius is 0.025 more than the barrel's, which keeps the hoop outside the staves.
    /// </summary>
    private static readonly Mesh hoop = Primitives.Cylinder(0.475f, 0.09f, 12);
    private static readonly Mesh post = Primitives.Box(new Vector3(0.18f, 1f, 0.18f));
    private static readonly Mesh rail = Primitives.Box(new Vector3(3f, 0.14f, 0.08f));
    private static readonly Mesh walls = Primitives.RoundedBox(new Vector3(2.4f, 1.6f, 2.2f), 0.08f, 1);
    private static readonly Mesh roof = Primitives.Cone(2.05f, 1.2f, 4);
    private static readonly Mesh door = Primitives.Box(new Vector3(0.6f, 1f, 0.06f));
    /// <summary>
    /// The fixed seed gives the same uneven shape on each run.
    /// </summary>
    private static readonly Mesh bush = Primitives.Icosphere(0.8f, 1, 0.2f, seed: 21);
    private static readonly Mesh flower = Primitives.Sphere(0.16f, 8, 5);

    public static void Register(TemplateLibrary library)
    {
        library.Add(TemplateNames.Crate, root =>
        {
            ModelParts.Add(root.Transform, "Box", crate, Palette.Wood, new Vector3(0, 0.55f, 0));
            ModelParts.Add(root.Transform, "BandLow", crateBand, woodDark, new Vector3(0, 0.25f, 0));
            ModelParts.Add(root.Transform, "BandHigh", crateBand, woodDark, new Vector3(0, 0.85f, 0));
            // The box takes the band's 1.16 width, not the crate's 1.1, so the bands do not poke
            // out of the collider.
            Prop(root, 5f, new Vector3(1.16f, 1.1f, 1.16f), 0.55f, 4f, 5, 9, woodLight);
        });
        library.Add(TemplateNames.Barrel, root =>
        {
            ModelParts.Add(root.Transform, "Staves", barrel, barrelRed, new Vector3(0, 0.55f, 0));
            ModelParts.Add(root.Transform, "HoopLow", hoop, Palette.Iron, new Vector3(0, 0.25f, 0));
            ModelParts.Add(root.Transform, "HoopHigh", hoop, Palette.Iron, new Vector3(0, 0.85f, 0));
            Prop(root, 6f, new Vector3(0.95f, 1.1f, 0.95f), 0.55f, 4f, 5, 9, woodLight);
        });
        library.Add(TemplateNames.Fence, root =>
        {
            foreach (var x in new[] { -1.35f, 0f, 1.35f })
                ModelParts.Add(root.Transform, "Post", post, woodDark, new Vector3(x, 0.5f, 0));
            // Shifted forward, the rail spans z 0.06 to 0.14 and bites into the posts, whose front
            // is at 0.09. The 0.3 deep collider reaches 0.15, so it still covers the rail.
            ModelParts.Add(root.Transform, "RailLow", rail, Palette.Wood, new Vector3(0, 0.35f, 0.1f));
            ModelParts.Add(root.Transform, "RailHigh", rail, Palette.Wood, new Vector3(0, 0.75f, 0.1f));
            Prop(root, 4f, new Vector3(3f, 1f, 0.3f), 0.5f, 3f, 6, 10, woodLight);
        });
        library.Add(TemplateNames.Hut, root =>
        {
            ModelParts.Add(root.Transform, "Walls", walls, wallCream, new Vector3(0, 0.8f, 0));
            // The walls end at 0.8 + 0.8 = 1.6, and the 1.2 high cone centred at 2.2 starts there.
            // The 45 degree turn lines the four-sided roof up with the walls; change either height
            // and the other must follow.
            ModelParts.Add(root.Transform, "Roof", roof, roofRed, new Vector3(0, 2.2f, 0), new Vector3(0, 45, 0));
            // The wall's front is at z 1.1, so a door 0.06 thick centred at 1.11 shows 0.04 of
            // itself.
            ModelParts.Add(root.Transform, "Door", door, woodDark, new Vector3(0, 0.5f, 1.11f));
            Prop(root, 30f, new Vector3(2.4f, 2.8f, 2.2f), 1.4f, 8f, 8, 14, woodLight);
        });
        library.Add(TemplateNames.Bush, root =>
        {
            ModelParts.Add(root.Transform, "Leaves", bush, Palette.GrassDark, new Vector3(0, 0.45f, 0));
            ModelParts.Add(root.Transform, "Flower", flower, Palette.Flower, new Vector3(0.35f, 0.95f, 0.3f));
            ModelParts.Add(root.Transform, "Flower2", flower, Palette.TrainYellow, new Vector3(-0.4f, 0.85f, -0.1f));
            Prop(root, 2f, new Vector3(1.5f, 1f, 1.5f), 0.45f, 2f, 4, 7, leafInside);
        });
    }

    /// <summary>
    /// The root's origin is at ground level, so centreHeight lifts the box: half the height rests
    /// it on the ground, as with the hut's 2.8 and 1.4. The bush uses 0.45 for a height of 1, which
    /// sinks its box by 0.05.
    /// </summary>
    private static void Prop(GameObject root, float mass, Vector3 size, float centreHeight, float minImpactSpeed, int min, int max, Material inside)
    {
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0, centreHeight, 0);
        });
        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.AngularDamping = 0.5f;
        });
        root.AddComponent<Breakable>(b =>
        {
            b.cutFaceMaterial = inside;
            b.minImpactSpeed = minImpactSpeed;
            b.fragmentCountMin = min;
            b.fragmentCountMax = max;
            // Scales with the mass so that heavy props are not thrown more feebly than light ones:
            // 3.5 for the crate, 21 for the hut.
            b.explosionForce = 0.7f * mass;
            b.upwardModifier = 0.6f;
        });
    }
}
