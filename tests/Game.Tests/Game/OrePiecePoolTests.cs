/*
 * Checks that an ore piece's second life starts like its first. One piece goes from the pool
 * through pickup, landing and cash-in back to the pool, and is then taken again and compared with
 * values noted before its first use. Take hands a piece out inactive, so the test places it first
 * and then activates it.
 */
using System.Numerics;
using OreExpress.Engine.Physics;

namespace OreExpress.Game.Tests.Game;

/// <summary>An ore piece recycled at the machine comes back from the pool as a new piece would start: nothing of its last life.</summary>
public sealed class OrePiecePoolTests
{
    [Fact]
    public void A_recycled_piece_is_handed_out_again_free_dynamic_and_at_its_own_scale()
    {
        var rig = new CargoRig();
        var scene = rig.Host.Scene;
        Assert.True(scene.Templates.TryGet(CargoRig.OreTemplate, out var template));
        var pool = OrePiecePool.For(scene);
        var go = pool.Take(template!, rig.Level.Transform);
        var body = go.GetComponent<RigidBody>()!;
        // Noted before the pickup, because landing changes the piece's state.
        var fresh = (Scale: go.Transform.LocalScale, body.IncludeLayers, body.ExcludeLayers);
        go.Transform.Position = rig.Player.TrainCenterPosition + new Vector3(0, 3, 0);
        go.SetActive(true);
        var piece = go.GetComponent<Resource>()!;
        rig.Player.TryCollectResource(piece, instant: true);
        Assert.True(rig.Host.RunUntil(() => rig.Player.currentResources.Contains(piece), 5f), "the piece never landed");
        // Shows that there is something to undo: a landed piece has a kinematic, disabled body.
        Assert.True(piece.FinishCollect && body.IsKinematic && !body.Enabled);

        rig.Level.CashInCargo();
        Assert.True(rig.Host.RunUntil(() => pool.FreeCount == 1, 5f), "the piece never came back to the pool");
        Assert.False(go.IsDestroyed);

        var again = pool.Take(template!, rig.Level.Transform);
        // The checks below mean something only for the same object, since a newly built piece
        // would pass them anyway.
        Assert.Same(go, again);
        Assert.Same(rig.Level.Transform, again.Transform.Parent);
        Assert.False(again.ActiveSelf);
        Assert.Equal(fresh, (again.Transform.LocalScale, body.IncludeLayers, body.ExcludeLayers));
        Assert.True(body.Enabled && !body.IsKinematic && body.Velocity == Vector3.Zero && body.AngularVelocity == Vector3.Zero);
        Assert.True(piece.CanCollect && !piece.FinishCollect && piece.onDropToGround == null);
        Assert.All(again.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.True(c.Enabled));
        // Kill returns how many tweens it stopped, so a sum of zero means that none was left
        // running on the object or its transform.
        Assert.Equal(0, scene.Tweens.Kill(again) + scene.Tweens.Kill(again.Transform));

        // Back in play it is taken like a new piece.
        again.Transform.Position = rig.Player.TrainCenterPosition + new Vector3(0, 3, 0);
        again.SetActive(true);
        rig.Player.TryCollectResource(piece, instant: true);
        Assert.True(rig.Host.RunUntil(() => rig.Player.currentResources.Contains(piece), 5f), "the reused piece never landed");
    }
}
