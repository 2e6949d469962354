/*
 * Composes the whole game headless, once per island file, from an in-memory store with a raised
 * wagon count, and waits until play has begun. Each wagon is then measured against two things
 * taken from the scene's navigation system: the walkable mesh, by the distance to the nearest mesh
 * point, and the enabled carving obstacles, by overlap of flat boxes. The scene is torn down at
 * the end, whatever the checks gave.
 */
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Storage;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// A long train (a saved capacity of ten wagons) starts on every shipped island with each wagon on the walkable mesh
/// and clear of every footprint (buildings, solid props, gates), coupled, rather than in a straight line through
/// whatever stands behind the start.
/// </summary>
public sealed class WagonStartTests
{
    [Theory]
    [InlineData("levels/level01.json")]
    [InlineData("levels/level02.json")]
    [InlineData("levels/level03.json")]
    [InlineData("levels/level04.json")]
    public void Ten_starting_wagons_stand_on_clear_walkable_ground(string file)
    {
        var store = KeyValueStore.InMemory();
        // Saved before the game is composed, so that the train is built from it. The count of ten
        // is confirmed below, or the loop might check a shorter train.
        store.SetInt("PlayerUpgrade_2", 10);
        var host = new HeadlessHost(store: store);
        var setup = GameRig.Compose(host.Scene, new GameOptions { Levels = [file] });
        try
        {
            Assert.True(host.RunUntil(() => setup.Manager.state == Halvern.Sketchplay.State.Game, 2f));
            host.RunFor(0.5f);
            var player = setup.Manager.CurrentLevel!.player!;
            Assert.Equal(10, player.bodies.Count);
            TrainCouplingTests.AssertCoupled(player, file);
            var mesh = NavMeshSystem.For(host.Scene).Mesh!;
            var footprints = NavMeshSystem.For(host.Scene).Obstacles.Where(o => o.Carve && o.Enabled).ToList();
            for (var w = 0; w < player.bodies.Count; w++)
            {
                var body = player.bodies[w].Rigidbody!;
                var centre = body.Position;
                // The search reaches 5 units, but only 0.05 along the ground passes. The wide
                // reach lets the message give the real distance, and Flat2 leaves height out.
                Assert.True(mesh.SamplePosition(centre, out var hit, 5f) && (hit.Position - centre).Flat2().Length() < 0.05f,
                    $"{file}: wagon {w + 1} stands {(hit.Position - centre).Flat2().Length():0.00} off the walkable mesh at {centre}");
                var box = TrainCoupling.FlatBox.Of(body.GetComponent<BoxCollider>()!, centre, body.Rotation);
                foreach (var o in footprints)
                {
                    var t = o.Transform;
                    var c = t.TransformPoint(o.Center);
                    var x = Vector3.Transform(Vector3.UnitX, t.Rotation);
                    var z = Vector3.Transform(Vector3.UnitZ, t.Rotation);
                    // Abs keeps the half-sizes positive under a mirrored scale: size 2 at scale
                    // -1.5 gives a half-size of 1.5.
                    var s = Vector3.Abs(t.LossyScale);
                    var solid = new TrainCoupling.FlatBox(new Vector2(c.X, c.Z), Vector2.Normalize(new Vector2(x.X, x.Z)), Vector2.Normalize(new Vector2(z.X, z.Z)), new Vector2(o.Size.X * s.X, o.Size.Z * s.Z) * 0.5f);
                    Assert.False(TrainCoupling.Overlap(box, solid), $"{file}: wagon {w + 1} at {centre} stands in {o.Name}");
                }
            }
        }
        finally
        {
            // ToList walks a copy, since destroying a root changes the scene's roots.
            foreach (var root in host.Scene.Roots.ToList())
                host.Scene.DestroyNow(root);
        }
    }
}
