/*
 * Builds three enemy templates from shared low-poly meshes and registers one build function for
 * each. A builder makes a "Body" pivot, hangs scaled parts from it, adds legs where the creature
 * has them, and passes body, legs and a Shape of tuning numbers to Finish. Finish then adds the
 * parts that make it an enemy: physics body, solid box, range volume, agent, lock, animator and
 * Enemy. The models face +z. Meshes and materials are static and shared, so changing one alters
 * every creature that uses it.
 */
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Fracture;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The islands' creatures, low-poly and each with its own gait: "Piglet" (small, pink, trots on four legs),
/// "Frog" (green, hops) and "Bear" (big, brown, lumbers and throws the train back further). Each is an
/// <see cref="Enemy"/> with a kinematic body, a solid box, a range volume, an agent and a speed lock checked on
/// contact; the level sets the lock's speed with "LockedObject.unlockSpeed".
/// </summary>
public static class CreatureTemplates
{

    private static readonly Material pink = new("CreaturePink", Color.FromBytes(246, 160, 170));
    private static readonly Material pinkDark = new("CreaturePinkDark", Color.FromBytes(222, 112, 130));
    private static readonly Material green = new("CreatureGreen", Color.FromBytes(96, 190, 72));
    private static readonly Material greenLight = new("CreatureGreenLight", Color.FromBytes(196, 228, 120));
    private static readonly Material brown = new("CreatureBrown", Color.FromBytes(128, 86, 58));
    private static readonly Material tan = new("CreatureTan", Color.FromBytes(214, 176, 128));
    private static readonly Material eye = new("CreatureEye", Color.FromBytes(30, 28, 36));
    private static readonly Material eyeWhite = new("CreatureEyeWhite", Color.FromBytes(250, 250, 246));

    // Low-poly on purpose: a level holds a dozen creatures and the software renderer pays per triangle.
    private static readonly Mesh ball = Primitives.Sphere(0.5f, 10, 6);
    /// <summary>
    /// Radius 0.5 makes the spheres, cylinder and cone about one unit across, so the scale given to
    /// Scaled reads as the part's size: the piglet's torso is 0.95 wide, 0.8 high and 1.25 long.
    /// </summary>
    private static readonly Mesh bead = Primitives.Sphere(0.5f, 6, 4);
    private static readonly Mesh lumpy = Primitives.Icosphere(0.5f, 1, 0.08f, seed: 31);
    private static readonly Mesh nub = Primitives.Cylinder(0.5f, 1f, 8);
    private static readonly Mesh cone = Primitives.Cone(0.5f, 1f, 6);
    private static readonly Mesh curl = Primitives.Torus(0.5f, 0.18f, 8, 4);

    /// <summary>
    /// Compared with a part's largest scale axis, and strictly: the bear's ears at 0.34 cast no
    /// shadow, the frog's feet at 0.4 do.
    /// </summary>
    private const float SmallestCaster = 0.35f;

    /// <summary>
    /// BoxHeight is the height of the box's centre above the root, not its size, so half of
    /// BoxSize.Y is the value that rests the box on the ground: the bear's 2.4 high box has its
    /// centre at 1.2.
    /// </summary>
    private sealed record Shape(float Speed, float Range, Vector3 BoxSize, float BoxHeight, float Knockback, int Coins, bool Hops);

    /// <summary>
    /// Hands over the functions without running them. A further creature needs a name, a builder
    /// that ends in Finish, and a line here.
    /// </summary>
    public static void Register(TemplateLibrary library)
    {
        library.Add(TemplateNames.Piglet, BuildPiglet);
        library.Add(TemplateNames.Frog, BuildFrog);
        library.Add(TemplateNames.Bear, BuildBear);
    }

