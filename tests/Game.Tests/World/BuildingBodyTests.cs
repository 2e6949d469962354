using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// Driven nose-first at the recycle machine or the workshop, head-on or at an angle, the locomotive's whole box
/// (its nose reaches 2.9 ahead of the centre the nav mesh holds off) stays out of the building, the speed readout is
/// what it really covers, and it still comes to stand in the yard, where the machine's volume sees it; turned round
/// in the yard to leave, neither its tail nor a wagon swings into the building.
/// </summary>
public sealed class BuildingBodyTests
{
    [Theory]
    [InlineData("recycle", 0f)]
    [InlineData("recycle", 35f)]
    [InlineData("workshop", 0f)]
    [InlineData("workshop", -35f)]
    public void Driven_nose_first_at_a_building_the_locomotive_stops_outside_it_in_the_yard(string building, float angle)
    {
        var rig = new RamRig();
        Component machine = building == "recycle" ? rig.Level.GetComponentInChildren<RecyclePoint>()! : rig.Level.GetComponentInChildren<UpgradeStation>()!;
        var footprint = machine.GetComponent<NavObstacle>()!;
        var t = machine.Transform;
        var player = rig.Player;
        var body = player.trainRigidbody!;

        // 11 m out from the machine's middle, on a line turned from its yard's axis, facing the machine.
        var a = angle * MathF.PI / 180f;
        var axis = Vector3.Transform(Vector3.UnitZ, t.Rotation).Flat().SafeNormalize();
        var outward = TrainCoupling.TurnAboutUp(axis, a);
        var centre = t.TransformPoint(footprint.Center) with { Y = body.Position.Y };
        SetDown(rig, centre + (outward * 11f), outward, 10f);
        var stick = rig.Game.Manager.Joystick!;
        var yard = t.TransformPoint(new Vector3(0, 0, 4.5f));

        var solid = new TrainCoupling.FlatBox(
            new Vector2(centre.X, centre.Z),
            new Vector2(Vector3.Transform(Vector3.UnitX, t.Rotation).X, Vector3.Transform(Vector3.UnitX, t.Rotation).Z),
            new Vector2(axis.X, axis.Z),
            (new Vector2(footprint.Size.X, footprint.Size.Z) * 0.5f) - new Vector2(0.05f));
        var last = body.Position;
        var worst = 0f;
        for (var step = 0; step < 200; step++)
        {
            // Head-on, the stick pushes at the machine all along; at an angle it aims at the yard, as a player
            // would, and lets go there.
            var to = (yard - body.Position).Flat();
            stick.ExternalInput = angle == 0f ? new Vector2(-outward.X, -outward.Z)
                : to.Length() > 1f ? Vector2.Normalize(new Vector2(to.X, to.Z)) : Vector2.Zero;
            rig.Host.Step();
            var box = TrainCoupling.FlatBox.Of(player.trainCollider!, body.Position, body.Rotation);
            Assert.False(TrainCoupling.Overlap(box, solid), $"{building} at {angle}°, step {step}: the locomotive at {body.Position} reaches into the building");
            var covered = (body.Position - last).Flat().Length();
            worst = MathF.Max(worst, MathF.Abs((player.currentSpeed * rig.Host.FrameDuration) - covered));
            last = body.Position;
        }
        Assert.True(worst < 0.01f, $"the readout was {worst} m a step away from the real move");
        // The yard's volume: 6 wide and 5 deep, 2 to 7 m out from the machine's middle.
        var local = t.InverseTransformPoint(body.Position);
        Assert.True(MathF.Abs(local.X) <= 3f && local.Z >= 2f && local.Z <= 7f, $"{building} at {angle}°: the train stands at {local} from the machine, outside its yard");
    }

