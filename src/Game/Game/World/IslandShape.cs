using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Templates;

namespace OreExpress.Game;

/// <summary>
/// The island's ground, made from its outline (x, z points, counter-clockwise seen from above, star-shaped
/// around the origin): a flat grass top, a sand slope around it and a cliff that drops under the water.
/// Flat shaded for the low-poly look; static, so it merges into the level's batches. Its top is solid ground.
/// </summary>
public sealed class IslandShape : Component
{
    public Vector2[] outline = [];
    public float beachWidth = 2.2f;

    /// <summary>The top's colour (grass, fallen leaves, snow); a level file sets it for its biome.</summary>
    public Color grassColor = Palette.Grass.Color;

    public Color sandColor = Palette.Sand.Color;


    protected override void OnCreated()
    {
        if (outline.Length < 3)
            return;
        var grass = new MeshBuilder();
        var sand = new MeshBuilder();
        var n = outline.Length;
        var centre = Vector3.Zero;
        var top = new Vector3[n];
        var beach = new Vector3[n];
        var foot = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var prev = outline[(i + n - 1) % n];
            var next = outline[(i + 1) % n];
            var tangent = Vector2.Normalize(next - prev);
            var outward = new Vector2(tangent.Y, -tangent.X);
            top[i] = new Vector3(p.X, 0, p.Y);
            var b = p + outward * beachWidth;
            beach[i] = new Vector3(b.X, -0.45f, b.Y);
            var f = p + outward * (beachWidth + 0.6f);
            foot[i] = new Vector3(f.X, -3f, f.Y);
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Flat(grass, centre, top[j], top[i]);
            Flat(sand, top[i], top[j], beach[j]);
            Flat(sand, top[i], beach[j], beach[i]);
            Flat(sand, beach[i], beach[j], foot[j]);
            Flat(sand, beach[i], foot[j], foot[i]);
        }
        // The ground receives shadows and casts none: as a caster it would fill the whole shadow map at every redraw.
        foreach (var part in (ReadOnlySpan<GameObject>)[
            ModelParts.Add(Transform, "Grass", grass.ToMesh("IslandGrass"), MaterialFor(Scene, grassColor, Palette.Grass), Vector3.Zero, isStatic: true),
            ModelParts.Add(Transform, "Beach", sand.ToMesh("IslandBeach"), MaterialFor(Scene, sandColor, Palette.Sand), Vector3.Zero, isStatic: true)])
            part.GetComponent<MeshRenderer>()!.CastShadows = false;
        AddGround(top);
    }

    private static Material MaterialFor(Scene scene, Color colour, Material standard)
    {
        if (colour.Equals(standard.Color))
            return standard;
        var materials = GroundMaterials.For(scene).ByColour;
        if (!materials.TryGetValue(colour, out var material))
            materials[colour] = material = new Material("IslandGround" + materials.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), colour);
        return material;
    }

    // One material per colour in a scene, so every island of a biome merges into the same batches.
    private sealed class GroundMaterials : ISceneSystem
    {
        public int Order => GameSystemOrder.Pools;

        public Dictionary<Color, Material> ByColour { get; } = [];

        public static GroundMaterials For(Scene scene) => scene.GetSystem<GroundMaterials>() ?? scene.AddSystem(new GroundMaterials());
    }

    // What falls on the grass lands on it: the hull of the outline as a slab one unit deep, tagged "Ground" on the
    // "Ground" layer (which the train, kept on the nav mesh, never touches).
    private void AddGround(Vector3[] top)
    {
        var points = new Vector3[top.Length * 2];
        for (var i = 0; i < top.Length; i++)
        {
            points[i] = top[i];
            points[top.Length + i] = top[i] - VectorMath.WorldUp;
        }
        var slab = new Engine.Rendering.Mesh { Name = "IslandGround", Vertices = points };
        slab.RecalculateBounds();
        var ground = Scene.CreateObject("Ground", Transform);
        ground.Tag = GameLayers.GroundTag;
        ground.Layer = GameLayers.Ground;
        ground.AddComponent<Engine.Physics.MeshCollider>(c => c.Mesh = slab);
    }

    // Ground texture coordinates are planar, one unit of uv per world unit.
    private static void Flat(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r) =>
        b.AddFlatTriangle(p, q, r, new Vector2(p.X, p.Z), new Vector2(q.X, q.Z), new Vector2(r.X, r.Z));
}
