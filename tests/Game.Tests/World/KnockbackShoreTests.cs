using System.Numerics;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// A train driven into a corner of the coast and knocked straight out over the water, where no walkable ground lies
/// within the throw of where it would land, stays at the shore: off the mesh it could never drive again.
/// </summary>
public sealed class KnockbackShoreTests
{
    // A field whose north-east corner, at (10, 10), is a point of the coast.
    private static readonly Vector3[] Field = [new(-30, 0, -30), new(10, 0, -30), new(10, 0, 10), new(-30, 0, 10)];

    [Theory]
    [InlineData(4f)]
    [InlineData(7f)]
    [InlineData(12f)]
    [InlineData(13f)]
    [InlineData(40f)]
    public void A_knockback_out_over_open_water_stops_at_the_shore(float distance)
    {
        var rig = new WorldRig(Field);
        var player = rig.SpawnTrain(new Vector3(4, 0, 4), 10f, 0f);
        player.acceleration = 4f;
        rig.Drive!.stick = Vector2.Normalize(new Vector2(1, 1));
        var body = player.trainRigidbody!;
        Assert.True(rig.Host.RunUntil(() => Vector3.Distance(body.Position, new Vector3(10, 0, 10)) < 0.05f, 8f), $"never reached the corner: {body.Position}");
        var creature = rig.Scene.CreateObject("Creature");
        creature.Transform.Position = player.TrainCenterPosition - Vector3.Normalize(new Vector3(1, 0, 1)) * 3f;
        var source = creature.AddComponent<TestCreature>(c => c.distance = distance);

        player.KnockBack(source);
        rig.Host.RunFor(1f);

        Assert.True(rig.Mesh.SamplePosition(body.Position, out _, 0.05f), $"thrown off the mesh to {body.Position}");
    }
}
