using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// "FinishStation": the station at the end of a level — a platform with a canopy, a chequered arch over the way
/// in (local +z is the way the train arrives from) and bunting. Its volume under the arch is relayed by a
/// <see cref="ColliderEventDispatcher"/> that passes the locomotive's first arrival only; the level file wires it
/// to the level's Complete.
/// </summary>
public static class FinishTemplates
{

    private static readonly Material chequerDark = new("FinishDark", Color.FromBytes(40, 40, 48));
    private static readonly Material chequerLight = new("FinishLight", Color.FromBytes(246, 246, 240));
    private static readonly Material platform = new("Platform", Color.FromBytes(200, 190, 170));
    private static readonly Material canopy = new("Canopy", Color.FromBytes(46, 150, 96));
    private static readonly Material[] flags =
    [
        new("FlagRed", Color.FromBytes(235, 70, 70)),
        new("FlagYellow", Color.FromBytes(250, 205, 60)),
        new("FlagBlue", Color.FromBytes(60, 150, 235)),
        new("FlagGreen", Color.FromBytes(90, 200, 110)),
    ];

    private static readonly Mesh post = Primitives.Cylinder(0.35f, 5f, 10);
    private static readonly Mesh tile = Primitives.Box(new Vector3(0.9f, 0.9f, 0.5f));
    private static readonly Mesh flag = Primitives.Cone(0.35f, 0.7f, 3);

    public static void Register(TemplateLibrary library) => library.Add(TemplateNames.FinishStation, Build);

    private static void Build(GameObject root)
    {
        var t = root.Transform;
        const float half = 4.6f;
        // The arch over the way in.
        foreach (var side in new[] { -1f, 1f })
        {
            ModelParts.Add(t, "ArchPost", post, Palette.Iron, new Vector3(side * half, 2.5f, 0), isStatic: true);
            ModelParts.Add(t, "ArchCap", Primitives.Sphere(0.45f, 10, 6), Palette.Brass, new Vector3(side * half, 5.1f, 0), isStatic: true);
        }
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 10; i++)
            {
                var x = -half + 0.5f + (i * 0.9f);
                var dark = (i + row) % 2 == 0;
                ModelParts.Add(t, "Chequer", tile, dark ? chequerDark : chequerLight, new Vector3(x, 4.05f + (row * 0.9f), 0), isStatic: true);
            }
        }

        // The platform and its canopy stand beside the track, past the arch.
        var at = new Vector3(5.6f, 0, -5f);
        ModelParts.Add(t, "Platform", Primitives.RoundedBox(new Vector3(3f, 0.5f, 10f), 0.1f), platform, at + new Vector3(0, 0.25f, 0), isStatic: true);
        ModelParts.Add(t, "Edge", Primitives.Box(new Vector3(0.25f, 0.52f, 10f)), Palette.TrainYellow, at + new Vector3(-1.4f, 0.26f, 0), isStatic: true);
        foreach (var z in new[] { -4f, 0f, 4f })
            ModelParts.Add(t, "Column", Primitives.Cylinder(0.15f, 3f, 8), Palette.Smoke, at + new Vector3(0.6f, 2f, z), isStatic: true);
        ModelParts.Add(t, "Canopy", Primitives.RoundedBox(new Vector3(3.6f, 0.3f, 10.6f), 0.12f), canopy, at + new Vector3(0.3f, 3.6f, 0), isStatic: true);
        ModelParts.Add(t, "Clock", Primitives.Cylinder(0.55f, 0.15f, 16), Palette.Lamp, at + new Vector3(-1.3f, 3.1f, 0), new Vector3(0, 0, 90), isStatic: true);

        // Bunting from the arch to the canopy.
        for (var i = 0; i < 9; i++)
        {
            var k = i / 8f;
            var p = Vector3.Lerp(new Vector3(half, 4.6f, 0), at + new Vector3(0.3f, 3.4f, 4.5f), k);
            p.Y -= MathF.Sin(k * MathF.PI) * 0.6f;
            ModelParts.Add(t, "Flag", flag, flags[i % flags.Length], p, new Vector3(180, 0, 0), isStatic: true);
        }

        // The volume fills the way under the arch and a little beyond, so the train is inside as it passes.
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, 1.2f, -1f);
            c.Size = new Vector3(2f * half, 2.4f, 4f);
        });
        root.AddComponent<ColliderEventDispatcher>(d =>
        {
            d.tagFilter = TrainTemplates.PlayerTag;
            d.relayOnce = true;
        });
        root.AddComponent<FinishLine>();
    }
}