    private static void BuildPiglet(GameObject root)
    {
        var t = root.Transform;
        var body = ModelParts.Empty(t, "Body", new Vector3(0, 0.62f, 0)).Transform;
        Scaled(body, "Torso", ball, pink, Vector3.Zero, new Vector3(0.95f, 0.8f, 1.25f));
        Scaled(body, "Head", ball, pink, new Vector3(0, 0.22f, 0.62f), new Vector3(0.72f, 0.66f, 0.66f));
        // The cylinder's axis is y, so the 90 degree turn about x points it forwards, and the 0.12
        // in the y scale becomes the snout's depth along z.
        Scaled(body, "Snout", nub, pinkDark, new Vector3(0, 0.16f, 0.98f), new Vector3(0.3f, 0.12f, 0.3f), new Vector3(90, 0, 0));
        // s mirrors the pair: -1 is the left side and 1 the right, and it flips the ear's outward
        // tilt along with its position.
        foreach (var s in new[] { -1f, 1f })
        {
            Scaled(body, "Ear", cone, pinkDark, new Vector3(s * 0.22f, 0.58f, 0.55f), new Vector3(0.18f, 0.24f, 0.1f), new Vector3(-20, 0, s * -25));
            Eye(body, new Vector3(s * 0.17f, 0.34f, 0.9f), 0.09f);
        }
        Scaled(body, "Tail", curl, pinkDark, new Vector3(0, 0.12f, -0.64f), new Vector3(0.16f), new Vector3(0, 90, 0));
        // The legs hang from the root, not from the body, so the animator can move either without
        // dragging the other along.
        var legs = Legs(t, pinkDark, 0.3f, 0.36f, 0.36f, 0.48f, 0.16f);
        Finish(root, body, legs, new Shape(4f, 8f, new Vector3(1f, 1.1f, 1.6f), 0.6f, 8f, 5, false));
    }

    private static void BuildFrog(GameObject root)
    {
        var t = root.Transform;
        var body = ModelParts.Empty(t, "Body", new Vector3(0, 0.38f, 0)).Transform;
        Scaled(body, "Torso", lumpy, green, Vector3.Zero, new Vector3(1.05f, 0.62f, 1.15f));
        Scaled(body, "Belly", ball, greenLight, new Vector3(0, -0.08f, 0.18f), new Vector3(0.8f, 0.42f, 0.8f));
        foreach (var s in new[] { -1f, 1f })
        {
            Scaled(body, "EyeBump", ball, green, new Vector3(s * 0.28f, 0.32f, 0.34f), new Vector3(0.34f));
            Eye(body, new Vector3(s * 0.3f, 0.38f, 0.46f), 0.12f);
            Scaled(body, "Haunch", ball, green, new Vector3(s * 0.46f, -0.1f, -0.3f), new Vector3(0.4f, 0.36f, 0.6f));
            Scaled(body, "Foot", bead, greenLight, new Vector3(s * 0.5f, -0.3f, 0.05f), new Vector3(0.3f, 0.1f, 0.4f));
        }
        // An empty leg array, not null: haunches and feet are children of the body and rise with
        // it in a hop.
        Finish(root, body, [], new Shape(3.5f, 9f, new Vector3(1.1f, 0.9f, 1.2f), 0.45f, 8f, 8, true));
    }

    private static void BuildBear(GameObject root)
    {
        var t = root.Transform;
        var body = ModelParts.Empty(t, "Body", new Vector3(0, 1.35f, 0)).Transform;
        // The bear is too big to knock over: rammed, its body shatters.
        var torso = Scaled(body, "Torso", lumpy, brown, Vector3.Zero, new Vector3(1.7f, 1.5f, 2.3f));
        // Only the bear carries this component, so code that looks for it on a creature must cope
        // with finding none.
        torso.AddComponent<FracturableGeometry>(f =>
        {
            f.pieceCount = 7;
            f.mass = 6f;
            f.capMaterial = tan;
            f.pieceLifetime = 4f;
        });
        Scaled(body, "Head", lumpy, brown, new Vector3(0, 0.55f, 1.25f), new Vector3(1.1f, 1f, 1f));
        Scaled(body, "Muzzle", ball, tan, new Vector3(0, 0.4f, 1.75f), new Vector3(0.5f, 0.4f, 0.45f));
        Scaled(body, "Nose", bead, eye, new Vector3(0, 0.52f, 1.97f), new Vector3(0.18f, 0.12f, 0.12f));
        foreach (var s in new[] { -1f, 1f })
        {
            Scaled(body, "Ear", bead, brown, new Vector3(s * 0.4f, 1.05f, 1.15f), new Vector3(0.34f, 0.34f, 0.16f));
            Eye(body, new Vector3(s * 0.24f, 0.78f, 1.68f), 0.12f);
        }
        var legs = Legs(t, brown, 0.55f, 0.7f, 0.75f, 1.05f, 0.32f);
        Finish(root, body, legs, new Shape(3f, 11f, new Vector3(1.9f, 2.4f, 2.9f), 1.2f, 12f, 20, false));
    }

