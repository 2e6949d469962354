using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// Nothing the train cannot break lets its body through: the recycle machine, the workshop and the solid props
/// keep the train's centre at least its half-width off their footprints, and the yards stay reachable.
/// </summary>
public sealed class FootprintTests
{
    [Theory]
    [InlineData("levels/level01.json")]
    [InlineData("levels/level02.json")]
    [InlineData("levels/level03.json")]
    [InlineData("levels/level04.json")]
    public void The_machines_and_solid_props_keep_the_train_out_and_the_yards_stay_reachable(string file)
    {
        var host = new HeadlessHost();
        var setup = GameSetup.Compose(host.Scene, GameMasterData.Load(ResourceStore.Default, OreRocks.Find), new ServiceSettings(), new GameOptions { Levels = [file] });
        Assert.True(host.RunUntil(() => setup.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        host.RunFor(0.5f);
        var mesh = NavMeshSystem.For(host.Scene).Mesh!;
        var level = setup.Manager.CurrentLevel!;
        try
        {
            var footprints = level.GameObject.GetComponentsInChildren<NavObstacle>().Where(o => o.Carve && o.GetComponent<LockedObject>() == null).ToList();
            Assert.Contains(footprints, o => o.GetComponent<RecyclePoint>() != null);
            Assert.Contains(footprints, o => o.GetComponent<UpgradeStation>() != null);
            foreach (var o in footprints)
            {
                Assert.True(o.IsCarving, $"{o.Name} does not carve");
                var centre = o.Transform.TransformPoint(o.Center);
                // The footprint's edge, pushed in by the train's half-width, is still off the mesh.
                foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                {
                    var local = o.Center + (side * ((Math.Abs(Vector3.Dot(side, o.Size)) / 2f) - 0.05f));
                    var edge = o.Transform.TransformPoint(local);
                    Assert.False(mesh.SamplePosition(edge, out var hit, TrainTemplates.HalfWidth - 0.05f), $"{o.Name}: the train can stand {hit.Distance:0.00} from its footprint at {edge}");
                }
                Assert.False(mesh.SamplePosition(centre, out _, 0.5f), $"{o.Name}: its middle is walkable");
            }
            var start = level.player!.trainRigidbody!.Position;
            foreach (var machine in new Engine.Component[] { level.GetComponentInChildren<RecyclePoint>()!, level.GetComponentInChildren<UpgradeStation>()! })
            {
                var yard = machine.Transform.TransformPoint(new Vector3(0, 0, 4.5f));
                var path = new NavPath();
                Assert.True(mesh.CalculatePath(start, yard, NavMesh.AllAreas, path) && path.Status == NavPathStatus.Complete, $"the yard of {machine.Name} cannot be reached");
            }
        }
        finally
        {
            foreach (var root in host.Scene.Roots.ToList())
                host.Scene.DestroyNow(root);
        }
    }
}
