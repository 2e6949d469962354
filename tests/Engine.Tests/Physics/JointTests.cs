/*
 * Checks joints by what they do to bodies over many steps: whether the anchor holds, limits stop
 * the motion, and a joint releases and reconnects as its parts are switched off and on. Hanging
 * builds the common scene of one bob tied to the world, while tests with two bodies build their
 * own. A joint connects during a host step, so the tests step once before they expect IsConnected
 * or debug lines.
 */
using System.Numerics;
using OreExpress.Engine.Physics;

namespace OreExpress.Engine.Tests.Physics;

public sealed class JointTests
{
    // A box hanging from the world at (0, 5, 0), started one unit to the side so that it swings.
    private static (Hosting.HeadlessHost Host, GameObject Box, T Joint) Hanging<T>(Action<T> configure) where T : Joint, new()
    {
        var host = PhysicsFixture.Host();
        var box = host.Box("bob", new Vector3(1.5f, 5, 0), size: new Vector3(0.5f, 0.5f, 0.5f));
        var joint = box.AddComponent<T>(j =>
        {
            // The anchor is relative to the bob: (1.5, 5, 0) plus (-1.5, 0, 0) gives the world
            // pivot (0, 5, 0). The caller's configure runs afterwards so that it can override
            // this.
            j.Anchor = new Vector3(-1.5f, 0, 0);
            configure(j);
        });
        return (host, box, joint);
    }

    [Fact]
    public void A_ball_socket_keeps_its_point_while_the_body_swings_under_it()
    {
        var (host, box, joint) = Hanging<BallSocketJoint>(_ => { });
        var lowest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            Assert.True(joint.IsConnected);
            // Checked after every step, since a joint that stretches in mid-swing could look right
            // again at the end.
            Assert.InRange(Vector3.Distance(joint.WorldAnchor, new Vector3(0, 5, 0)), 0f, 0.05f);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        // The arm is 1.5 long, so the lowest possible centre is y = 3.5; passing below 3.7 shows
        // an almost complete swing down.
        Assert.True(lowest < 3.7f, $"never swung down, lowest {lowest}");
    }

