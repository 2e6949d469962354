/*
 * Goes through the real level's speed gates from slowest to fastest and checks, by path queries on
 * the navigation mesh, that each shuts off the creatures behind it. No train drives through: the
 * test disables a gate's obstacles itself, steps once and asks for the same path again. Opened
 * gates stay open, so each round adds one gate to those before it.
 */
using System.Numerics;
using OreExpress.Engine.Navigation;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.World;

public sealed class LevelZonesTests
{
    private static readonly float[] TopSpeeds = [10, 12, 14, 17, 20, 24, 28];

    [Fact]
    public void Each_top_speed_opens_one_gate_and_what_lies_behind_it_is_reachable_only_once_it_is_open()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        rig.Host.RunFrames(10);
        var level = rig.Level;
        var gates = level.tutoriaLockedObjects.OrderBy(g => g.unlockSpeed).ToList();
        Assert.Equal(TopSpeeds, gates.Select(g => g.unlockSpeed));
        Assert.NotNull(level.navigationCamera);
        Assert.False(level.navigationCamera.GameObject.ActiveSelf);

        var mesh = NavMeshSystem.For(rig.Host.Scene).Mesh!;
        var path = new NavPath();
        var start = rig.Player.trainRigidbody!.Position;
        var creatures = rig.Host.Scene.FindComponents<Enemy>();
        foreach (var gate in gates)
        {
            // Behind a gate live creatures whose lock is the gate's speed (one at 10 also roams the home island).
            var behind = creatures.Where(c => c.lockedObject!.unlockSpeed == gate.unlockSpeed).Select(c => c.Transform.Position)
                .OrderByDescending(p => Vector3.Distance(p, start)).ToList();
            // The farthest creature comes first, so at speed 10 the one that roams the home island
            // is not the one tested.
            Assert.NotEmpty(behind);
            Assert.True(mesh.CalculatePath(start, behind[0], NavMesh.AllAreas, path));
            // The query also returns true for a path that stops short, so only the status tells
            // shut from open.
            Assert.Equal(NavPathStatus.Partial, path.Status);
            foreach (var obstacle in gate.obstacles)
                obstacle.Enabled = false;
            rig.Host.Step();
            Assert.True(mesh.CalculatePath(start, behind[0], NavMesh.AllAreas, path));
            Assert.True(path.Status == NavPathStatus.Complete, $"behind the gate at {gate.unlockSpeed}, {behind[0]} is out of reach");
        }
    }
}
