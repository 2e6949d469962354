/*
 * Checks what a train contact does: block, ram, break, knock back, or merely raise dust. Some
 * tests drive the rig's train into an obstacle placed ahead and wait for an effect counter; others
 * build a contact and hand it straight to the player, which fixes the speed and timing exactly.
 * The counters for the common, blocked and hit effects tell the outcomes apart. Later tests follow
 * the consequences over time, namely the slowed clock, the knockback across the nav mesh and the
 * push on a rammed rock.
 */
using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.World;

public sealed class ContactTests
{
    // The train starts at (0, 0, −9) heading along +x; its nose reaches 2.9 ahead of its body.
    private static readonly Vector3 Ahead = new(5f, 0.6f, -9f);

    /// <summary>
    /// The two rows pin the threshold of a lock of 20 between 19.7 and 19.8, so a train slightly
    /// under the nominal speed still gets through.
    /// </summary>
    [Theory]
    [InlineData(19.7f, false)]
    [InlineData(19.8f, true)]
    public void A_gate_of_20_blocks_a_head_contact_at_19_7_and_lets_19_8_through_to_the_ram(float speed, bool rams)
    {
        var rig = new RamRig();
        var gate = rig.Block(Ahead);
        gate.AddComponent<TestLock>(l => l.unlockSpeed = 20f);
        var rock = gate.AddComponent<CollidableBase>();
        rig.Drive(speed);

        // Both outcomes raise the common effect, so it signals that contact has happened without
        // deciding which way it went.
        Assert.True(rig.Until(() => rig.Effect("common") > 0));
        Assert.Equal(rams, rock.isCollided);
        Assert.Equal(rams ? 0 : 1, rig.Effect("blocked"));
        Assert.Equal(rams ? 1 : 0, rig.Effect("hit"));
        // A block stops the train dead; after a ram the speed is left unchecked.
        if (!rams)
            Assert.Equal(0f, rig.Player.currentSpeed);
    }

    /// <summary>
    /// With a top speed of 20 the rows drive at 18 and 14, either side of the 16 that eight tenths
    /// gives. Both are under the lock's 30, so both are blocked and just the kick differs.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(0.7f, false)]
    public void A_blocked_head_contact_with_a_gate_kicks_only_above_eight_tenths_of_top_speed(float share, bool kicks)
    {
        var rig = new RamRig();
        rig.Block(Ahead).AddComponent<TestLock>(l => l.unlockSpeed = 30f);
        rig.Drive(20f * share, top: 20f);

        Assert.True(rig.Until(() => rig.Effect("blocked") > 0));
        // Read in the same step as the block, while the clip still occupies its channel. The
        // prefix match accepts any numbered variant of the sound.
        Assert.Equal(kicks, SoundManager.Instance!.SeChannels.Any(c => c.Busy && c.ClipName?.StartsWith("kick_hard_impact_0", StringComparison.Ordinal) == true));
        Assert.Equal(0, rig.Effect("hit"));
        Assert.False(rig.Player.IsHitStopRunning);
    }

