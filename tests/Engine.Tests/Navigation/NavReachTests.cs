using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Tests.Navigation;

/// <summary>
/// Which pieces of the mesh join up is worked out once per mesh and mask: a cut that splits the mesh, or lifts the
/// split, and a mask that leaves out the area joining two parts, must each answer anew.
/// </summary>
public sealed class NavReachTests
{
    [Fact]
    public void A_wall_carved_across_the_mesh_parts_its_sides_until_it_is_switched_off()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var nav = NavMeshSystem.For(host.Scene);
        nav.Mesh = NavFixture.Square(hole: false);
        var mesh = nav.Mesh;
        var wall = host.Scene.CreateObject("wall").AddComponent<NavObstacle>(o =>
        {
            o.Size = new Vector3(2, 2, 30);
            o.Carve = true;
            o.CarvingTimeToStationary = 0.1f;
        });
        // A block that stays keeps the mesh carved, so each switch of the wall re-cuts the same triangles in place.
        var block = host.Scene.CreateObject("block");
        block.Transform.Position = NavFixture.P(6, -6);
        block.AddComponent<NavObstacle>(o =>
        {
            o.Size = new Vector3(2, 2, 2);
            o.Carve = true;
            o.CarvingTimeToStationary = 0.1f;
        });
        var path = new NavPath();
        var (from, to) = (NavFixture.P(-8, 0), NavFixture.P(8, 3));
        Assert.True(mesh.CanReach(from, to, NavMesh.AllAreas));

        foreach (var on in (ReadOnlySpan<bool>)[true, false, true, false])
        {
            wall.Enabled = on;
            host.RunFor(0.2f);

            Assert.Equal(!on, mesh.CanReach(from, to, NavMesh.AllAreas));
            Assert.True(mesh.CanReach(from, NavFixture.P(-6, 5), NavMesh.AllAreas));
            Assert.True(mesh.CalculatePath(from, to, NavMesh.AllAreas, path));
            Assert.Equal(on ? NavPathStatus.Partial : NavPathStatus.Complete, path.Status);
            // Cut off, the path still ends as near the goal as its own side allows: at the wall's face.
            Assert.Equal(on ? -1f : 8f, path.Corners[^1].X, 2);
        }
    }

    [Fact]
    public void A_mask_without_the_joining_area_parts_the_two_sides()
    {
        var mesh = NavMesh.Build(
        [
            new NavPolygon([NavFixture.P(-10, -5), NavFixture.P(-2, -5), NavFixture.P(-2, 5), NavFixture.P(-10, 5)]),
            new NavPolygon([NavFixture.P(-2, -5), NavFixture.P(2, -5), NavFixture.P(2, 5), NavFixture.P(-2, 5)], [], "Mud"),
            new NavPolygon([NavFixture.P(2, -5), NavFixture.P(10, -5), NavFixture.P(10, 5), NavFixture.P(2, 5)]),
        ]);
        var walkable = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var (from, to) = (NavFixture.P(-8, 0), NavFixture.P(8, 0));
        var path = new NavPath();

        // Asked in turn, each mask keeps its own answer.
        for (var round = 0; round < 2; round++)
        {
            Assert.True(mesh.CanReach(from, to, NavMesh.AllAreas));
            Assert.False(mesh.CanReach(from, to, walkable));
            Assert.True(mesh.CanReach(from, NavFixture.P(-3, 4), walkable));
        }
        Assert.True(mesh.CalculatePath(from, to, walkable, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(mesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }
}
