using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// On the first island, a train aimed at a causeway from beside its mouth and at an angle meets the funnel the mouth
/// widens into and slides along its side onto the causeway, where a square corner would stop it.
/// </summary>
public sealed class CausewayMouthTests
{
    [Theory]
    // causeway axis x, +1 north of the home island or -1 south, where the axis leaves the shore, start offset
    // across the axis, stick angle off the line to the causeway (degrees, counter-clockwise)
    [InlineData(8f, -1f, -17f, -5f, -25f)]
    [InlineData(8f, -1f, -17f, -3f, -25f)]
    [InlineData(-25.5f, -1f, -19f, 3f, 25f)]
    [InlineData(-25.5f, -1f, -19f, 5f, 25f)]
    [InlineData(26f, -1f, -9f, -3f, -25f)]
    [InlineData(26f, -1f, -9f, -1.5f, -25f)]
    [InlineData(-12f, 1f, 20f, 0f, 0f)]
    [InlineData(19f, 1f, 19f, 3f, 25f)]
    public void A_train_aimed_beside_a_mouth_at_an_angle_is_guided_onto_the_causeway(float axis, float north, float coast, float offset, float degrees)
    {
        var rig = new GameRig();
        rig.Host.RunFrames(30);
        var body = rig.Player.trainRigidbody!;
        var start = new Vector3(axis + offset, 0, coast - (north * 5f));
        var line = Vector3.Normalize(new Vector3(axis, 0, coast + (north * 6f)) - start);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var stick = new Vector2((line.X * cos) - (line.Z * sin), (line.X * sin) + (line.Z * cos));
        body.Transform.Position = start;
        body.Transform.Rotation = VectorMath.LookRotation(new Vector3(stick.X, 0, stick.Y), Vector3.UnitY);
        rig.Manager.Joystick!.ExternalInput = stick;

        bool OnCauseway() => MathF.Abs(body.Position.X - axis) < 3.5f && north * (body.Position.Z - coast) > 1.5f;

        Assert.True(rig.Host.RunUntil(OnCauseway, 8f), $"stopped at {body.Position}, {rig.Player.currentSpeed:0.0} Km/h");
    }
}