    // A stand-alone prop breaks at its minimum impact speed, not below it: the crate's is 4.
    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4f, true)]
    public void A_crate_stays_whole_at_3_9_and_breaks_at_4(float speed, bool breaks)
    {
        var rig = new RamRig();
        // The crate stands on the ground, so the shared spot's height of 0.6 is replaced by 0.
        var crate = rig.Scene.Spawn(OreExpress.Templates.TemplateNames.Crate, rig.Level.Transform, g => g.Transform.Position = Ahead with { Y = 0f });
        // Guards the rows: if the crate's minimum speed changed, 3.9 and 4 would no longer
        // straddle it.
        Assert.Equal(4f, crate.GetComponent<Breakable>()!.MinImpactSpeed);
        rig.Drive(speed);

        Assert.True(rig.Until(() => rig.Effect("common") > 0), "the train never touched the crate");
        // The outcome is read one step after the touch, so that a break has had time to switch the
        // crate off.
        rig.Host.Step();
        Assert.Equal(!breaks, crate.ActiveSelf);
        Assert.Equal(breaks ? 1 : 0, rig.Effect("hit"));
    }

    [Fact]
    public void A_too_fast_creature_throws_the_head_back_while_a_wagon_touching_it_only_raises_dust()
    {
        var rig = new RamRig();
        var creature = rig.Block(Ahead);
        creature.AddComponent<TestLock>(l => l.unlockSpeed = 30f);
        creature.AddComponent<TestCreature>(c => c.distance = 4f);
        var before = rig.Player.trainRigidbody!.Position;
        // A speed of 8 against a lock of 30 makes the contact a block, and the creature's distance
        // of 4 sets how far the head is thrown.
        rig.Drive(8f);

        Assert.True(rig.Until(() => rig.Effect("blocked") > 0));
        var hitAt = rig.Player.trainRigidbody.Position;
        Assert.Equal(0f, rig.Player.currentSpeed);
        Assert.Equal(0, rig.Effect("hit"));
        Assert.False(rig.Player.IsHitStopRunning);
        // Leaves time for the throw to play out; more than 3 of the 4 units must then have been
        // covered, ending behind the starting point.
        rig.Host.RunFor(0.7f);
        Assert.True(rig.Player.trainRigidbody.Position.X < hitAt.X - 3f, $"thrown back from {hitAt} to {rig.Player.trainRigidbody.Position}");
        Assert.True(rig.Player.trainRigidbody.Position.X < before.X);

        // The wagon's contact is delivered by hand against the same creature. The counters are
        // compared with their values just before it, because the head's hit has already raised
        // both.
        var touch = rig.ContactWith(creature);
        var (common, blocked) = (rig.Effect("common"), rig.Effect("blocked"));
        rig.Player.OnTrainCollisionEnter(touch, isHead: false);
        Assert.Equal((common + 1, blocked), (rig.Effect("common"), rig.Effect("blocked")));
    }

    [Fact]
    public void A_second_ram_of_a_rock_still_marked_hit_gives_only_the_common_effect()
    {
        var rig = new RamRig();
        var block = rig.Block(Ahead);
        var rock = block.AddComponent<CollidableBase>();
        var touch = rig.ContactWith(block);
        rig.Player.currentSpeed = 12f;

        // No step runs between the two calls, so the rock is still marked when the second arrives:
        // the common effect counts twice, the hit once.
        rig.Player.OnTrainCollisionEnter(touch, isHead: true);
        rig.Player.OnTrainCollisionEnter(touch, isHead: true);

        Assert.True(rock.isCollided);
        Assert.Equal((2, 1), (rig.Effect("common"), rig.Effect("hit")));
    }

    [Fact]
    public void Two_chipped_pieces_within_the_cooldown_give_one_feedback_and_a_third_after_it_another()
    {
        var rig = new RamRig();
        var touch = rig.ContactWith(rig.Block(Ahead));
        var impulses = Engine.Cameras.CameraRig.For(rig.Scene).Impulses;

        rig.Player.OnCollided(touch, 1f);
        // Read straight after the first call, before the run below gives the shake time to fade.
        var shakes = impulses.ActiveCount;
        rig.Host.RunFor(0.5f);
        rig.Player.OnCollided(touch, 1f);
        Assert.Equal(1, rig.Effect("hit"));
        Assert.True(shakes > 0);

        // The third call comes 0.5 + 0.6 = 1.1 s after the first, so the cooldown has to end
        // between 0.5 and 1.1 s.
        rig.Host.RunFor(0.6f);
        rig.Player.OnCollided(touch, 1f);
        Assert.Equal(2, rig.Effect("hit"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hit_stop_slows_the_clock_to_a_tenth_and_gives_it_back_after_a_tenth_of_a_second(bool eased)
    {
        var rig = new RamRig();
        var touch = rig.ContactWith(rig.Block(Ahead));
        rig.Player.useEaseHitStop = eased;
        // Frames of 5 ms are fine enough for the narrow time windows checked below.
        rig.Host.FrameDuration = 0.005f;
        var clock = rig.Host.Clock;

        rig.Player.OnCollided(touch, -1f);
        var start = clock.UnscaledTime;
        var lowest = (Rate: clock.ClockRate, At: 0.0);
        // The one-second limit keeps a hit stop that never ends from hanging the test; the range
        // check on the end time then fails instead.
        while (rig.Player.IsHitStopRunning && clock.UnscaledTime - start < 1)
        {
            rig.Host.Step();
            // The small margin stops rounding noise at the bottom from moving the recorded time,
            // so it marks when the lowest rate was first reached.
            if (clock.ClockRate < lowest.Rate - 1e-4f)
                lowest = (clock.ClockRate, clock.UnscaledTime - start);
        }
        var ended = clock.UnscaledTime - start;

        Assert.Equal(0.1f, lowest.Rate, 3);
        Assert.Equal(1f, clock.ClockRate);
        Assert.InRange(ended, 0.095, 0.115);
        // The eased variant reaches its lowest rate about halfway through the 0.1 s.
        if (eased)
            Assert.InRange(lowest.At, 0.045, 0.06);
    }

    [Fact]
    public void A_level_reset_in_the_middle_of_a_hit_stop_gives_the_clock_back()
    {
        var rig = new RamRig();
        var touch = rig.ContactWith(rig.Block(Ahead));
        // A long stop without easing guarantees that the clock is still slowed when the reset
        // comes.
        rig.Player.timeDuration = 5f;
        rig.Player.useEaseHitStop = false;
        rig.Player.OnCollided(touch, -1f);
        rig.Host.RunFor(1f);
        Assert.True(rig.Host.Clock.ClockRate < 0.5f);

        // The old level is kept for comparison, since the reset is complete once the manager holds
        // a different one.
        var old = rig.Level;
        rig.Game.Manager.Reset();
        Assert.True(rig.Host.RunUntil(() => rig.Game.Manager.CurrentLevel != old, 10f));
        Assert.Equal(1f, rig.Host.Clock.ClockRate);
    }

    [Fact]
    public void A_knockback_towards_the_edge_of_the_mesh_stops_at_the_edge_and_none_is_made_at_the_edge()
    {
        var rig = new RamRig();
        var body = rig.Player.trainRigidbody!;
        var creature = rig.Scene.CreateObject("Creature");
        // The creature stands on the +z side, so the train is thrown towards -z. A distance of 60
        // is more than the mesh offers that way, so the edge has to cut it short.
        creature.Transform.Position = body.Position + new Vector3(0, 0, 2f);
        var source = creature.AddComponent<TestCreature>(c => c.distance = 60f);
        var mesh = NavMeshSystem.For(rig.Scene).Mesh!;
        var start = body.Position;

        rig.Player.KnockBack(source);
        rig.Host.RunFor(0.8f);

        var moved = body.Position - start;
        Assert.InRange(moved.Length(), 3f, 59f);
        Assert.True(mesh.SamplePosition(body.Position, out _, 0.05f), $"thrown off the mesh to {body.Position}");
        // A point 0.3 further along the throw must be off the mesh, which proves that the train
        // went right up to the edge.
        Assert.False(mesh.SamplePosition(body.Position + Vector3.Normalize(moved) * 0.3f, out _, 0.05f), $"stopped short of the edge at {body.Position}");
        // Capture starts after the first knockback, so the warning can come only from the second,
        // made at the edge.
        using var log = Log.Capture();
        rig.Player.KnockBack(source);
        // For the log file: the console keeps to what a player can act on.
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Warning, Quiet: true, Message: "Knockback offset is too small, skipping knockback." });
        Assert.Equal(0f, rig.Player.knockbackTimer);
    }

    [Fact]
    public void Ramming_at_speed_5_pushes_with_minus_2_and_a_knocked_over_rock_still_lifts()
    {
        var rig = new RamRig();
        // The force is negative at this speed, which is the case where a push could drive the rock
        // down instead of up.
        Assert.Equal(-2f, rig.Player.RamForce(5f));
        var block = rig.Block(Ahead);
        var rock = block.AddComponent<CollidableBase>();
        var body = block.GetComponent<RigidBody>()!;
        rig.Drive(5f);

        Assert.True(rig.Until(() => rock.isCollided));
        rig.Host.Step();
        // The ram has to release the body's constraints, or the rock could not topple or lift.
        Assert.Equal(BodyConstraints.None, body.Constraints);
        Assert.True(body.Velocity.Y >= -1e-3f, $"pushed down at {body.Velocity}");
        Assert.True(rig.Until(() => !block.ActiveSelf, 2f));
    }
}