    [Fact]
    public void A_hinge_turns_only_about_its_axis_and_stops_at_its_limits()
    {
        // Axis along z: the bob swings in the xy plane; limits of 30 degrees either way.
        var (host, box, joint) = Hanging<HingeJoint>(h =>
        {
            h.Axis = Vector3.UnitZ;
            h.UseLimits = true;
            h.SetLimits(-30f, 30f);
        });
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            Assert.InRange(box.Transform.Position.Z, -0.01f, 0.01f);
            Assert.InRange(Vector3.Distance(joint.WorldAnchor, new Vector3(0, 5, 0)), 0f, 0.05f);
            // The stop is a little soft: the swing runs a few degrees into it before it holds.
            Assert.InRange(joint.Angle, -36f, 36f);
        }
        // The bob starts on the +x side, and its fall counts as a positive angle, so it settles at
        // the +30 stop.
        Assert.InRange(joint.Angle, 29f, 32f);
        // Resting against the lower stop: 30 degrees below the horizontal.
        var drop = 5 - box.Transform.Position.Y;
        // At 30 degrees the drop is 1.5 * sin 30 = 0.75; two degrees either way gives about 0.70
        // to 0.79.
        Assert.InRange(drop, 1.5f * MathF.Sin(28f * MathF.PI / 180), 1.5f * MathF.Sin(32f * MathF.PI / 180));
    }

    [Fact]
    public void A_distance_limit_lets_the_body_fall_until_the_rope_is_taut()
    {
        var (host, box, joint) = Hanging<DistanceJoint>(d =>
        {
            // Replaces the anchor set by Hanging, so the rope runs from the bob's centre to the
            // world point (0, 5, 0). It starts 1.5 long with a limit of 2.5, and the bob can drop
            // 2 units before it is taut, as 1.5² + 2² = 2.5².
            d.Anchor = Vector3.Zero;
            d.ConnectedAnchor = new Vector3(0, 5, 0);
            d.SetRange(0f, 2.5f);
        });
        var first = box.Transform.Position;
        host.RunFor(0.2f);
        Assert.True(box.Transform.Position.Y < first.Y - 0.1f, "slack rope: the body falls freely at first");
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            Assert.True(joint.Distance < 2.56f, $"rope stretched to {joint.Distance}");
        }
        // The lower bound shows that the bob ends up hanging on the rope and not inside its slack.
        Assert.InRange(joint.Distance, 2.4f, 2.56f);
    }

    [Fact]
    public void A_joint_between_two_bodies_drags_the_dynamic_one_after_the_moved_one()
    {
        var host = PhysicsFixture.Host();
        host.Physics.Gravity = Vector3.Zero;
        var lead = host.Box("lead", Vector3.Zero, kinematic: true);
        var tail = host.Box("tail", new Vector3(0, 0, -2));
        tail.AddComponent<BallSocketJoint>(j =>
        {
            // One unit ahead of the tail at z = -2 is z = -1, which is one unit behind the lead.
            j.Anchor = new Vector3(0, 0, 1);
            j.ConnectedBody = lead.Body();
        });
        var joint = tail.GetComponent<BallSocketJoint>()!;
        for (var i = 0; i < 100; i++)
        {
            // The target is absolute and grows by 0.04 per step, so the lead ends at x = 4.
            lead.Body().MovePosition(new Vector3(0.04f * (i + 1), 0, 0));
            host.Step();
            // The shared point sits one unit behind the lead's centre on both bodies.
            Assert.InRange(Vector3.Distance(joint.WorldAnchor, lead.Transform.Position - Vector3.UnitZ), 0f, 0.05f);
        }
        Assert.True(tail.Transform.Position.X > 3f, $"tail at {tail.Transform.Position}");
    }

    [Fact]
    public void A_joint_lets_go_while_it_or_a_body_is_off_and_holds_again_when_all_are_back()
    {
        var host = PhysicsFixture.Host();
        var anchorBox = host.Box("post", new Vector3(0, 5, 0), kinematic: true);
        var bob = host.Box("bob", new Vector3(0, 3, 0));
        var joint = bob.AddComponent<BallSocketJoint>(j =>
        {
            j.Anchor = new Vector3(0, 2, 0);
            j.ConnectedBody = anchorBox.Body();
        });
        host.Step();
        Assert.True(joint.IsConnected);

        // The cases share one scene, so a round must leave the joint connected and the bob at rest
        // for the next.
        foreach (var (label, off, on) in new (string, Action, Action)[]
        {
            ("joint", () => joint.Enabled = false, () => joint.Enabled = true),
            ("joint's object", () => bob.SetActive(false), () => bob.SetActive(true)),
            ("connected body", () => anchorBox.Body().Enabled = false, () => anchorBox.Body().Enabled = true),
        })
        {
            bob.Transform.Position = new Vector3(0, 3, 0);
            host.RunFor(0.3f);
            // Holding still under gravity proves that the joint really carries the bob before it
            // is switched off.
            Assert.InRange(bob.Transform.Position.Y, 2.9f, 3.1f);
            off();
            host.Step();
            Assert.False(joint.IsConnected, label);
            // An inactive bob is not simulated and can't fall, so the drop is checked only in the
            // other cases.
            if (bob.ActiveSelf)
            {
                host.RunFor(0.3f);
                Assert.True(bob.Transform.Position.Y < 2.7f, $"{label} off: the bob should fall, at {bob.Transform.Position}");
            }
            on();
            bob.Transform.Position = new Vector3(0, 3, 0);
            // Speed gained in the fall would otherwise pull at the joint as it reconnects.
            bob.Body().Velocity = Vector3.Zero;
            host.Step();
            Assert.True(joint.IsConnected, label);
        }

        host.Scene.Destroy(anchorBox);
        host.RunFor(0.5f);
        Assert.False(joint.IsConnected);
        Assert.True(bob.Transform.Position.Y < 2f, "a destroyed partner leaves the joint released, not held to the world");
    }

    [Fact]
    public void The_debug_lines_show_connected_joints_only()
    {
        var (host, _, joint) = Hanging<HingeJoint>(_ => { });
        var lines = new List<DebugLine>();
        PhysicsDebugLines.AddJoints(host.Physics, lines);
        Assert.Empty(lines);
        host.Step();
        PhysicsDebugLines.AddJoints(host.Physics, lines);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal(PhysicsDebugLines.JointColor, l.Color));
        Assert.Contains(lines, l => Vector3.Distance(l.From, joint.WorldAnchor) < 1e-3f && Vector3.Distance(l.To, joint.Body!.Transform.Position) < 1e-3f);
        joint.Enabled = false;
        // Cleared so that lines from the earlier call can't remain. No step follows the
        // switch-off: a disabled joint must vanish from the lines at once.
        lines.Clear();
        PhysicsDebugLines.AddJoints(host.Physics, lines);
        Assert.Empty(lines);
    }
}
