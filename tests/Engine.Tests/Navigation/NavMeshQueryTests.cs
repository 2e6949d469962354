/*
 * Checks point and ray queries against walls whose places can be worked out by hand: the outline
 * at 10, the hole at 2, and both moved by an agent radius. The first two tests take their cases
 * from tables in which a null means that nothing is found or nothing is hit. The last one builds
 * the mesh with a radius and then carves it through a scene.
 */
using System.Numerics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests
{
    /// <summary>
    /// Columns are the source, the search distance and the expected point. From above, the answer
    /// is the point straight below, not the foot of the perpendicular on the slope: (5, 3, 5) gives
    /// (5, 0.5, 5), which is 2.5 away and so found within 3 but not within 1.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3?> NearestCases => new()
    {
        // Inside the hole, near its upper edge: the nearest edge point, height from the slope.
        { new Vector3(1, 0.1f, 1.5f), 1f, new Vector3(1, 0.1f, 2) },
        // Deep inside the hole: 1.5 from its left edge, nothing within 1.
        { new Vector3(-0.5f, -0.05f, 0), 1f, null },
        { new Vector3(-0.5f, -0.05f, 0), 2.5f, new Vector3(-2, -0.2f, 0) },
        // Above the surface: the height difference counts.
        { new Vector3(5, 3, 5), 1f, null },
        { new Vector3(5, 3, 5), 3f, new Vector3(5, 0.5f, 5) },
        // Beyond the outer boundary.
        { new Vector3(12, 1.2f, 0), 3f, new Vector3(10, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_point_on_a_mesh_with_a_hole(Vector3 source, float maxDistance, Vector3? expected)
    {
        var mesh = NavFixture.Square(hole: true);
        // An area mask has one bit per area, at the index the name resolves to.
        var found = mesh.SamplePosition(source, out var hit, maxDistance, 1 << mesh.GetAreaFromName("Walkable"));
        Assert.Equal(expected.HasValue, found);
        if (expected is { } e)
        {
            Assert.True(Vector3.Distance(e, hit.Position) < 1e-3f, $"{hit.Position} instead of {e}");
            Assert.Equal(Vector3.Distance(source, e), hit.Distance, 3);
        }
    }

    /// <summary>
    /// The third column is where the wall is met: the outline at x 10, then the hole's left edge at
    /// x -2. The last walk passes below the hole and meets none.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3?> WalkCases => new()
    {
        { NavFixture.P(-5, -5), NavFixture.P(15, -5), NavFixture.P(10, -5) },
        { NavFixture.P(-5, 0.5f), NavFixture.P(5, 0.5f), NavFixture.P(-2, 0.5f) },
        { NavFixture.P(-5, -5), NavFixture.P(5, -6), null },
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void A_straight_walk_stops_where_it_first_meets_a_wall(Vector3 from, Vector3 to, Vector3? wall)
    {
        var mesh = NavFixture.Square(hole: true);
        var blocked = mesh.Raycast(from, to, out var hit);
        Assert.Equal(wall.HasValue, blocked);
        // An unhindered walk must report its own target as the hit position.
        var expected = wall ?? to;
        Assert.True(Vector3.Distance(expected, hit.Position) < 1e-3f, $"{hit.Position} instead of {expected}");
    }

    [Fact]
    public void An_agent_radius_shrinks_the_outline_and_grows_the_holes_and_carved_footprints()
    {
        var host = new OreExpress.Engine.Hosting.HeadlessHost(frameDuration: 0.02f);
        // The same rings as the fixture, but a radius of 1 pulls the outline in to 9 and pushes
        // the hole out to 3.
        var mesh = NavMesh.Build([new NavPolygon([P(-10, -10), P(10, -10), P(10, 10), P(-10, 10)], [[P(-2, -2), P(2, -2), P(2, 2), P(-2, 2)]])], agentRadius: 1f);
        NavMeshSystem.For(host.Scene).Mesh = mesh;
        var walkable = 1 << mesh.GetAreaFromName("Walkable");

        Assert.True(mesh.SamplePosition(P(0, 9.8f), out var edge, 2f, walkable));
        Assert.Equal(9f, edge.Position.Z, 3);
        // The point is outside the drawn hole but inside the grown one, 0.5 from its edge and so
        // beyond the 0.4 search.
        Assert.False(mesh.SamplePosition(P(0, 2.5f), out _, 0.4f, walkable));
        Assert.True(mesh.Raycast(P(-8, 0.5f), P(8, 0.5f), out var wall));
        Assert.Equal(-3f, wall.Position.X, 3);

        var gate = host.Scene.CreateObject("gate");
        gate.Transform.Position = P(6, 6) with { Y = 0 };
        gate.AddComponent<NavObstacle>(o =>
        {
            o.Size = new Vector3(2, 2, 2);
            o.Carve = true;
            o.CarvingTimeToStationary = 0.1f;
        });
        host.RunFor(0.2f);
        // The box reaches z 7 and the radius takes the cut to about 8. A point at 7.8 would be
        // free if only the bare box were carved; 8.2 is clear of both.
        Assert.False(mesh.SamplePosition(P(6, 7.8f), out _, 0.2f, walkable));
        Assert.True(mesh.SamplePosition(P(6, 8.2f), out _, 0.2f, walkable));
    }

    private static Vector3 P(float x, float z) => NavFixture.P(x, z);
}
