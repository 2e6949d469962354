using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The speed gate: two posts and a beam across a passage of <see cref="Width"/> (the gate's local x), with striped
/// bars that its lock holds until a fast enough train breaks through. The level sets its speed with
/// "LockedObject.unlockSpeed". Its footprint is real: the nav-mesh obstacle covers the whole passage and reaches
/// past the bars by more than the locomotive's nose, and the solid box (where the train bounces off) reaches
/// beyond the obstacle by a margin, so a train that is too slow touches the gate before the mesh stops it and
/// can never creep through.
/// </summary>
public static class GateTemplates
{
    public const float Width = 8f;

    /// <summary>
    /// Half the depth of the carved footprint along the passage: the locomotive's body stops this far from the bars,
    /// its nose (3.3 ahead) just short of them; a nav mesh built with an agent radius keeps it further off still.
    /// </summary>
    public const float CarveHalfDepth = 3.6f;

    /// <summary>
    /// Half the depth of the solid box: with the locomotive's box reaching 2.9 ahead of its body it touches before
    /// the mesh stops the train, with an agent radius of up to 1.5 too.
    /// </summary>
    public const float SolidHalfDepth = 2.4f;

    private static readonly Mesh post = Primitives.Cylinder(0.45f, 4.2f, 10);
    private static readonly Mesh cap = Primitives.Sphere(0.55f, 8, 5);
    private static readonly Mesh beam = Primitives.RoundedBox(new Vector3(Width + 1.4f, 0.45f, 0.55f), 0.12f);
    private static readonly Mesh bar = Primitives.RoundedBox(new Vector3(Width, 0.36f, 0.26f), 0.08f);
    private static readonly Mesh stripe = Primitives.Box(new Vector3(1.1f, 0.38f, 0.28f));

    public static void Register(TemplateLibrary library)
    {
        library.Add(TemplateNames.SpeedGate, BuildGate);
        library.Add(TemplateNames.NavigationCamera, root =>
        {
            root.AddComponent<Engine.Cameras.VirtualCamera>(c =>
            {
                c.Priority = 20;
                c.FieldOfView = 45f;
                c.BlendTime = 1.2f;
            });
            root.AddComponent<Engine.Cameras.CameraFollow>(f => f.FollowOffset = new Vector3(0, 15, -17));
        });
    }

    private static void BuildGate(GameObject root)
    {
        var t = root.Transform;
        var half = Width * 0.5f + 0.55f;
        foreach (var side in new[] { -1f, 1f })
        {
            ModelParts.Add(t, "Post", post, Palette.Iron, new Vector3(side * half, 2.1f, 0), isStatic: true);
            ModelParts.Add(t, "Cap", cap, Palette.Brass, new Vector3(side * half, 4.35f, 0), isStatic: true);
        }
        ModelParts.Add(t, "Beam", beam, Palette.TrainYellow, new Vector3(0, 3.75f, 0), isStatic: true);

        var bars = new List<RigidBody>();
        var heights = new[] { 0.75f, 1.55f, 2.35f };
        for (var i = 0; i < heights.Length; i++)
        {
            var go = ModelParts.Add(t, "Bar", bar, i % 2 == 0 ? Palette.TrainRed : Palette.Smoke, new Vector3(0, heights[i], 0));
            for (var s = -1; s <= 1; s++)
                ModelParts.Add(go.Transform, "Stripe", stripe, i % 2 == 0 ? Palette.Smoke : Palette.TrainRed, new Vector3(s * 2.6f, 0, 0));
            var body = go.AddComponent<RigidBody>(b => b.Mass = 2f);
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(Width, 0.36f, 0.26f));
            bars.Add(body);
        }

        var solid = root.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 1.5f, 0);
            c.Size = new Vector3(Width + 1f, 3f, SolidHalfDepth * 2f);
        });
        var volume = root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, 1.5f, 0);
            c.Size = new Vector3(Width + 1f, 3f, SolidHalfDepth * 2f + 1f);
        });
        root.AddComponent<NavObstacle>(o =>
        {
            o.Center = new Vector3(0, 1f, 0);
            o.Size = new Vector3(Width + 4f, 2f, CarveHalfDepth * 2f);
            o.CarvingTimeToStationary = 0.1f;
            o.Carve = true;
        });
        var target = ModelParts.Empty(t, "NavigationTarget", new Vector3(0, 1.5f, 0));
        var locked = root.AddComponent<LockedObject>(l =>
        {
            l.childKinematic = true;
            l.useTrigger = true;
            l.useForNavigation = true;
            l.navigationTarget = target.Transform;
            l.toastOffset = new Vector3(0, 7f, 0);
        });
        root.AddComponent<SpeedGate>(g =>
        {
            g.lockedObject = locked;
            g.barriers = [solid, volume];
            g.bars = bars;
        });
        root.AddComponent<GateSign>(s => s.lockedObject = locked);
    }
}