    /// <summary>
    /// Every builder ends here. The agent, lock and animator are created before Enemy because Enemy
    /// is given references to them.
    /// </summary>
    private static void Finish(GameObject root, Transform body, Transform[] legs, Shape shape)
    {
        root.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
            // The mass is the box's volume, so it follows the size without a number of its own:
            // 1.9 x 2.4 x 2.9 gives the bear about 13.2, the piglet's box 1.76.
            b.Mass = shape.BoxSize.X * shape.BoxSize.Y * shape.BoxSize.Z;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, shape.BoxHeight, 0);
            c.Size = shape.BoxSize;
        });
        // The range volume sits on its own object for its layer; its events reach the creature through the body.
        var range = ModelParts.Empty(root.Transform, "Range", Vector3.Zero);
        range.Layer = GameLayers.Sensor;
        // A trigger, so it reports overlaps without blocking anything. It shares the solid box's
        // centre, and its radius is the Shape's Range: 8 for the piglet, 9 for the frog, 11 for
        // the bear.
        range.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, shape.BoxHeight, 0);
            c.Radius = shape.Range;
        });
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = shape.Speed;
            a.Acceleration = 12f;
            a.AngularSpeed = 360f;
            a.StoppingDistance = 0.5f;
        });
        var locked = root.AddComponent<LockedObject>(l =>
        {
            l.useTrigger = false;
            // Measured from the root at ground level, so the toast floats about 2 units above the
            // box: 4.4 up for the bear.
            l.toastOffset = new Vector3(0, shape.BoxSize.Y + 2f, 0);
        });
        var animator = root.AddComponent<CreatureAnimator>(a =>
        {
            a.body = body;
            a.legs = legs;
            a.hops = shape.Hops;
            // Half the box height, 0.45 for the frog. It is filled in for the walkers too, whose
            // hops flag is false.
            a.hopHeight = shape.BoxSize.Y * 0.5f;
        });
        root.AddComponent<Enemy>(e =>
        {
            e.navigationAgent = agent;
            e.lockedObject = locked;
            e.animator = animator;
            e.knockbackDistance = shape.Knockback;
            e.rewardCoin = shape.Coins;
        });
    }

    /// <summary>Four legs hanging from hip pivots, in the order front-left, front-right, back-left, back-right.</summary>
    private static Transform[] Legs(Transform parent, Material material, float halfWidth, float front, float hip, float length, float radius)
    {
        var legs = new List<Transform>();
        // The nesting fixes the order of the result: front pair before back, left before right
        // within each. Swapping the loops would change which leg each index means.
        foreach (var z in new[] { front, -front })
        {
            foreach (var s in new[] { -1f, 1f })
            {
                var pivot = ModelParts.Empty(parent, "Leg", new Vector3(s * halfWidth, hip, z)).Transform;
                // The shin is centred so that its top stands radius / 2 above the hip and its foot
                // hangs length - radius / 2 below. For the bear that is 0.16 above and 0.89 below
                // a hip at 0.75, so change hip and length together or the feet leave the ground.
                Scaled(pivot, "Shin", nub, material, new Vector3(0, -length * 0.5f + radius * 0.5f, 0), new Vector3(radius * 2f, length, radius * 2f));
                legs.Add(pivot);
            }
        }
        return [.. legs];
    }

    private static void Eye(Transform parent, Vector3 position, float size)
    {
        Scaled(parent, "EyeWhite", bead, eyeWhite, position, new Vector3(size * 1.6f));
        // Pushed forward so the pupil shows through the white. At size 0.12 the white's radius is
        // 0.096, while the pupil reaches 0.066 + 0.06 = 0.126 and stands out by 0.03.
        Scaled(parent, "Pupil", bead, eye, position + new Vector3(0, 0, size * 0.55f), new Vector3(size));
    }

    /// <summary>
    /// Returns the object so a caller can add to it, as the bear's torso does. The scale is local,
    /// and the parents used here are unscaled pivots.
    /// </summary>
    private static GameObject Scaled(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = ModelParts.Add(parent, name, mesh, material, position, euler);
        go.Transform.LocalScale = scale;
        // Eyes, ears, snouts and tails leave no shadow worth their triangles in the moving casters' pass.
        if (MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) < SmallestCaster && go.GetComponent<MeshRenderer>() is { } r)
            r.CastShadows = false;
        return go;
    }
}
