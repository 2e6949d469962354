using System.Numerics;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// Ore taken aboard while the train already stands in the recycle yard (a rock rammed from inside it, as a new
/// player's first ram often is) unloads where it stands: the yard does not wait for the train to leave and return,
/// and the cargo gauge ends on the empty train.
/// </summary>
public sealed class RecycleYardTests
{
    [Fact]
    public void Cargo_taken_aboard_inside_the_yard_unloads_without_leaving_it()
    {
        var rig = new CargoRig();
        var machine = rig.Level.GetComponentInChildren<RecyclePoint>()!.Transform;
        var body = rig.Player.trainRigidbody!;
        var yard = machine.TransformPoint(new Vector3(0, 0, 4.5f)) with { Y = body.Position.Y };
        body.Transform.Position = yard;
        for (var i = 0; i < rig.Player.bodies.Count; i++)
            rig.Player.bodies[i].Rigidbody!.Transform.Position = yard + new Vector3(0, 0, rig.Player.BodyDistance * (i + 1));
        rig.Player.currentSpeed = 0f;

        // The train has entered the yard empty: nothing to unload yet.
        for (var i = 0; i < 10; i++)
            rig.Host.Step();
        Assert.Equal(0, rig.Level.currentCoinCount);

        rig.Load(5);
        Assert.True(rig.Host.RunUntil(() => rig.Player.currentResources.Count == 0, 3f),
            $"still {rig.Player.currentResources.Count} aboard at {body.Position}, the yard at {yard}");
        Assert.True(rig.Host.RunUntil(() => rig.Level.currentCoinCount == 5 * CargoRig.PieceValue, 3f), $"coins {rig.Level.currentCoinCount}");
        Assert.True(Vector3.Distance(body.Position, yard) < 1f, "the train moved out of the yard");
        // The pieces were unloaded as they landed, each landing's count-up still running: the gauge shows the empty train.
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.Gauge.current);
    }
}
