/*
 * Checks that a train's bodies hold together and do not run into each other, however it is
 * steered. Program supplies stick phases that TrainDrive plays one physics step at a time, and one
 * test lets the bot drive a real level instead. Both call AssertCoupled after every step, which
 * measures the gaps between neighbours and then tests each pair of boxes with Intersect, using the
 * world-space boxes from Oriented. A separate test requires a resting train to stay exactly still.
 */
using System.Numerics;
using OreExpress.Engine.Physics;

namespace OreExpress.Game.Tests.Game;

public sealed class TrainCouplingTests
{
    private static TrainDrive Drive(int wagons) => new(wagons, TrainDrive.Square(400f));

    /// <summary>The bot's drive: straight, a figure-eight, sustained and reversed full-lock turns, stops and pull-aways.</summary>
    private static IEnumerable<(string Phase, Func<TrainDrive, int, float?> Stick, int Steps)> Program(float speed)
    {
        // The turn rate is speed / 5 rad/s, so at speed 10 a loop takes 6.283 / 2 = 3.14 s, or 157
        // steps of 0.02 s.
        var loop = (int)(MathF.Tau / (speed / 5f) / 0.02f); // a loop of radius 5 at this speed
        // The angle is taken from the current heading on every step, so the stick stays ahead of
        // the turning train and the turn never completes; a fixed angle would let it straighten
        // out.
        float? Ahead(TrainDrive d, float by) => d.Heading + by;
        yield return ("pull away", (d, _) => 0f, 150);
        // The stick turns by speed / 5 * 0.02 rad a step, 0.04 at speed 10, and so comes round
        // once in the loop's 157 steps; the second loop mirrors it.
        yield return ("figure-eight, first loop", (d, i) => i * 0.02f * speed / 5f, loop);
        yield return ("figure-eight, second loop", (d, i) => -i * 0.02f * speed / 5f, loop);
        yield return ("full lock left", (d, _) => Ahead(d, -MathF.PI / 2), 100);
        yield return ("full lock right", (d, _) => Ahead(d, MathF.PI / 2), 100);
        // Just short of a half turn, so one side is nearer and the direction of the turn is not a
        // toss-up.
        yield return ("stick reversed", (d, _) => Ahead(d, MathF.PI * 0.99f), 60);
        yield return ("spin at the stick's fastest", (d, _) => Ahead(d, MathF.PI * 0.95f), 100);
        yield return ("straight again", (d, _) => Ahead(d, 0f), 100);
        yield return ("stop", (_, _) => null, 150);
        yield return ("pull away backwards", (d, _) => Ahead(d, MathF.PI), 100);
        // Three steps of stick and then release: the train is let go while a turn has barely
        // begun.
        yield return ("stop after a flick", (d, i) => i < 3 ? Ahead(d, MathF.PI / 2) : null, 100);
    }

    [Theory]
    [InlineData(2, 3f)]
    [InlineData(2, 10f)]
    [InlineData(2, 28f)]
    [InlineData(8, 3f)]
    [InlineData(8, 10f)]
    [InlineData(8, 20f)]
    [InlineData(8, 28f)]
    [InlineData(8, 32f)]
    [InlineData(8, 36f)]
    [InlineData(10, 32f)]
    [InlineData(10, 36f)]
    [InlineData(10, 40f)]
    public void On_every_step_of_a_hard_drive_the_bodies_stay_coupled_and_never_overlap(int wagons, float speed)
    {
        var drive = Drive(wagons);
        drive.Player.maxSpeed = speed;
        // Acceleration equal to the top speed gets the train there in about a second, well inside
        // the 3 s pull-away phase.
        drive.Player.acceleration = speed;
        var step = 0;
        foreach (var (phase, stick, steps) in Program(speed))
        {
            // i restarts with each phase because the stick programs count from their own
            // beginning; step runs on, to place a failure in the whole drive.
            for (var i = 0; i < steps; i++, step++)
            {
                drive.Step(stick(drive, i));
                AssertCoupled(drive.Player, $"{phase}, step {step}");
            }
        }
        // Staying close is not enough: each joint must still be connected, and to the body that
        // its wagon follows.
        Assert.True(drive.Player.bodies.All(w => w.joint is { IsConnected: true } j && j.ConnectedBody == w.target));
    }

