/*
 * Supplies a template library with builder callbacks, each of which fills the root object it is
 * handed with components or child model parts. Register is the entry point and pairs each builder
 * with a constant from TemplateNames. The tree and boulder builders draw on static meshes, so
 * their instances share geometry, while the water and pond builders create theirs on each call.
 * Flat water and pond pieces pass through NoShadow once their part exists.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>The scenery and the level's own parts: ground, water, trees, boulders, a pond, the camera and the level root.</summary>
public static class WorldTemplates
{

    /// <summary>
    /// The trunk serves both PineTree and RoundTree, so a new height here has to suit the crown
    /// offsets in both builders.
    /// </summary>
    private static readonly Mesh trunk = Primitives.Cylinder(0.28f, 1.6f, 8);
    private static readonly Mesh crownLow = Primitives.Cone(1.5f, 2.2f, 9);
    private static readonly Mesh crownHigh = Primitives.Cone(1.1f, 1.8f, 9);
    private static readonly Mesh roundCrown = Primitives.Icosphere(1.35f, 1, 0.15f, seed: 11);
    private static readonly Mesh boulder = Primitives.Icosphere(1f, 1, 0.22f, seed: 5);
    private static readonly Mesh pebble = Primitives.Icosphere(1f, 0, 0.18f, seed: 9);

    public static void Register(TemplateLibrary library)
    {
        library.Add(TemplateNames.LevelRoot, root => root.AddComponent<Level>());
        library.Add(TemplateNames.Island, root => root.AddComponent<IslandShape>());
        // Flat surfaces cast no shadow: the sea alone would fill the whole shadow map at every redraw.
        library.Add(TemplateNames.Water, root => NoShadow(ModelParts.Add(root.Transform, "Surface", Primitives.Box(new Vector3(400, 0.2f, 400)), Palette.Water, new Vector3(0, -0.7f, 0), isStatic: true)));
        library.Add(TemplateNames.Pond, root =>
        {
            // Both discs have radius 1, so this scale leaves a ring of sand 0.15 wide around the
            // water. The surface disc is thicker and placed higher, which keeps its top above the
            // rim instead of hidden by it.
            NoShadow(ModelParts.Add(root.Transform, "Rim", Primitives.Cylinder(1f, 0.1f, 20), Palette.Sand, new Vector3(0, 0.02f, 0), isStatic: true)).Transform.LocalScale = new Vector3(1.15f, 1, 1.15f);
            NoShadow(ModelParts.Add(root.Transform, "Surface", Primitives.Cylinder(1f, 0.12f, 20), Palette.Water, new Vector3(0, 0.05f, 0), isStatic: true));
        });
        library.Add(TemplateNames.PineTree, root =>
        {
            Footprints.Solid(root, new Vector3(1.6f, 3f, 1.6f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Trunk", trunk, Palette.Trunk, new Vector3(0, 0.8f, 0), isStatic: true);
            // With meshes centred on their origin, this cone spans heights 1.3 to 3.5 and the
            // upper one 2.7 to 4.5. They overlap each other and the trunk's top at 1.6, so moving
            // one alone can open a gap.
            ModelParts.Add(root.Transform, "CrownLow", crownLow, Palette.Leaves, new Vector3(0, 2.4f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "CrownHigh", crownHigh, Palette.Leaves, new Vector3(0, 3.6f, 0), isStatic: true);
        });
        library.Add(TemplateNames.RoundTree, root =>
        {
            Footprints.Solid(root, new Vector3(1.6f, 3f, 1.6f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Trunk", trunk, Palette.Trunk, new Vector3(0, 0.8f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Crown", roundCrown, Palette.LeavesLight, new Vector3(0, 2.5f, 0), isStatic: true);
        });
        library.Add(TemplateNames.Boulder, root =>
        {
            Footprints.Solid(root, new Vector3(2f, 1.2f, 2f), Vector3.Zero);
            ModelParts.Add(root.Transform, "Stone", boulder, Palette.Rock, new Vector3(0, 0.5f, 0), isStatic: true);
            // The pebble mesh has a base radius of 1, so the scale sets its real size, about 0.35.
            ModelParts.Add(root.Transform, "Pebble", pebble, Palette.Rock, new Vector3(1.1f, 0.15f, 0.4f), isStatic: true).Transform.LocalScale = new Vector3(0.35f);
        });
        library.Add(TemplateNames.GameplayCamera, root =>
        {
            root.AddComponent<VirtualCamera>(c =>
            {
                c.Priority = 10;
                c.FieldOfView = 45f;
                c.BlendTime = 0.8f;
            });
            root.AddComponent<CameraFollow>();
        });
        library.Add(TemplateNames.Waypoint, root => root.AddComponent<Waypoint>());
    }

    /// <summary>
    /// Expects the MeshRenderer on the part itself; without one the null-forgiving operator does
    /// not help and the assignment throws. Returning the same object lets callers chain, as the
    /// pond's rim does to set its scale.
    /// </summary>
    private static GameObject NoShadow(GameObject part)
    {
        part.GetComponent<MeshRenderer>()!.CastShadows = false;
        return part;
    }
}
