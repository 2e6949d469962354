using System.Numerics;
using OreExpress.Engine.Physics;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// Driven round solid posts (each a hole in the walkable mesh, which keeps the train's centre its agent radius off
/// it, and a solid footprint, as a level makes a tree), no part of the train goes into a post: not the
/// locomotive's nose or tail, not a wagon cutting a corner or swung round a locomotive spinning on the spot. Every
/// wagon's centre stays on the walkable mesh, the train stays coupled and is never pinned.
/// </summary>
public sealed class WagonPathTests
{
    private const float PostHalf = 0.8f;

    // How far a body's box may reach into a post: the footprints' own rounding.
    private const float Reach = 0.02f;

    // The post's margin on the mesh beyond a wagon's half-width.
    private const float Margin = TrainTemplates.AgentRadius - 0.95f;

    // Square posts of half-size PostHalf about the given ground points.
    private static Vector2[][] Posts(IEnumerable<Vector2> centres) =>
        [.. centres.Select(p => new[] { new Vector2(p.X - PostHalf, p.Y - PostHalf), new Vector2(p.X + PostHalf, p.Y - PostHalf), new Vector2(p.X + PostHalf, p.Y + PostHalf), new Vector2(p.X - PostHalf, p.Y + PostHalf) })];

    private const float North = 0f;
    private const float East = MathF.PI / 2;
    private const float South = MathF.PI;

    private static float Towards(TrainDrive c, Vector2 point) => MathF.Atan2(point.X - c.Position.X, point.Y - c.Position.Z);

    /// <summary>The drives, by name, with the train's wagons and top speed.</summary>
    public static TheoryData<string, int, float> Drives() => new()
    {
        { "a right-angle corner round a post", 6, 8f },
        { "a right-angle corner round a post", 6, 20f },
        { "a U-turn round a post", 6, 8f },
        { "a U-turn round a post", 6, 14f },
        { "a slalom through a row of posts", 6, 10f },
        { "a slalom through a row of posts", 8, 20f },
        { "a spin on the spot beside a post", 4, 2f },
        { "a spin on the spot beside a post", 8, 4f },
    };

    /// <summary>Where the train starts, its posts, and the stick on each step (null ends the drive).</summary>
    private static (Vector3 Start, Vector2[] Posts, Func<TrainDrive, int, float?> Stick) Plan(string drive) => drive switch
    {
        // Up the post's west side, then hard right: the locomotive slides round the post's corner.
        "a right-angle corner round a post" => (new Vector3(-2.3f, 0, -16), [Vector2.Zero],
            (c, i) => i > 700 ? null : c.Position.Z < 0.3f && i < 400 ? North : East),
        // Up past the post's west side, across above it and back down its east side, turning hard at both corners.
        "a U-turn round a post" => (new Vector3(-4.7f, 0, -16), [Vector2.Zero],
            (c, i) => i > 900 ? null : c.Position.Z < 4.3f && i < 400 ? North : c.Position.X < 3.5f && c.Heading < 2.5f ? East : South),
        // Weave left and right of a row of posts up the z axis.
        "a slalom through a row of posts" => (new Vector3(0, 0, -16), [new(0, -4), new(0, 4), new(0, 12), new(0, 20), new(0, 28)],
            (c, i) => c.Position.Z > 34f || i > 1500 ? null : Towards(c, Gate(c.Position.Z))),
        // Up beside the post's west side, then the stick swung round a full turn, east first (into the post): the
        // locomotive turns round nearly where it stands and the first wagons swing round it.
        "a spin on the spot beside a post" => (new Vector3(-2.1f, 0, -12), [new(0, 1)],
            (c, i) => i > 1100 ? null : i < 300 ? North : East + ((i - 300) * (2f * MathF.PI / 800f))),
        _ => throw new ArgumentException(drive),
    };

