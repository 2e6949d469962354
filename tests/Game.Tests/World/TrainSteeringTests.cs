using System.Numerics;

namespace OreExpress.Game.Tests.World;

public sealed class TrainSteeringTests
{
    private static float Yaw(Player player)
    {
        var f = player.trainRigidbody!.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    // Facing +x (yaw 90) with the stick along +z (yaw 0): each physics step turns by min(turnSpeed × dt, 1) of what is left.
    [Theory]
    [InlineData(10f, 72f, 57.6f)]   // a fifth per step at 0.02 s
    [InlineData(25f, 45f, 22.5f)]   // half per step
    [InlineData(100f, 0f, 0f)]      // a fraction above 1 is held at 1: there at once
    public void The_train_turns_towards_the_stick_by_the_turn_fraction_of_each_step(float turnSpeed, float afterOne, float afterTwo)
    {
        var rig = new WorldRig();
        var player = rig.SpawnTrain(Vector3.Zero, 10f, 0f);
        player.turnSpeed = turnSpeed;
        rig.Drive!.stick = new Vector2(0, 1);
        rig.Host.Step();
        Assert.Equal(afterOne, Yaw(player), 1);
        rig.Host.Step();
        Assert.Equal(afterTwo, Yaw(player), 1);
    }

    [Fact]
    public void Where_no_mesh_point_lies_within_one_metre_the_train_stays_in_place_but_still_turns()
    {
        var rig = new WorldRig();
        // The strip is 8 wide along x: 6 beyond its edge, the next position has no mesh point within 1.0.
        var player = rig.SpawnTrain(new Vector3(0, 0, 10), 10f, 5f);
        rig.Host.Step();
        var at = player.trainRigidbody!.Position;
        rig.Drive!.stick = new Vector2(0, 1);
        rig.Host.RunFrames(15);
        Assert.True(Vector3.Distance(at, player.trainRigidbody.Position) < 1e-4f, $"moved from {at} to {player.trainRigidbody.Position}");
        // Held where it cannot move, it has no speed: the readout, a ram and a gate see what the train really does.
        Assert.Equal(0f, player.currentSpeed);
        Assert.True(MathF.Abs(Yaw(player)) < 10f, $"yaw {Yaw(player)}: it did not turn towards the stick");
    }

    [Theory]
    [InlineData(0.0999f, 0f, false)]
    [InlineData(0.07f, 0.07f, false)]   // 0.099 of a full deflection
    [InlineData(0f, 0.1f, true)]
    [InlineData(0f, -0.1f, true)]
    public void A_stick_deflected_by_less_than_a_tenth_counts_as_released(float x, float y, bool held)
    {
        // Room to turn and run in every direction: an edge would take the speed a held stick keeps.
        var rig = new WorldRig(new Vector3[] { new(-40, 0, -40), new(40, 0, -40), new(40, 0, 40), new(-40, 0, 40) });
        var player = rig.SpawnTrain(Vector3.Zero, 5f, 5f);
        player.acceleration = 1f;
        var facing = Yaw(player);
        rig.Drive!.stick = new Vector2(x, y);
        rig.Host.RunFrames(50);
        if (held)
        {
            Assert.Equal(5f, player.currentSpeed);
            Assert.NotEqual(facing, Yaw(player), 1);
        }
        else
        {
            Assert.True(player.currentSpeed < 1f, $"still at {player.currentSpeed}: it did not coast");
            Assert.Equal(facing, Yaw(player), 1);
        }
    }

    [Fact]
    public void A_top_speed_lowered_below_the_speed_brings_it_down_at_the_acceleration_rate_while_the_stick_is_held()
    {
        var rig = new WorldRig(new Vector3[] { new(-400, 0, -4), new(400, 0, -4), new(400, 0, 4), new(-400, 0, 4) });
        var player = rig.SpawnTrain(new Vector3(-300, 0, 0), 20f, 20f);
        player.acceleration = 2f;
        player.OnUpgrade(OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed, 10f, 1, false);
        rig.Host.RunFrames(50);
        Assert.Equal(18f, player.currentSpeed, 3);
        rig.Host.RunFrames(200);
        Assert.Equal(10f, player.currentSpeed, 3);
        rig.Host.RunFrames(10);
        Assert.Equal(10f, player.currentSpeed);
    }
}
