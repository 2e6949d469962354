/*
 * Drives a train at speed gates and checks when the lock opens, what the player is told and what
 * changes in the gate. The train starts at x = -22 and heads along +x for a gate at the origin,
 * turned to stand across its way. Opening takes both a high enough current speed and a high enough
 * top speed, and the tests vary one at a time. The last test needs no train: it adds a lock to a
 * plain object and looks at what the lock sets up by itself.
 */
using System.Numerics;
using OreExpress.Engine.Physics;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

public sealed class SpeedGateTests
{
    /// <summary>
    /// The lock gives way from 0.2 below its speed: 20 - 0.2 = 19.8 opens it, while 19.7 is 0.1
    /// short.
    /// </summary>
    [Theory]
    [InlineData(19.7f, false)]
    [InlineData(19.8f, true)]
    public void A_gate_of_20_holds_a_train_at_19_7_for_ten_seconds_of_pushing_and_opens_for_one_at_19_8(float speed, bool opens)
    {
        var rig = new WorldRig();
        var gate = rig.Spawn(TemplateNames.SpeedGate, Vector3.Zero, yaw: 90f, g => g.GetComponent<LockedObject>()!.unlockSpeed = 20f);
        var locked = gate.GetComponent<LockedObject>()!;
        var player = rig.SpawnTrain(new Vector3(-22, 0, 0), 20f, speed);
        rig.Host.RunFrames(10);
        Assert.True(locked.obstacles.Single().IsCarving);
        // The x that the front of the locomotive may not reach while the gate is shut, on the side
        // the train comes from.
        var nearFace = -0.2f;

        var furthest = float.MinValue;
        for (var step = 0; step < 500; step++)
        {
            rig.Host.Step();
            // The furthest point of the whole run is kept, so a train that pushed in and bounced
            // back out would still be caught.
            furthest = MathF.Max(furthest, player.trainCollider!.Bounds.Max.X);
        }

        Assert.Equal(opens, locked.isUnlocked);
        Assert.Equal(!opens, locked.obstacles.Single().Enabled);
        // Shut, all bars must be kinematic. Open, this asks only that at least one of them has
        // been let go.
        Assert.Equal(!opens, gate.GetComponent<SpeedGate>()!.bars.All(b => b.IsKinematic));
        var sign = gate.GetComponent<GateSign>()!.Label!;
        Assert.Equal("20 Km/h", sign.Text);
        Assert.Equal(!opens, sign.GameObject.ActiveInHierarchy);
        if (opens)
        {
            Assert.True(player.trainRigidbody!.Position.X > 20f, $"the train stopped at {player.trainRigidbody.Position}");
            Assert.Empty(rig.Shown);
        }
        else
        {
            Assert.True(furthest < nearFace, $"the locomotive reached x = {furthest}");
            Assert.Equal("You need 20 Km/s.", rig.Shown.First());
        }
    }

    [Fact]
    public void A_slow_train_pushing_into_a_gate_sees_one_needed_speed_toast_however_many_of_its_colliders_enter()
    {
        var rig = new WorldRig();
        rig.Spawn(TemplateNames.SpeedGate, Vector3.Zero, yaw: 90f, g => g.GetComponent<LockedObject>()!.unlockSpeed = 20f);
        rig.SpawnTrain(new Vector3(-22, 0, 0), 20f, 5f);
        var most = 0;
        for (var step = 0; step < 500; step++)
        {
            rig.Host.Step();
            // A toast can vanish again, so the peak of live ones is tracked each step, while Shown
            // holds the texts of the whole run.
            most = Math.Max(most, rig.Toasts.LiveCount);
        }
        Assert.Equal(1, most);
        Assert.Single(rig.Shown);
        Assert.Equal("You need 20 Km/s.", rig.Shown[0]);
    }

    [Fact]
    public void A_train_fast_enough_now_but_not_upgraded_enough_never_opens_the_lock()
    {
        var rig = new WorldRig();
        var locked = rig.Spawn(TemplateNames.SpeedGate, Vector3.Zero, yaw: 90f, g => g.GetComponent<LockedObject>()!.unlockSpeed = 10f).GetComponent<LockedObject>()!;
        // The top speed of 9.9 lies above 10 - 0.2 = 9.8 and still does not open the lock: the
        // margin of 0.2 counts for the current speed, not for the top speed.
        var player = rig.SpawnTrain(new Vector3(-22, 0, 0), 9.9f, 15f);
        rig.Host.RunFor(4f);
        Assert.False(locked.isUnlocked);
        Assert.NotEmpty(rig.Shown);
        Assert.All(rig.Shown, text => Assert.Equal("You need 10 Km/s.", text));
        var toasts = rig.Shown.Count;

        // Once open, the gate checks no more and shows no toast.
        player.maxSpeed = 10f;
        // Exactly the lowest current speed that opens a gate of 10, now that the top speed is a
        // full 10.
        player.currentSpeed = 9.8f;
        player.trainRigidbody!.Transform.Position = new Vector3(-22, 0, 0);
        rig.Host.RunFor(4f);
        Assert.True(locked.isUnlocked);
        player.trainRigidbody.Transform.Position = new Vector3(-22, 0, 0);
        // Far below 9.8, so a lock that still checked the train would have reason to show the
        // toast.
        player.currentSpeed = 1f;
        rig.Host.RunFor(4f);
        Assert.Equal(toasts, rig.Shown.Count);
    }

    [Fact]
    public void A_lock_without_obstacles_gets_a_small_carving_one_and_frees_only_its_childrens_bodies()
    {
        var rig = new WorldRig();
        var rock = rig.Scene.CreateObject("Rock");
        rock.Transform.Position = new Vector3(5, 0, 0);
        var own = rock.AddComponent<RigidBody>(b => b.UseGravity = false);
        var piece = rig.Scene.CreateObject("Piece", rock.Transform).AddComponent<RigidBody>();
        var locked = rock.AddComponent<LockedObject>(l => l.childKinematic = true);

        // Checked before any frame has run: adding the component alone creates the obstacle and
        // makes the child's body kinematic.
        var obstacle = Assert.Single(locked.obstacles);
        Assert.Equal((new Vector3(0.1f), new Vector3(0, 0.1f, 0), true), (obstacle.Size, obstacle.Center, obstacle.Carve));
        Assert.True(piece.IsKinematic);
        Assert.False(own.IsKinematic);
        // Carving is not there at once; the obstacle gets a few frames before it is checked.
        rig.Host.RunFrames(10);
        Assert.True(obstacle.IsCarving);
    }
}