    // The slalom's next gate: alternately right and left of the post ahead.
    private static Vector2 Gate(float z)
    {
        var k = (int)MathF.Floor((z + 4f) / 8f) + 1;
        return new Vector2(k % 2 == 0 ? 3.2f : -3.2f, (k * 8f) - 4f);
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void Wagons_driven_round_posts_never_touch_them_and_stay_on_the_walkable_mesh(string drive, int wagons, float speed)
    {
        var (start, posts, stick) = Plan(drive);
        var rings = Posts(posts);
        var course = new TrainDrive(wagons, TrainDrive.Square(60f, rings.Select(r => r.Select(c => new Vector3(c.X, 0, c.Y)).ToArray()), TrainTemplates.AgentRadius), start);
        foreach (var p in posts)
            course.AddSolid(p, new Vector2(2f * PostHalf));
        course.Player.maxSpeed = speed;
        course.Player.acceleration = speed;
        var spin = drive.StartsWith("a spin", StringComparison.Ordinal);
        var travelled = 0f;
        var turned = 0f;
        var last = course.Position;
        var heading = course.Heading;
        for (var i = 0; ; i++)
        {
            var s = stick(course, i);
            if (s == null)
                break;
            course.Step(s);
            travelled += Vector3.Distance(last, course.Position);
            turned += MathF.Abs(MathF.IEEERemainder(course.Heading - heading, 2f * MathF.PI));
            last = course.Position;
            heading = course.Heading;
            var where = $"{drive} at {speed}, step {i}";
            TrainCouplingTests.AssertCoupled(course.Player, where);
            foreach (var post in rings)
            {
                var depth = Depth(course.Player.trainCollider!, post, course.Player.trainColliderSize.X);
                Assert.True(depth < Reach, $"{where}: the locomotive at {course.Position} reaches {depth:0.00} into the post at {post[0] + new Vector2(PostHalf)}");
            }
            for (var w = 0; w < course.Player.bodies.Count; w++)
            {
                var body = course.Player.bodies[w].Rigidbody!;
                var box = body.GetComponent<BoxCollider>()!;
                var centre = body.Position;
                // Round a locomotive spinning against a post the coupling may swing a wagon's centre into the post's
                // margin on the mesh (never its box into the post); everywhere else the trail keeps it on the mesh.
                Assert.True(course.Mesh.SamplePosition(centre, out var hit, 10f) && (hit.Position - centre).Flat2().Length() < (spin ? Margin : 0.02f),
                    $"{where}: wagon {w + 1} stands {(hit.Position - centre).Flat2().Length():0.00} off the walkable mesh at {centre}");
                foreach (var post in rings)
                {
                    var depth = Depth(box, post);
                    Assert.True(depth < Reach, $"{where}: wagon {w + 1} at {centre} reaches {depth:0.00} into the post at {post[0] + new Vector2(PostHalf)}");
                }
            }
        }
        // Never pinned: the drives go their way, the spin turns the train right round.
        if (spin)
            Assert.True(turned > 1.5f * MathF.PI, $"{drive}: the train turned only {turned * 180f / MathF.PI:0} degrees");
        else
            Assert.True(travelled > 25f, $"{drive}: the train went only {travelled:0.0}");
    }

    /// <summary>
    /// How deep a box collider, seen from above, reaches into a convex ring of ground points (0 when apart); the
    /// box at <paramref name="width"/> when given (the locomotive's collider widens with speed, its body does not).
    /// </summary>
    internal static float Depth(BoxCollider box, Vector2[] ring, float width = 0f)
    {
        var t = box.Transform;
        var c3 = Vector3.Transform(box.Center, t.LocalToWorld);
        var c = new Vector2(c3.X, c3.Z);
        var x3 = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var z3 = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var ax = Vector2.Normalize(new Vector2(x3.X, x3.Z));
        var az = Vector2.Normalize(new Vector2(z3.X, z3.Z));
        var s = Vector3.Abs(t.LossyScale);
        var hx = (width > 0f ? width : box.Size.X) * s.X / 2;
        var hz = box.Size.Z * s.Z / 2;
        Vector2[] corners = [c + (ax * hx) + (az * hz), c - (ax * hx) + (az * hz), c - (ax * hx) - (az * hz), c + (ax * hx) - (az * hz)];
        var axes = new List<Vector2> { ax, az };
        for (var i = 0; i < ring.Length; i++)
        {
            var e = ring[(i + 1) % ring.Length] - ring[i];
            axes.Add(Vector2.Normalize(new Vector2(-e.Y, e.X)));
        }
        var depth = float.PositiveInfinity;
        foreach (var n in axes)
        {
            var (a0, a1) = Project(corners, n);
            var (b0, b1) = Project(ring, n);
            if (a1 <= b0 || b1 <= a0)
                return 0f;
            depth = MathF.Min(depth, MathF.Min(a1 - b0, b1 - a0));
        }
        return depth;
    }

    private static (float Min, float Max) Project(Vector2[] points, Vector2 n)
    {
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var p in points)
        {
            var d = Vector2.Dot(p, n);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}

internal static class FlatExtensions
{
    public static Vector2 Flat2(this Vector3 v) => new(v.X, v.Z);
}