    [Theory]
    [InlineData("recycle", 1f, 3)]
    [InlineData("recycle", -1f, 3)]
    [InlineData("recycle", 1f, 8)]
    [InlineData("workshop", 1f, 3)]
    [InlineData("workshop", 1f, 8)]
    public void Turned_round_in_a_yard_to_leave_no_part_of_the_train_goes_into_the_building(string building, float side, int wagons)
    {
        // Stopped in the yard nose to the machine (as after unloading), the train is turned round to one side and
        // driven out: its tail and its wagons swing past the machine's front and must stay off it.
        var rig = new RamRig();
        Component machine = building == "recycle" ? rig.Level.GetComponentInChildren<RecyclePoint>()! : rig.Level.GetComponentInChildren<UpgradeStation>()!;
        var footprint = machine.GetComponent<NavObstacle>()!;
        var t = machine.Transform;
        var player = rig.Player;
        while (player.bodies.Count < wagons)
            player.SpawnBody(player.bodies[^1].Rigidbody!);
        var body = player.trainRigidbody!;
        var axis = Vector3.Transform(Vector3.UnitZ, t.Rotation).Flat().SafeNormalize();
        var across = Vector3.Transform(Vector3.UnitX, t.Rotation).Flat().SafeNormalize();
        var centre = t.TransformPoint(footprint.Center) with { Y = body.Position.Y };
        SetDown(rig, t.TransformPoint(new Vector3(0, 0, 5.1f)) with { Y = body.Position.Y }, axis, 8f);
        var stick = rig.Game.Manager.Joystick!;
        var solid = new TrainCoupling.FlatBox(
            new Vector2(centre.X, centre.Z), new Vector2(across.X, across.Z), new Vector2(axis.X, axis.Z),
            (new Vector2(footprint.Size.X, footprint.Size.Z) * 0.5f) - new Vector2(0.05f));
        for (var step = 0; step < 400; step++)
        {
            // Round to the side first, then away from the machine.
            var way = step < 60 ? across * side : axis;
            stick.ExternalInput = new Vector2(way.X, way.Z);
            rig.Host.Step();
            var loco = TrainCoupling.FlatBox.Of(player.trainCollider!, body.Position, body.Rotation);
            loco = loco with { Half = loco.Half with { X = player.trainColliderSize.X * 0.5f } };
            Assert.False(TrainCoupling.Overlap(loco, solid), $"{building}, turning {side}, step {step}: the locomotive at {body.Position} reaches into the building");
            for (var w = 0; w < player.bodies.Count; w++)
            {
                var wagon = player.bodies[w].Rigidbody!;
                var box = TrainCoupling.FlatBox.Of(wagon.GetComponent<BoxCollider>()!, wagon.Position, wagon.Rotation);
                Assert.False(TrainCoupling.Overlap(box, solid), $"{building}, turning {side}, step {step}: wagon {w + 1} at {wagon.Position} reaches {TrainCoupling.Penetration(box, solid, out _):0.00} into the building");
            }
        }
        var gone = Vector3.Dot(body.Position - centre, axis);
        Assert.True(gone > 12f, $"{building}, turning {side}: the train got only {gone:0.0} m out from the machine");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void A_rock_against_the_machine_is_rammed_at_the_speed_the_train_arrives_with(float inside)
    {
        // The machine's face stops the nose in the same step the train meets a rock standing against it: the
        // lock must judge the speed the train arrived with, not the stop that followed.
        var rig = new RamRig();
        var machine = rig.Level.GetComponentInChildren<RecyclePoint>()!;
        var footprint = machine.GetComponent<NavObstacle>()!;
        var t = machine.Transform;
        var player = rig.Player;
        var body = player.trainRigidbody!;
        var axis = Vector3.Transform(Vector3.UnitZ, t.Rotation).Flat().SafeNormalize();
        var centre = t.TransformPoint(footprint.Center) with { Y = body.Position.Y };
        var face = centre + (axis * ((footprint.Size.Z * 0.5f) - inside));
        var rock = rig.Block(face + (axis * 0.5f) + Vector3.UnitY, size: new Vector3(1.5f, 2f, 1f));
        rock.AddComponent<TestLock>(l => l.unlockSpeed = 5f);
        SetDown(rig, centre + (axis * 14f), axis, 8f, acceleration: 10f);
        var stick = rig.Game.Manager.Joystick!;
        var fastest = 0f;
        for (var step = 0; step < 150; step++)
        {
            stick.ExternalInput = new Vector2(-axis.X, -axis.Z);
            rig.Host.Step();
            fastest = MathF.Max(fastest, player.currentSpeed);
        }
        Assert.True(fastest >= 7.9f, $"the train reached only {fastest}");
        Assert.Equal(0, rig.Effect("blocked"));
        Assert.True(rig.Effect("common") > 0, "the train never met the rock");
    }

    // Sets the train down at rest at `at`, facing against `outward`, its wagons in a line behind it along `outward`,
    // with the given top speed; a step at rest first, so the bodies take up the poses they were set to.
    private static void SetDown(RamRig rig, Vector3 at, Vector3 outward, float speed, float acceleration = 0f)
    {
        var player = rig.Player;
        var body = player.trainRigidbody!;
        var facing = VectorMath.LookRotation(-outward, Vector3.UnitY);
        body.Transform.Position = at;
        body.Transform.Rotation = facing;
        for (var i = 0; i < player.bodies.Count; i++)
        {
            var wagon = player.bodies[i].Rigidbody!.Transform;
            wagon.Position = at + (outward * (player.BodyDistance * (i + 1)));
            wagon.Rotation = facing;
        }
        player.maxSpeed = speed;
        player.acceleration = acceleration > 0f ? acceleration : speed;
        player.currentSpeed = 0f;
        rig.Host.Step();
    }
}
