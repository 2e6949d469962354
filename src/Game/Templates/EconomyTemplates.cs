using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The economy's world objects: "Coin" (a reward coin, drawn only: the coin manager moves it), "RecyclePoint"
/// (the machine the train drives into to unload, with its funnel "Target") and "UpgradeStation" (the workshop
/// whose yard opens the upgrade panel). Both machines stand beside a flat yard that holds their trigger volume,
/// relayed by a <see cref="ColliderEventDispatcher"/> that the level file wires.
/// </summary>
public static class EconomyTemplates
{

    public static readonly Material CoinGold = new("CoinGold", Color.FromBytes(255, 200, 46)) { EmissionColor = new Color(0.35f, 0.25f, 0.02f) };
    private static readonly Material machineGreen = new("MachineGreen", Color.FromBytes(46, 160, 90));
    private static readonly Material yard = new("Yard", Color.FromBytes(196, 186, 160));
    private static readonly Material stripe = new("YardStripe", Color.FromBytes(253, 203, 60));
    private static readonly Mesh coin = Primitives.Cylinder(0.32f, 0.07f, 12);

    public static void Register(TemplateLibrary library)
    {
        library.Add(TemplateNames.Coin, root =>
        {
            // Coins fly close to the camera: no shadow of theirs is worth a pass.
            var part = ModelParts.Add(root.Transform, "Disc", coin, CoinGold, Vector3.Zero, new Vector3(90, 0, 0));
            part.GetComponent<MeshRenderer>()!.CastShadows = false;
        });
        library.Add(TemplateNames.RecyclePoint, BuildRecyclePoint);
        library.Add(TemplateNames.UpgradeStation, BuildUpgradeStation);
    }

    // The machine stands at the object's origin facing +z; the yard with the trigger lies in front of it.
    private static void BuildRecyclePoint(GameObject root)
    {
        var t = root.Transform;
        Yard(t, new Vector3(0, 0, 4.5f));
        ModelParts.Add(t, "Base", Primitives.RoundedBox(new Vector3(4.2f, 2.4f, 3.2f), 0.25f), machineGreen, new Vector3(0, 1.2f, 0), isStatic: true);
        ModelParts.Add(t, "Band", Primitives.RoundedBox(new Vector3(4.3f, 0.35f, 3.3f), 0.1f), stripe, new Vector3(0, 2.2f, 0), isStatic: true);
        ModelParts.Add(t, "Chute", Primitives.RoundedBox(new Vector3(2.2f, 1.2f, 0.4f), 0.1f), Palette.Iron, new Vector3(0, 0.9f, 1.7f), isStatic: true);
        ModelParts.Add(t, "Stack", Primitives.Cylinder(0.35f, 1.6f, 12), Palette.Iron, new Vector3(1.4f, 3.1f, -0.8f), isStatic: true);
        var wheel = ModelParts.Empty(t, "Funnel", new Vector3(0, 2.45f, 0.2f));
        ModelParts.Add(wheel.Transform, "Cone", Primitives.Cone(1.5f, 1.4f, 10), Palette.Brass, new Vector3(0, 0.7f, 0), new Vector3(180, 0, 0));
        ModelParts.Add(wheel.Transform, "Rim", Primitives.Torus(1.45f, 0.12f, 16, 6), Palette.Iron, new Vector3(0, 1.4f, 0));
        var target = ModelParts.Empty(t, "Target", new Vector3(0, 3.4f, 0.2f));
        Trigger(t, new Vector3(0, 1f, 4.5f), new Vector3(6f, 2f, 5f));
        Relay(root);
        // The machine itself, not its yard: the train drives into the yard and stops at the machine.
        Footprints.Add(root, new Vector3(4.4f, 3f, 3.6f), new Vector3(0, 1.5f, 0.1f));
        root.AddComponent<RecyclePoint>(r =>
        {
            r.target = target.Transform;
            r.wheel = wheel.Transform;
        });
    }

    private static void BuildUpgradeStation(GameObject root)
    {
        var t = root.Transform;
        Yard(t, new Vector3(0, 0, 4.5f));
        ModelParts.Add(t, "Shed", Primitives.RoundedBox(new Vector3(4.6f, 2.6f, 3.2f), 0.2f), Palette.TrainBlue, new Vector3(0, 1.3f, 0), isStatic: true);
        ModelParts.Add(t, "Roof", Primitives.RoundedBox(new Vector3(5.2f, 0.3f, 3.8f), 0.12f), Palette.TrainRed, new Vector3(0, 2.75f, 0), isStatic: true);
        ModelParts.Add(t, "Door", Primitives.RoundedBox(new Vector3(2.2f, 1.9f, 0.2f), 0.1f), Palette.Lamp, new Vector3(0, 0.95f, 1.6f), isStatic: true);
        ModelParts.Add(t, "Post", Primitives.Cylinder(0.12f, 2.2f, 8), Palette.Iron, new Vector3(2.6f, 1.1f, 2.3f), isStatic: true);
        ModelParts.Add(t, "Sign", Primitives.Cylinder(0.7f, 0.12f, 16), Palette.TrainYellow, new Vector3(2.6f, 2.6f, 2.3f), new Vector3(90, 0, 0), isStatic: true);
        ModelParts.Add(t, "Gear", Primitives.Torus(0.36f, 0.1f, 12, 6), Palette.Iron, new Vector3(2.6f, 2.6f, 2.4f), new Vector3(90, 0, 0), isStatic: true);
        Trigger(t, new Vector3(0, 1f, 4.5f), new Vector3(6f, 2f, 5f));
        Relay(root);
        Footprints.Add(root, new Vector3(5.2f, 3f, 3.8f), new Vector3(0, 1.5f, 0));
        root.AddComponent<UpgradeStation>();
    }

    private static void Yard(Transform t, Vector3 centre)
    {
        var pad = ModelParts.Add(t, "Yard", Primitives.Box(new Vector3(6.4f, 0.04f, 5.4f)), yard, centre + new Vector3(0, 0.02f, 0), isStatic: true);
        pad.GetComponent<MeshRenderer>()!.CastShadows = false;
        foreach (var x in new[] { -3.05f, 3.05f })
        {
            var edge = ModelParts.Add(t, "YardEdge", Primitives.Box(new Vector3(0.3f, 0.05f, 5.4f)), stripe, centre + new Vector3(x, 0.03f, 0), isStatic: true);
            edge.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    // The level file wires what the yard's volume does: only the locomotive (tagged "Player") passes.
    private static void Relay(GameObject root) =>
        root.AddComponent<ColliderEventDispatcher>(d => d.tagFilter = TrainTemplates.PlayerTag);

    // On the root, beside the relay that passes its notifications on.
    private static void Trigger(Transform t, Vector3 centre, Vector3 size) =>
        t.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = centre;
            c.Size = size;
        });
}
