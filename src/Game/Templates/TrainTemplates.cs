using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The toy train: "Train" (the <see cref="Player"/> with its locomotive) and "Wagon" (one <see cref="TrainBody"/>).
/// The locomotive's body sits at the origin of its object and the model reaches forward from it, so that wagons
/// at the train's spacing couple up just behind the cab.
/// </summary>
public static class TrainTemplates
{
    public const string PlayerTag = "Player";

    /// <summary>Half the width of the locomotive's box, the widest part of the train.</summary>
    public const float HalfWidth = 1f;

    /// <summary>How far the nav mesh keeps the train's centre from what it cannot pass: its half-width and a little.</summary>
    public const float AgentRadius = 1.2f;

    // Largest turn of a wagon against the body in front, in degrees: stiff enough that eight wagons cannot curl
    // round onto the locomotive, loose enough that they visibly swing through turns.
    private const float WagonSwing = 30f;

    private static readonly Mesh wheel = Primitives.Cylinder(0.42f, 0.22f, 14);
    private static readonly Mesh hub = Primitives.Cylinder(0.16f, 0.26f, 8);
    private static readonly Mesh spoke = Primitives.Box(new Vector3(0.26f, 0.7f, 0.12f));
    // A wagon's parts, shared by every wagon as the wheels are: a capacity upgrade's new wagon builds no mesh.
    private static readonly Mesh wagonChassis = Primitives.RoundedBox(new Vector3(1.8f, 0.35f, 2.2f), 0.1f);
    private static readonly Mesh wagonHopper = Primitives.RoundedBox(new Vector3(1.85f, 0.85f, 2.05f), 0.14f);
    private static readonly Mesh wagonBed = Primitives.Box(new Vector3(1.5f, 0.08f, 1.7f));
    private static readonly Mesh wagonStripe = Primitives.RoundedBox(new Vector3(1.9f, 0.16f, 2.1f), 0.06f);
    private static readonly Mesh wagonCoupler = Primitives.Box(new Vector3(0.22f, 0.18f, 0.5f));
    private static readonly float[] wagonAxles = [0.65f, -0.65f];
    private static readonly float[] sides = [-1f, 1f];

    public static void Register(TemplateLibrary library)
    {
        var wagon = library.Add(TemplateNames.Wagon, BuildWagon);
        // A level drives one train; a second would be a second player the level never steers.
        library.Add(TemplateNames.Train, root => BuildTrain(root, wagon), maxPerLevel: 1);
    }

