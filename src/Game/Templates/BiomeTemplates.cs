/*
 * Fills a TemplateLibrary with named builders, each of which takes a root object and hangs model
 * parts under it. Register is the way in; it adds the two level components and passes the same
 * library on to the autumn, snow, finish and desert sets. The materials and meshes held here are
 * shared between builders, and the offsets are worked out from the mesh sizes, so changing one
 * size can shift or open gaps in several models. Offsets are relative to the root, with the ground
 * at height 0, and the footprint boxes are sized by hand to fit the parts.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The scenery of the later islands and the parts every level file places once: "LevelLook" (sky, fog and light),
/// "LevelMusic", the autumn forest ("AutumnTree", "BirchTree", "FirTree", "Pumpkin", "Mushroom", "Haystack",
/// "LeafPile") and the snowfield ("SnowPine", "SnowBoulder", "Snowman", "IceFloe", "Igloo"), with their waters
/// ("WaterAutumn", "WaterIce") and the finish station.
/// </summary>
public static class BiomeTemplates
{
    private static readonly Material autumnOrange = new("AutumnOrange", Color.FromBytes(232, 128, 40));
    private static readonly Material autumnRed = new("AutumnRed", Color.FromBytes(196, 62, 42));
    private static readonly Material autumnYellow = new("AutumnYellow", Color.FromBytes(240, 196, 60));
    private static readonly Material fir = new("Fir", Color.FromBytes(46, 104, 70));
    private static readonly Material birchBark = new("BirchBark", Color.FromBytes(236, 232, 222));
    private static readonly Material pumpkin = new("Pumpkin", Color.FromBytes(238, 118, 24));
    private static readonly Material stalk = new("Stalk", Color.FromBytes(90, 120, 50));
    private static readonly Material capRed = new("MushroomCap", Color.FromBytes(210, 50, 50));
    private static readonly Material hay = new("Hay", Color.FromBytes(226, 190, 100));
    /// <summary>
    /// Used for pine tops, boulder caps, snowmen and the igloo, so a new tint here changes them
    /// all.
    /// </summary>
    private static readonly Material snow = new("Snow", Color.FromBytes(244, 248, 255));
    private static readonly Material pine = new("SnowPineNeedles", Color.FromBytes(40, 92, 78));
    private static readonly Material ice = new("Ice", Color.FromBytes(190, 226, 246));
    private static readonly Material carrot = new("Carrot", Color.FromBytes(245, 130, 30));
    private static readonly Material coal = new("Coal", Color.FromBytes(30, 30, 36));
    private static readonly Material waterAutumn = new("WaterAutumn", Color.FromBytes(46, 118, 150));
    private static readonly Material waterIce = new("WaterIce", Color.FromBytes(84, 150, 196));

    /// <summary>
    /// The autumn tree, the fir and the snow pine all place this at 0.8, half its height of 1.6, so
    /// that it stands on the ground. A new height needs new offsets in all three.
    /// </summary>
    private static readonly Mesh trunk = Primitives.Cylinder(0.28f, 1.6f, 8);
    private static readonly Mesh thinTrunk = Primitives.Cylinder(0.2f, 2.6f, 8);
    private static readonly Mesh roundCrown = Primitives.Icosphere(1.35f, 1, 0.18f, seed: 13);
    /// <summary>
    /// Serves the autumn tree's tuft, both birch crowns and, flattened, the leaf pile. The fixed
    /// seed keeps its uneven shape the same from run to run.
    /// </summary>
    private static readonly Mesh smallCrown = Primitives.Icosphere(0.95f, 1, 0.2f, seed: 17);
    private static readonly Mesh coneLow = Primitives.Cone(1.6f, 2.2f, 8);
    private static readonly Mesh coneMid = Primitives.Cone(1.25f, 1.9f, 8);
    private static readonly Mesh coneTop = Primitives.Cone(0.85f, 1.5f, 8);
    private static readonly Mesh snowCap = Primitives.Cone(0.55f, 0.8f, 8);
    private static readonly Mesh boulder = Primitives.Icosphere(1f, 1, 0.25f, seed: 23);
    /// <summary>
    /// With a radius of 0.5, a scale reads directly as a diameter: the snowman's base at scale 2.2
    /// is about 2.2 wide.
    /// </summary>
    private static readonly Mesh ball = Primitives.Icosphere(0.5f, 1, 0.05f, seed: 3);
    private static readonly Mesh pumpkinBody = Primitives.Icosphere(0.5f, 1, 0.08f, seed: 29);
    private static readonly Mesh floe = Primitives.Cylinder(1f, 0.25f, 7, smooth: false);
    private static readonly Mesh dome = Primitives.Sphere(1.6f, 12, 8);
    private static readonly Mesh water = Primitives.Box(new Vector3(400, 0.2f, 400));

    public static void Register(TemplateLibrary library)
    {
        // These two have no model parts: the root only carries the component that does the work.
        library.Add(TemplateNames.LevelLook, root => root.AddComponent<LevelLook>());
        library.Add(TemplateNames.LevelMusic, root => root.AddComponent<LevelMusic>());
        FinishTemplates.Register(library);
        RegisterAutumn(library);
        RegisterSnow(library);
        DesertTemplates.Register(library);
    }

    private static void RegisterAutumn(TemplateLibrary library)
    {
        // The slab is 0.2 thick and centred at -0.7, which puts the water's surface at -0.6, below
        // the ground. It gets no footprint.
        library.Add(TemplateNames.WaterAutumn, root => ModelParts.Add(root.Transform, "Surface", water, waterAutumn, new Vector3(0, -0.7f, 0), isStatic: true));
        library.Add(TemplateNames.AutumnTree, root =>
        {
            Footprints.Solid(root, new Vector3(1.6f, 3f, 1.6f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Trunk", trunk, Palette.Trunk, new Vector3(0, 0.8f, 0), isStatic: true);
            // A radius of 1.35 around height 2.5 reaches down to about 1.15, so the crown hides
            // the trunk's top at 1.6.
            ModelParts.Add(root.Transform, "Crown", roundCrown, autumnOrange, new Vector3(0, 2.5f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Tuft", smallCrown, autumnRed, new Vector3(0.7f, 3.1f, 0.3f), isStatic: true);
        });
        library.Add(TemplateNames.BirchTree, root =>
        {
            Footprints.Solid(root, new Vector3(1.2f, 3f, 1.2f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Trunk", thinTrunk, birchBark, new Vector3(0, 1.3f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Crown", smallCrown, autumnYellow, new Vector3(0, 3.1f, 0), isStatic: true);
            // Scaled to a radius of about 0.67 and set lower and to one side, so that the same
            // mesh does not read as a copy of the main crown.
            ModelParts.Add(root.Transform, "Crown2", smallCrown, autumnYellow, new Vector3(-0.5f, 2.5f, 0.4f), isStatic: true).Transform.LocalScale = new Vector3(0.7f);
        });
        library.Add(TemplateNames.FirTree, root =>
        {
            Footprints.Solid(root, new Vector3(1.6f, 3f, 1.6f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Trunk", trunk, Palette.Trunk, new Vector3(0, 0.8f, 0), isStatic: true);
            // The cones overlap so that no gap shows: heights of 2.2, 1.9 and 1.5 around these
            // centres span 1.2 to 3.4, 2.35 to 4.25 and 3.45 to 4.95.
            ModelParts.Add(root.Transform, "Low", coneLow, fir, new Vector3(0, 2.3f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Mid", coneMid, fir, new Vector3(0, 3.3f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Top", coneTop, fir, new Vector3(0, 4.2f, 0), isStatic: true);
        });
        library.Add(TemplateNames.Pumpkin, root =>
        {
            Footprints.Add(root, new Vector3(1.3f, 0.9f, 1.3f), new Vector3(0, 0.45f, 0));
            var body = ModelParts.Add(root.Transform, "Body", pumpkinBody, pumpkin, new Vector3(0, 0.4f, 0), isStatic: true);
            // Makes the body about 1.3 wide, the width of the footprint, and 0.85 high, so its top
            // lies near 0.83.
            body.Transform.LocalScale = new Vector3(1.3f, 0.85f, 1.3f);
            // Spans 0.75 to 1.05, so its lower end is sunk into the body.
            ModelParts.Add(root.Transform, "Stalk", Primitives.Cylinder(0.07f, 0.3f, 6), stalk, new Vector3(0, 0.9f, 0), isStatic: true);
        });
        library.Add(TemplateNames.Mushroom, root =>
        {
            ModelParts.Add(root.Transform, "Stem", Primitives.Cylinder(0.16f, 0.5f, 8), birchBark, new Vector3(0, 0.25f, 0), isStatic: true);
            var cap = ModelParts.Add(root.Transform, "Cap", ball, capRed, new Vector3(0, 0.55f, 0), isStatic: true);
            // Flattened, the cap reaches from about 0.28 to 0.83 and covers the stem's top at 0.5.
            // A mushroom has no footprint.
            cap.Transform.LocalScale = new Vector3(1f, 0.55f, 1f);
        });
        library.Add(TemplateNames.Haystack, root =>
        {
            // Fits both bales: with a radius of 0.8 and centres at z 0 and 1.2 they reach from
            // -0.8 to 2, which is 2.8 long with its middle at 0.6.
            Footprints.Add(root, new Vector3(1.2f, 1.6f, 2.8f), new Vector3(0, 0.8f, 0.6f));
            // The turn of 90 degrees about z lays the cylinder on its side, so its height above
            // the ground is its radius, 0.8, and not half its length.
            ModelParts.Add(root.Transform, "Bale", Primitives.Cylinder(0.8f, 1.1f, 12), hay, new Vector3(0, 0.8f, 0), new Vector3(0, 0, 90), isStatic: true);
            ModelParts.Add(root.Transform, "Bale2", Primitives.Cylinder(0.8f, 1.1f, 12), hay, new Vector3(0, 0.8f, 1.2f), new Vector3(0, 0, 90), isStatic: true);
        });
        library.Add(TemplateNames.LeafPile, root =>
        {
            var pile = ModelParts.Add(root.Transform, "Leaves", smallCrown, autumnRed, new Vector3(0, 0.05f, 0), isStatic: true);
            // Turns the tree crown into a low mound, about 0.29 above and below its centre, so
            // most of the lower half is under the ground.
            pile.Transform.LocalScale = new Vector3(1.2f, 0.3f, 1.2f);
            pile.GetComponent<MeshRenderer>()!.CastShadows = false;
        });
    }

    private static void RegisterSnow(TemplateLibrary library)
    {
        library.Add(TemplateNames.WaterIce, root => ModelParts.Add(root.Transform, "Surface", water, waterIce, new Vector3(0, -0.7f, 0), isStatic: true));
        library.Add(TemplateNames.SnowPine, root =>
        {
            Footprints.Solid(root, new Vector3(1.6f, 3f, 1.6f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Trunk", trunk, Palette.Trunk, new Vector3(0, 0.8f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Low", coneLow, pine, new Vector3(0, 2.3f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Mid", coneMid, pine, new Vector3(0, 3.3f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Top", coneTop, snow, new Vector3(0, 4.2f, 0), isStatic: true);
            // The scale spreads the small cone to a radius of 1.21 and flattens it to a height of
            // 0.28, a skirt of snow just narrower than the middle cone's base of 1.25.
            ModelParts.Add(root.Transform, "Cap", snowCap, snow, new Vector3(0, 2.95f, 0), isStatic: true).Transform.LocalScale = new Vector3(2.2f, 0.35f, 2.2f);
        });
        library.Add(TemplateNames.SnowBoulder, root =>
        {
            // The stone has a radius of 1 around height 0.5, so its lower quarter is buried and it
            // stands about 1.5 high, as the box does.
            Footprints.Add(root, new Vector3(2f, 1.5f, 2f), new Vector3(0, 0.75f, 0));
            ModelParts.Add(root.Transform, "Stone", boulder, Palette.Rock, new Vector3(0, 0.5f, 0), isStatic: true);
            var cap = ModelParts.Add(root.Transform, "Snow", boulder, snow, new Vector3(0, 0.95f, 0), isStatic: true);
            cap.Transform.LocalScale = new Vector3(0.8f, 0.3f, 0.8f);
        });
        library.Add(TemplateNames.Snowman, root =>
        {
            Footprints.Add(root, new Vector3(2.2f, 3f, 2.2f), new Vector3(0, 1.5f, 0));
            // The three balls sink into each other: their radii of 1.1, 0.8 and 0.55 span about
            // -0.5 to 1.7, 0.95 to 2.55 and 2.05 to 3.15.
            ModelParts.Add(root.Transform, "Base", ball, snow, new Vector3(0, 0.6f, 0), isStatic: true).Transform.LocalScale = new Vector3(2.2f);
            ModelParts.Add(root.Transform, "Body", ball, snow, new Vector3(0, 1.75f, 0), isStatic: true).Transform.LocalScale = new Vector3(1.6f);
            ModelParts.Add(root.Transform, "Head", ball, snow, new Vector3(0, 2.6f, 0), isStatic: true).Transform.LocalScale = new Vector3(1.1f);
            // Turned 90 degrees about x to lie along z. Its base, at about 0.48, is inside the
            // head's radius of 0.55, so no gap shows.
            ModelParts.Add(root.Transform, "Nose", Primitives.Cone(0.1f, 0.45f, 6), carrot, new Vector3(0, 2.6f, 0.7f), new Vector3(90, 0, 0), isStatic: true);
            // Either eye is about 0.55 from the head's centre, just on its surface; a new head
            // scale needs new eye positions.
            foreach (var x in new[] { -0.18f, 0.18f })
                ModelParts.Add(root.Transform, "Eye", Primitives.Sphere(0.07f, 6, 4), coal, new Vector3(x, 2.75f, 0.5f), isStatic: true);
            ModelParts.Add(root.Transform, "Hat", Primitives.Cylinder(0.35f, 0.5f, 10), coal, new Vector3(0, 3.25f, 0), isStatic: true);
        });
        library.Add(TemplateNames.IceFloe, root =>
        {
            // At 0.25 thick the floe spans -0.675 to -0.425, so it dips into the water, whose
            // surface is at -0.6, and shows 0.175 above it.
            var part = ModelParts.Add(root.Transform, "Floe", floe, ice, new Vector3(0, -0.55f, 0), isStatic: true);
            part.GetComponent<MeshRenderer>()!.CastShadows = false;
        });
        library.Add(TemplateNames.Igloo, root =>
        {
            // Covers dome and door together: the dome starts at z -1.6 and the door ends at 2.1,
            // while the box runs from -1.6 to 2.2.
            Footprints.Add(root, new Vector3(3.2f, 1.6f, 3.8f), new Vector3(0, 0.8f, 0.3f));
            // A whole sphere centred on the ground, so the lower half is buried and the visible
            // dome is 1.6 high.
            ModelParts.Add(root.Transform, "Dome", dome, snow, new Vector3(0, 0, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Door", Primitives.RoundedBox(new Vector3(1f, 1.2f, 1.2f), 0.3f), ice, new Vector3(0, 0.5f, 1.5f), isStatic: true);
        });
    }
}
