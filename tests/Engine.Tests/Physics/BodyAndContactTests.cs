/*
 * Runs small physics scenes and checks both how bodies move and which contact and volume callbacks
 * each side receives. Each test builds a fresh host through PhysicsFixture, places objects,
 * advances time with RunFor, RunUntil or Step, and then reads transforms, velocities and
 * ContactLog entries. A log grows for as long as its object lives, so an expected count covers the
 * settling phase as well as the step under test. Kinematic pushers are driven by the nested Mover
 * component; writing Transform.Position instead is how the tests teleport an object.
 */
using System.Numerics;
using OreExpress.Engine.Physics;

namespace OreExpress.Engine.Tests.Physics;

public sealed class BodyAndContactTests
{
    [Fact]
    public void A_lasting_touch_refreshes_one_stay_record_and_a_new_touch_gets_a_new_one()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        // A start at 0.6 leaves a drop of about 0.1 before the box rests near 0.5, so most of the
        // second is spent in one lasting touch.
        var box = host.Box("box", new Vector3(0, 0.6f, 0));
        host.RunFor(1f);
        var log = box.Log();
        // Checked first because Assert.All passes on an empty list.
        Assert.True(log.Stays.Count > 10);
        Assert.All(log.Stays, s => Assert.Same(log.Stays[0], s));
        // The kept record follows the touch: the box slid sideways, so do its points.
        box.Transform.Position = new Vector3(3, 0.5f, 0);
        // At height 0.5 the moved box still meets the ground, so the touch goes on instead of
        // ending.
        host.RunFor(0.2f);
        // The box is centred on x = 3 with half a unit to each side; 0.1 is slack.
        Assert.InRange(log.Stays[^1].FirstPoint.X, 2.4f, 3.6f);
        // Lifted off and dropped again: the new touch has its own records.
        box.Transform.Position = new Vector3(3, 3f, 0);
        host.RunFor(2f);
        // One begin from the first landing and one from the drop; a third would mean the sideways
        // move had broken the touch.
        Assert.Equal(2, log.Count("begin"));
        Assert.NotSame(log.Stays[0], log.Stays[^1]);
        Assert.NotSame(log.Begins[0], log.Begins[1]);
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var box = host.Box("box", new Vector3(0, 3, 0));
        host.RunFor(3f);
        // The centre of a unit box on ground at height 0 belongs at 0.5; the range allows a little
        // more sinking than floating.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.Body().Velocity.Length() < 0.05f);
        // A second begin would mean the contact broke and formed again while the box settled.
        Assert.Equal(1, box.Log().Count("begin"));
    }

    [Fact]
    public void A_kinematic_box_pushes_a_dynamic_sphere_and_each_gets_one_begin()
    {
        var host = PhysicsFixture.Host();
        host.Physics.Gravity = Vector3.Zero;
        var pusher = host.Box("pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
        var ball = host.Sphere("ball", new Vector3(0, 0.5f, 0), gravity: false);
        var mover = pusher.AddComponent<Mover>(m => m.Velocity = new Vector3(2, 0, 0));
        // The pusher covers 2 * 1.5 = 3 units, so its front face goes from x = -1.5 to 1.5, well
        // past where the ball started.
        host.RunFor(1.5f);
        Assert.True(ball.Transform.Position.X > 0.4f, $"ball at {ball.Transform.Position}");
        Assert.Equal(1, pusher.Log().Count("begin"));
        Assert.Equal(1, ball.Log().Count("begin"));
        // A record describes the other side: the pusher's log names the ball's collider and body.
        Assert.Same(ball.GetComponent<SphereCollider>(), pusher.Log().Begins[0].Collider);
        Assert.Same(ball.Body(), pusher.Log().Begins[0].Body);
        // The normal points from the other object towards the receiver, here from the ball back to
        // the pusher.
        Assert.True(pusher.Log().Begins[0].Normal.X < -0.5f, "the pusher is pushed back along -x");
    }

    [Fact]
    public void A_kinematic_body_touching_a_static_box_begins_with_a_point_on_its_face()
    {
        var host = PhysicsFixture.Host();
        var wall = host.Box("wall", new Vector3(3, 0.5f, 0), body: false);
        var train = host.Box("train", new Vector3(0, 0.5f, 0), kinematic: true);
        train.AddComponent<Mover>(m => m.Velocity = new Vector3(3, 0, 0));
        // The gap between the faces is 2 units (0.5 to 2.5), crossed in about 0.67 s at speed 3;
        // the 3 s limit only ends a run in which no touch comes.
        host.RunUntil(() => train.Log().Begins.Count > 0, 3f);
        var begin = Assert.Single(train.Log().Begins);
        Assert.Same(wall.GetComponent<BoxCollider>(), begin.Collider);
        // The wall has a collider but no rigid body, so there is no body to report, yet the wall
        // still gets its own begin.
        Assert.Null(begin.Body);
        // The wall's near face is at 3 - 0.5 = 2.5.
        Assert.InRange(begin.FirstPoint.X, 2.45f, 2.56f);
        Assert.InRange(begin.FirstPoint.Y, -0.01f, 1.01f);
        Assert.Equal(1, wall.Log().Count("begin"));
        Assert.Equal(3f, wall.Transform.Position.X);
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_exit_once_each_and_never_pushes()
    {
        var host = PhysicsFixture.Host();
        host.Physics.Gravity = Vector3.Zero;
        var gate = host.Box("gate", new Vector3(2, 0.5f, 0), body: false, size: new Vector3(1, 2, 2), trigger: true);
        var ball = host.Sphere("ball", new Vector3(0, 0.5f, 0), gravity: false);
        ball.Body().Velocity = new Vector3(2, 0, 0);
        // The gate spans x = 1.5 to 2.5 and the ball travels from 0 to about 5, so it enters,
        // crosses and fully leaves.
        host.RunFor(2.5f);
        Assert.Equal(2f, ball.Body().Velocity.X, 3);
        Assert.Equal(0f, ball.Body().Velocity.Y, 3);
        foreach (var log in new[] { gate.Log(), ball.Log() })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            Assert.True(log.Count("vstay") >= 1);
            Assert.Equal(0, log.Count("begin"));
            // IndexOf finds the first "vstay", which must fall between the single enter and the
            // single exit.
            Assert.True(log.Events.IndexOf("enter") < log.Events.IndexOf("vstay") && log.Events.IndexOf("vstay") < log.Events.IndexOf("exit"));
        }
    }

    /// <summary>
    /// Each row holds the change, the ends expected between bar and wall, and the exits expected
    /// between bar and volume. The last row runs through the switch's default branch, so a new row
    /// needs a case of its own.
    /// </summary>
    public static TheoryData<string, int, int> StillPairChanges => new()
    {
        { "kinematic shrunk in place", 1, 1 },
        { "volume shrunk", 0, 1 },
        { "kinematic moved by its transform", 1, 1 },
    };

    // A still pair's narrow-phase answer is kept from step to step; any change to a shape or a pose must redo it.
    [Theory]
    [MemberData(nameof(StillPairChanges))]
    public void A_still_pair_that_stops_touching_ends_its_contact(string change, int ends, int exits)
    {
        var host = PhysicsFixture.Host();
        var wall = host.Box("wall", new Vector3(0.9f, 0.5f, 0), body: false);
        var volume = host.Box("volume", new Vector3(-0.8f, 0.5f, 0), body: false, size: new Vector3(1.2f, 1, 1), trigger: true);
        // The bar spans x = -0.5 to 0.5. The wall starts at 0.4 and the volume ends at -0.2, so
        // the bar overlaps both from the start.
        var bar = host.Box("bar", new Vector3(0, 0.5f, 0), kinematic: true, size: new Vector3(1, 0.5f, 0.5f));
        host.RunFor(0.5f);
        Assert.Equal(1, bar.Log().Count("begin"));
        Assert.Equal(1, bar.Log().Count("enter"));
        switch (change)
        {
            case "kinematic shrunk in place":
                // The bar now spans -0.1 to 0.1 and clears both neighbours without its pose
                // changing.
                bar.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 0.5f, 0.5f);
                break;
            case "volume shrunk":
                // The volume now spans -0.9 to -0.7 and clears the bar; the wall contact is left
                // alone, hence no end in that row.
                volume.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 1, 1);
                break;
            default:
                bar.Transform.Position = new Vector3(0, 5f, 0);
                break;
        }
        host.RunFor(0.2f);
        Assert.Equal(ends, bar.Log().Count("end"));
        Assert.Equal(ends, wall.Log().Count("end"));
        Assert.Equal(exits, bar.Log().Count("exit"));
        Assert.Equal(exits, volume.Log().Count("exit"));
    }

    [Fact]
    public void A_turned_bar_grown_in_place_begins_touching_a_wall_inside_its_bounds()
    {
        var host = PhysicsFixture.Host();
        // The bar points along (1, 0, 1); the wall fills the corner of its bounding box that the bar does not reach.
        var wall = host.Box("wall", new Vector3(0.95f, 0.5f, 0.95f), body: false);
        var bar = host.Box("bar", new Vector3(0, 0.5f, 0), kinematic: true, size: new Vector3(1, 0.5f, 0.5f));
        // The turned bar's bounds reach (0.5 + 0.25) * 0.71 = 0.53 along x and z, past the wall's
        // near sides at 0.45. The wall's nearest corner lies 0.64 along the diagonal, though,
        // beyond the bar's half-length of 0.5. Growing the half-length to 0.8 later closes that
        // gap.
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);
        host.RunFor(0.5f);
        // Overlapping bounds alone must not count as a touch.
        Assert.Equal(0, bar.Log().Count("begin"));
        // Resized in place (same shape, same pose): the pair's earlier answer no longer holds.
        bar.GetComponent<BoxCollider>()!.Size = new Vector3(1.6f, 0.5f, 0.5f);
        host.RunFor(0.1f);
        Assert.Equal(1, bar.Log().Count("begin"));
        Assert.Equal(1, wall.Log().Count("begin"));
    }

    [Fact]
    public void A_volume_made_solid_pushes_what_it_already_overlaps()
    {
        var host = PhysicsFixture.Host();
        host.Physics.Gravity = Vector3.Zero;
        var slab = host.Box("slab", new Vector3(0, 0, 0), body: false, size: new Vector3(2, 1, 2), trigger: true);
        // The slab's top is at 0.5, so the ball's lower part starts inside it.
        var ball = host.Sphere("ball", new Vector3(0, 0.7f, 0), gravity: false);
        host.RunFor(0.1f);
        Assert.Equal(1, ball.Log().Count("enter"));
        // While the slab is a trigger it must leave the ball exactly where it was placed.
        Assert.Equal(0.7f, ball.Transform.Position.Y, 4);
        slab.GetComponent<BoxCollider>()!.IsTrigger = false;
        host.RunFor(0.5f);
        Assert.True(ball.Transform.Position.Y > 0.9f, $"the ball is pushed out of the slab, at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_listener_added_during_a_touch_hears_it_begin()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        // Built by hand from a collider and a body, without a ContactLog, so that the touch starts
        // unheard.
        var box = host.Scene.CreateObject("silent box");
        box.Transform.Position = new Vector3(0, 0.6f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        host.RunFor(1f);
        // Nobody on either side listened, so the resting touch was not followed; the new listener hears it begin.
        var log = box.AddComponent<ContactLog>();
        host.RunFor(0.2f);
        Assert.Equal(1, log.Count("begin"));
        Assert.True(log.Count("stay") > 3);
        // The late listener must not get a stay for a touch whose begin it has not heard.
        Assert.True(log.Events.IndexOf("begin") < log.Events.IndexOf("stay"));
    }

    [Theory]
    [InlineData("a kinematic pusher")]
    [InlineData("a falling ball")]
    public void Debris_sleeps_soon_after_it_rests_and_wakes_when_hit(string hit)
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var debris = host.Box("debris", new Vector3(0, 0.6f, 0));
        debris.Body().SleepAfter = 0.2f;
        // Same drop, but far enough away not to interfere and with the default delay, so only
        // SleepAfter differs between the two.
        var plain = host.Box("plain", new Vector3(5, 0.6f, 0));
        host.RunFor(0.8f);
        Assert.True(debris.Body().IsSleeping, "debris at rest sleeps after its short delay");
        Assert.False(plain.Body().IsSleeping, "a body with the default delay is still awake");
        var before = debris.Transform.Position;
        GameObject hitter;
        if (hit == "a kinematic pusher")
        {
            hitter = host.Box("pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
            hitter.AddComponent<Mover>(m => m.Velocity = new Vector3(2, 0, 0));
        }
        else
            hitter = host.Sphere("ball", new Vector3(0.3f, 3f, 0));
        Assert.True(host.RunUntil(() => !debris.Body().IsSleeping, 2f), $"{hit} wakes the debris");
        // Leaves time for the hit to show its effect: waking alone does not prove that the debris
        // responds to the contact.
        host.RunFor(0.6f);
        Assert.True(hitter.Log().Count("begin") >= 1);
        if (hit == "a kinematic pusher")
            Assert.True(debris.Transform.Position.X - before.X > 0.3f, "the pusher shoves the debris along");
        else
            Assert.True(hitter.Transform.Position.Y > 1.3f, $"the ball lands on the debris, at {hitter.Transform.Position.Y}");
    }

    public static TheoryData<string> Filters => ["ignored pair", "excluded layer", "layer matrix"];

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filtered_pairs_produce_nothing(string filter)
    {
        var host = PhysicsFixture.Host();
        var ground = host.Ground();
        var box = host.Box("box", new Vector3(0, 2, 0));
        host.Physics.Layers.SetName(8, "Piece");
        switch (filter)
        {
            case "ignored pair":
                host.Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
                break;
            case "excluded layer":
                // The mask has one bit per layer; 1 << 0 excludes layer 0, the ground's layer.
                box.Body().ExcludeLayers = 1 << 0;
                break;
            default:
                box.Layer = 8;
                // The matrix works on layer pairs, so the box has to leave layer 0 for this to
                // affect it and not everything on the default layer.
                host.Physics.Layers.SetCollides(8, 0, false);
                break;
        }
        host.RunFor(1.5f);
        Assert.True(box.Transform.Position.Y < -2f, "the box falls through");
        Assert.Empty(box.Log().Events);
    }

    [Fact]
    public void A_frozen_body_does_not_move_under_impulses_until_released()
    {
        var host = PhysicsFixture.Host();
        var ball = host.Sphere("ball", new Vector3(0, 2, 0));
        ball.Body().Constraints = BodyConstraints.FreezeAll;
        host.Step();
        ball.Body().AddImpulse(new Vector3(5, 5, 0));
        ball.Body().AddAngularImpulse(new Vector3(0, 3, 0));
        ball.Body().AddExplosionImpulse(50, new Vector3(-1, 2, 0), 5);
        host.RunFor(0.5f);
        // Exact equality on purpose: neither gravity nor the three impulses may cause any drift.
        Assert.Equal(new Vector3(0, 2, 0), ball.Transform.Position);
        ball.Body().Constraints = BodyConstraints.None;
        host.RunFor(0.2f);
        // Falling shows that the release took effect, and speaks against the upward impulse having
        // been stored while frozen.
        Assert.True(ball.Transform.Position.Y < 2f);
    }

    [Fact]
    public void An_explosion_pushes_nearer_bodies_harder_and_not_beyond_its_radius()
    {
        var host = PhysicsFixture.Host();
        host.Physics.Gravity = Vector3.Zero;
        var near = host.Sphere("near", new Vector3(1.5f, 0, 0), gravity: false);
        var far = host.Sphere("far", new Vector3(0, 0, 3f), gravity: false);
        var outside = host.Sphere("outside", new Vector3(-6, 0, 0), gravity: false);
        host.Step();
        foreach (var b in new[] { near, far, outside })
            b.Body().AddExplosionImpulse(10, Vector3.Zero, 5, upwardModifier: 1);
        // Read without another step, so the impulse must change the velocity at once. The
        // distances from the centre are 1.5, 3 and 6 against a radius of 5.
        var vNear = near.Body().Velocity;
        var vFar = far.Body().Velocity;
        Assert.True(vNear.Length() > vFar.Length() * 1.5f, $"{vNear} vs {vFar}");
        Assert.True(vNear.X > 0 && vNear.Y > 0, "away from the centre and lifted by the upward modifier");
        Assert.True(vFar.Z > 0);
        Assert.Equal(Vector3.Zero, outside.Body().Velocity);
    }

    [Fact]
    public void Same_inputs_give_the_same_results_in_two_runs()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            var host = PhysicsFixture.Host();
            host.Ground();
            var boxes = new List<GameObject>();
            // Columns are offset by less than a box width, so the boxes strike each other and
            // tumble, which makes the outcome sensitive to solving order. Box 4, for example,
            // starts at (0.6, 5.4, 0).
            for (var i = 0; i < 12; i++)
                boxes.Add(host.Box($"b{i}", new Vector3(i % 3 * 0.6f, 1 + i * 1.1f, i % 2 * 0.3f)));
            host.RunFor(2f);
            // Poses and event order both go into the text, so a difference in either fails the
            // comparison.
            return string.Join(";", boxes.Select(b => $"{b.Transform.Position}{b.Transform.Rotation}{string.Join(",", b.Log().Events)}"));
        }
    }

    /// <summary>Drives a kinematic body with move-position every physics step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity { get; set; }

        protected override void OnPhysicsStep(float dt)
        {
            var body = GetComponent<RigidBody>()!;
            // The target is taken from the current position each step, so the speed does not
            // depend on the step length.
            body.MovePosition(body.Position + Velocity * dt);
        }
    }
}
