/*
 * Registers three pieces of desert scenery, each built by a lambda that runs when the template is
 * built. Cactus and mesa stand on the root's origin and get a footprint box; the water is a lone
 * slab below it without one. Their parts share static meshes and are all marked static, so none
 * should be moved after building.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Templates;

/// <summary>
/// The red canyon's scenery: "Cactus" (a saguaro with two arms and a flower), "Mesa" (a flat-topped stack of
/// banded red rock) and "WaterOasis" (shallow turquoise water around the islands). Static, so they merge.
/// </summary>
public static class DesertTemplates
{
    private static readonly Material cactus = new("Cactus", Color.FromBytes(70, 140, 84));
    private static readonly Material bloom = new("CactusBloom", Color.FromBytes(240, 110, 150));
    private static readonly Material mesaRed = new("MesaRed", Color.FromBytes(184, 86, 54));
    private static readonly Material mesaBand = new("MesaBand", Color.FromBytes(222, 150, 96));
    private static readonly Material oasis = new("WaterOasis", Color.FromBytes(52, 176, 176));

    private static readonly Mesh stem = Primitives.Cylinder(0.32f, 2.8f, 8, smooth: false);
    private static readonly Mesh arm = Primitives.Cylinder(0.22f, 1.1f, 8, smooth: false);
    private static readonly Mesh elbow = Primitives.Cylinder(0.22f, 0.7f, 8, smooth: false);
    /// <summary>
    /// Same radius as the stem, so it rounds off the top; at the 0.7 scale used for the arms it is
    /// 0.224, just over their 0.22.
    /// </summary>
    private static readonly Mesh cap = Primitives.Icosphere(0.32f, 1, 0f, seed: 5);
    private static readonly Mesh flower = Primitives.Icosphere(0.16f, 1, 0.1f, seed: 9);
    /// <summary>
    /// With seven sides the corners lie about 51 degrees apart, so the bands' turns of 20, 40 and
    /// 10 leave their edges visibly out of line.
    /// </summary>
    private static readonly Mesh slab = Primitives.Cylinder(1.6f, 0.9f, 7, smooth: false);
    private static readonly Mesh water = Primitives.Box(new Vector3(400, 0.2f, 400));

    public static void Register(TemplateLibrary library)
    {
        library.Add(TemplateNames.Cactus, root =>
        {
            Footprints.Add(root, new Vector3(2f, 3f, 0.8f), new Vector3(0, 1.5f, 0));
            ModelParts.Add(root.Transform, "Stem", stem, cactus, new Vector3(0, 1.4f, 0), isStatic: true);
            ModelParts.Add(root.Transform, "Top", cap, cactus, new Vector3(0, 2.8f, 0), isStatic: true);
            foreach (var side in new[] { -1f, 1f })
            {
                // Unequal heights keep the arms from mirroring each other: the left one tops out
                // at 2.35, the right one at 2.75.
                var h = side < 0 ? 1.3f : 1.7f;
                // Laid along x by the 90 degree turn, the elbow spans 0.15 to 0.85 from the
                // centre, so it starts inside the stem and ends past the arm's axis at 0.8.
                ModelParts.Add(root.Transform, "Elbow", elbow, cactus, new Vector3(side * 0.5f, h, 0), new Vector3(0, 0, 90), isStatic: true);
                ModelParts.Add(root.Transform, "Arm", arm, cactus, new Vector3(side * 0.8f, h + 0.5f, 0), isStatic: true);
                ModelParts.Add(root.Transform, "ArmTop", cap, cactus, new Vector3(side * 0.8f, h + 1.05f, 0), isStatic: true).Transform.LocalScale = new Vector3(0.7f);
            }
            ModelParts.Add(root.Transform, "Flower", flower, bloom, new Vector3(0.1f, 3.1f, 0.05f), isStatic: true);
        });
        library.Add(TemplateNames.Mesa, root =>
        {
            Footprints.Add(root, new Vector3(3.4f, 3f, 3.4f), new Vector3(0, 1.5f, 0));
            // Bands narrowing upwards, each turned a little, for the layered look of eroded sandstone.
            ReadOnlySpan<(float Y, float Scale, float Turn)> bands = [(0.45f, 1.3f, 0), (1.3f, 1.15f, 20), (2.1f, 1.0f, 40), (2.85f, 0.85f, 10)];
            // Each slab is 0.9 high but the centres are only 0.85, 0.8 and 0.75 apart, so
            // neighbours overlap and no gap shows.
            for (var i = 0; i < bands.Length; i++)
            {
                var (y, s, turn) = bands[i];
                var part = ModelParts.Add(root.Transform, "Band", slab, i % 2 == 0 ? mesaRed : mesaBand, new Vector3(0, y, 0), new Vector3(0, turn, 0), isStatic: true);
                // Only x and z shrink; the height must stay 0.9 for the listed centres to fit.
                part.Transform.LocalScale = new Vector3(s, 1, s);
            }
        });
        // The slab is 0.2 thick and centred at -0.7, so the water's surface lies at -0.6, and it
        // reaches 200 units each way from the root.
        library.Add(TemplateNames.WaterOasis, root => ModelParts.Add(root.Transform, "Surface", water, oasis, new Vector3(0, -0.7f, 0), isStatic: true));
    }
}