    [Fact]
    public void A_train_at_rest_leaves_its_coupled_wagons_exactly_where_they_stand()
    {
        var drive = Drive(3);
        for (var i = 0; i < 60; i++)
            drive.Step(0.6f);
        for (var i = 0; i < 100; i++)
            drive.Step(null);
        // Clears what is left of the coasting speed and its smoothing, so that the snapshot is of
        // a train truly at rest.
        drive.Player.currentSpeed = 0f;
        drive.Player.decelerationVelocity = 0f;
        drive.Step(null);
        var before = drive.Bodies.Select(b => b.Position).ToArray();
        for (var i = 0; i < 50; i++)
            drive.Step(null);
        // Compared without tolerance: even a tiny drift per step would add up while the train
        // stands.
        Assert.Equal(before, drive.Bodies.Select(b => b.Position));
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(11, 10)]
    public void While_the_bot_drives_the_level_at_top_speed_with_many_wagons_the_train_stays_coupled(int speedLevel, int wagons)
    {
        var store = Engine.Storage.KeyValueStore.InMemory();
        // Upgrade levels are read when the game is built, so they must be in the store first; the
        // capacity level is also the number of wagons.
        store.SetInt("PlayerUpgrade_0", speedLevel);
        store.SetInt("PlayerUpgrade_2", wagons);
        var rig = new GameRig(store, autoplay: true);
        rig.Host.FrameDuration = 0.02f;
        Assert.Equal(wagons, rig.Player.bodies.Count);
        var fastest = 0f;
        // 6000 steps of 0.02 s, two minutes of driving.
        for (var step = 0; step < 2 * 60 * 50; step++)
        {
            rig.Host.Step();
            AssertCoupled(rig.Player, $"step {step}");
            fastest = MathF.Max(fastest, rig.Player.currentSpeed);
        }
        // Guards against an empty pass: a bot that crawled or stood still would stay coupled
        // without proving anything.
        Assert.True(fastest > 20f, $"the bot never went faster than {fastest}");
    }

    /// <summary>Consecutive bodies between 0.8 and 1.3 spacings apart, and no two bodies' boxes intersecting.</summary>
    internal static void AssertCoupled(Player player, string where)
    {
        var spacing = player.BodyDistance;
        where = $"{where}, speed {player.currentSpeed:0.0}";
        var previous = player.trainRigidbody!;
        for (var b = 0; b < player.bodies.Count; b++)
        {
            var body = player.bodies[b].Rigidbody!;
            // Measured in spacings, so 1 is the nominal gap and the limits hold for whatever
            // BodyDistance the player has.
            var gap = Vector3.Distance(previous.Position, body.Position) / spacing;
            Assert.True(gap is >= 0.8f and <= 1.3f, $"{where}: bodies {b} and {b + 1} stand {gap:0.000} spacings apart");
            previous = body;
        }
        // The locomotive goes in first, so index 0 is the locomotive and b is wagon b, matching
        // the numbers in the gap message.
        var boxes = new List<BoxCollider> { player.trainCollider! };
        boxes.AddRange(player.bodies.Select(w => w.Rigidbody!.GetComponent<BoxCollider>()!));
        for (var a = 0; a < boxes.Count; a++)
        {
            for (var b = a + 1; b < boxes.Count; b++)
                Assert.False(Intersect(boxes[a], boxes[b]), $"{where}: the boxes of bodies {a} and {b} intersect");
        }
    }

    /// <summary>Separating-axis test of two oriented boxes in world space.</summary>
    private static bool Intersect(BoxCollider a, BoxCollider b)
    {
        var (ca, aa, ha) = Oriented(a);
        var (cb, ab, hb) = Oriented(b);
        // Room for 3 face normals of each box and the 9 cross products of their edges, the
        // complete set for two boxes.
        var axes = new List<Vector3>(15);
        axes.AddRange(aa);
        axes.AddRange(ab);
        foreach (var x in aa)
        {
            foreach (var y in ab)
            {
                var c = Vector3.Cross(x, y);
                // Parallel edges give a cross product near zero that cannot be normalised
                // meaningfully; the face normals already cover that case.
                if (c.LengthSquared() > 1e-8f)
                    axes.Add(Vector3.Normalize(c));
            }
        }
        var d = cb - ca;
        foreach (var n in axes)
        {
            var ra = 0f;
            var rb = 0f;
            for (var i = 0; i < 3; i++)
            {
                ra += ha[i] * MathF.Abs(Vector3.Dot(aa[i], n));
                rb += hb[i] * MathF.Abs(Vector3.Dot(ab[i], n));
            }
            // The boxes are apart if, on some axis, their centres lie further apart than the two
            // projected half-widths together. Boxes that just touch count as intersecting: unit
            // cubes with centres 1 apart give 1 > 0.5 + 0.5, which is false.
            if (MathF.Abs(Vector3.Dot(d, n)) > ra + rb)
                return false;
        }
        return true;
    }

    private static (Vector3 Center, Vector3[] Axes, float[] Half) Oriented(BoxCollider box)
    {
        var t = box.Transform;
        // Absolute values keep the half sizes positive under a mirrored scale: size 2 at scale -3
        // gives a half of 3.
        var s = Vector3.Abs(t.LossyScale);
        var r = t.Rotation;
        return (Vector3.Transform(box.Center, t.LocalToWorld),
            [Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(Vector3.UnitZ, r)],
            [box.Size.X * s.X / 2, box.Size.Y * s.Y / 2, box.Size.Z * s.Z / 2]);
    }
}
