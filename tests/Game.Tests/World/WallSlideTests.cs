using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// Driving into the edge of the walkable mesh (a coast, a pond, a causeway's side): the train slides along it on
/// the stick's side, and its speed is what it really covers, so a train held against an edge gains none.
/// </summary>
public sealed class WallSlideTests
{
    // A field whose east edge, at x = 10, is the coast.
    private static readonly Vector3[] Field = [new(-30, 0, -30), new(10, 0, -30), new(10, 0, 90), new(-30, 0, 90)];

    [Theory]
    [InlineData(30f, 12f)]
    [InlineData(80f, 8f)]
    [InlineData(90f, 0f)]  // head-on: nowhere to slide, and no speed to gain
    public void Driving_into_the_coast_slides_along_it_and_the_speed_is_the_distance_really_covered(float angleToCoast, float slideAtLeast)
    {
        var rig = new WorldRig(Field);
        var player = rig.SpawnTrain(new Vector3(6, 0, 0), 10f, 0f);
        player.acceleration = 4f;
        var a = angleToCoast * MathF.PI / 180f;
        var stick = new Vector2(MathF.Sin(a), MathF.Cos(a) > 1e-4f ? MathF.Cos(a) : 0f);
        rig.Drive!.stick = stick;
        var body = player.trainRigidbody!;
        body.Transform.Rotation = VectorMath.LookRotation(new Vector3(stick.X, 0, stick.Y), Vector3.UnitY);
        rig.Host.RunFrames(2);

        var last = body.Position;
        var touchedAt = float.NaN;
        var worst = 0f;
        for (var step = 0; step < 300; step++)
        {
            rig.Host.Step();
            var p = body.Position;
            var covered = Vector3.Distance(p.Flat(), last.Flat());
            last = p;
            worst = MathF.Max(worst, MathF.Abs(player.currentSpeed * rig.Host.FrameDuration - covered));
            if (float.IsNaN(touchedAt) && p.X > 10f - 0.05f)
                touchedAt = p.Z;
        }

        Assert.False(float.IsNaN(touchedAt), $"the train never reached the coast; it stands at {body.Position}");
        Assert.True(body.Position.X <= 10f + 1e-3f, $"left the mesh at {body.Position}");
        Assert.True(body.Position.Z - touchedAt >= slideAtLeast - 0.01f, $"slid {body.Position.Z - touchedAt} m along the coast");
        Assert.True(worst < 0.01f, $"the readout was {worst} m a step away from the real move");
        if (slideAtLeast == 0f)
            Assert.Equal(0f, player.currentSpeed, 2);
        else
            Assert.True(player.currentSpeed > 0.8f * player.maxSpeed, $"sliding at only {player.currentSpeed}");
    }

    [Fact]
    public void A_train_sliding_along_the_coast_turns_into_a_causeway_whose_mouth_it_reaches()
    {
        // A home island south of z = 0 and a causeway 6 wide running north from its middle.
        var rig = new WorldRig(
            [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 0), new(-20, 0, 0)],
            [new(-3, 0, -2), new(3, 0, -2), new(3, 0, 40), new(-3, 0, 40)]);
        var player = rig.SpawnTrain(new Vector3(12, 0, -4), 10f, 0f);
        player.acceleration = 4f;
        // Aimed at the coast east of the mouth, leaning towards it: the coast is what brings the train to the causeway.
        rig.Drive!.stick = Vector2.Normalize(new Vector2(-0.5f, 1f));

        Assert.True(rig.Host.RunUntil(() => player.trainRigidbody!.Position.Z > 10f, 8f), $"stuck at {player.trainRigidbody!.Position}");
    }
}