    private static void BuildTrain(GameObject root, Template wagon)
    {
        var loco = root.Scene.CreateObject("Locomotive", root.Transform);
        loco.Tag = PlayerTag;
        loco.Layer = GameLayers.Player;
        loco.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var box = loco.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 1.1f, 0.7f);
            c.Size = new Vector3(2f, 2.2f, 4.4f);
        });
        // The pickup volume around the front of the locomotive.
        loco.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, 1f, 1.2f);
            c.Radius = 2.6f;
        });
        loco.AddComponent<TrainHead>();
        var shake = loco.AddComponent<CameraImpulseSource>();

        var t = loco.Transform;
        ModelParts.Add(t, "Chassis", Primitives.RoundedBox(new Vector3(1.9f, 0.45f, 4.4f), 0.15f), Palette.Iron, new Vector3(0, 0.62f, 0.7f));
        ModelParts.Add(t, "Boiler", Primitives.Cylinder(0.72f, 2.6f, 18), Palette.TrainRed, new Vector3(0, 1.5f, 1.45f), new Vector3(90, 0, 0));
        ModelParts.Add(t, "BoilerBand", Primitives.Cylinder(0.76f, 0.14f, 18), Palette.Brass, new Vector3(0, 1.5f, 1.9f), new Vector3(90, 0, 0));
        ModelParts.Add(t, "SmokeBox", Primitives.Cylinder(0.78f, 0.22f, 18), Palette.Iron, new Vector3(0, 1.5f, 2.8f), new Vector3(90, 0, 0));
        ModelParts.Add(t, "Lamp", Primitives.Sphere(0.2f, 10, 6), Palette.Lamp, new Vector3(0, 1.55f, 2.95f));
        ModelParts.Add(t, "Cab", Primitives.RoundedBox(new Vector3(1.95f, 1.7f, 1.5f), 0.12f), Palette.TrainBlue, new Vector3(0, 1.7f, -0.6f));
        ModelParts.Add(t, "Window", Primitives.RoundedBox(new Vector3(2f, 0.55f, 0.8f), 0.1f), Palette.Lamp, new Vector3(0, 2.05f, -0.5f));
        ModelParts.Add(t, "Roof", Primitives.RoundedBox(new Vector3(2.3f, 0.22f, 1.9f), 0.1f), Palette.TrainYellow, new Vector3(0, 2.65f, -0.6f));
        ModelParts.Add(t, "Chimney", Primitives.Cylinder(0.26f, 0.9f, 12), Palette.Iron, new Vector3(0, 2.55f, 2.3f));
        ModelParts.Add(t, "ChimneyTop", Primitives.Cone(0.42f, 0.35f, 12), Palette.Iron, new Vector3(0, 3.05f, 2.3f), new Vector3(180, 0, 0));
        ModelParts.Add(t, "Dome", Primitives.Sphere(0.3f, 12, 8), Palette.Brass, new Vector3(0, 2.2f, 1.3f));
        ModelParts.Add(t, "Cowcatcher", Primitives.Cone(0.7f, 0.55f, 4), Palette.TrainYellow, new Vector3(0, 0.45f, 3.05f), new Vector3(90, 45, 0));
        var wheels = AddWheels(t, [2.05f, 0.95f, -0.15f], 0.42f);
        var speedEffect = TopSpeedEffect.Compose(t);
        root.AddComponent<Player>(p =>
        {
            p.maxSpeedEffect = speedEffect;
            p.trainCollider = box;
            p.bodyPrefab = wagon;
            p.bodyDistance = 2.7f;
            // Wagons ease towards their follow point and lag at speed; shortening it keeps them coupled-looking.
            p.bodyOffset = 0.6f;
            p.commonCollideEffectPrefab = EffectTemplates.Contact;
            p.collidedEffectPrefab = EffectTemplates.Hit;
            p.cannotCollideEffectPrefab = EffectTemplates.Blocked;
            p.levelUpEffectPrefab = EffectTemplates.LevelUp;
            p.cameraImpulseSource = shake;
        });
        root.AddComponent<TrainLook>(l =>
        {
            l.wheels = wheels;
            l.chimneyTop = new Vector3(0, 3.2f, 2.3f);
        });
    }

    private static void BuildWagon(GameObject root)
    {
        root.Layer = GameLayers.Player;
        root.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 0.95f, 0);
            c.Size = new Vector3(1.9f, 1.5f, 2.2f);
        });
        var t = root.Transform;
        ModelParts.Add(t, "Chassis", wagonChassis, Palette.Iron, new Vector3(0, 0.6f, 0));
        ModelParts.Add(t, "Hopper", wagonHopper, Palette.TrainYellow, new Vector3(0, 1.2f, 0));
        ModelParts.Add(t, "Bed", wagonBed, Palette.Wood, new Vector3(0, 1.64f, 0));
        ModelParts.Add(t, "Stripe", wagonStripe, Palette.TrainRed, new Vector3(0, 1.5f, 0));
        ModelParts.Add(t, "Coupler", wagonCoupler, Palette.Iron, new Vector3(0, 0.55f, 1.25f));
        var cargo = ModelParts.Empty(t, "Cargo", new Vector3(0, 1.75f, 0));
        var wheels = AddWheels(t, wagonAxles, 0.38f);
        // The coupler turns about the vertical through its tip; the follow step keeps the same swing (the solver
        // holds nothing between kinematic bodies), and the debug overlay draws the coupling.
        var coupler = root.AddComponent<HingeJoint>(h =>
        {
            h.Anchor = new Vector3(0, 0.55f, 1.5f);
            h.Axis = Vector3.UnitY;
            h.UseLimits = true;
            h.SetLimits(-WagonSwing, WagonSwing);
        });
        root.AddComponent<TrainBody>(b =>
        {
            b.resourceRoot = cargo.Transform;
            b.joint = coupler;
            b.maxTurn = WagonSwing;
        });
        root.AddComponent<TrainLook>(l => l.wheels = wheels);
    }

    private static Transform[] AddWheels(Transform parent, float[] zs, float y)
    {
        var list = new List<Transform>(2 * zs.Length);
        foreach (var z in zs)
        {
            foreach (var side in sides)
            {
                var axle = ModelParts.Empty(parent, "Wheel", new Vector3(side * 0.98f, y, z));
                ModelParts.Add(axle.Transform, "Rim", wheel, Palette.Iron, Vector3.Zero, new Vector3(0, 0, 90));
                ModelParts.Add(axle.Transform, "Hub", hub, Palette.TrainRed, Vector3.Zero, new Vector3(0, 0, 90));
                ModelParts.Add(axle.Transform, "Spoke", spoke, Palette.Brass, Vector3.Zero);
                list.Add(axle.Transform);
            }
        }
        return [.. list];
    }
}
