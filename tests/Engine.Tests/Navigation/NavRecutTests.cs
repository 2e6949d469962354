using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Tests.Navigation;

/// <summary>
/// A mesh re-cut from what it kept of earlier cuts (a gate opening, closing, a building switched off) must be the
/// mesh a fresh cut of the same footprints gives, triangle for triangle, and its paths the same.
/// </summary>
public sealed class NavRecutTests
{
    // Two footprints close enough to share triangles (a gate beside a hut), one far off, one on a slope corner.
    private static readonly (Vector3 Position, Vector3 Size, float Yaw)[] Obstacles =
    [
        (NavFixture.P(-3, 0), new Vector3(1.5f, 2, 6), 0),
        (NavFixture.P(-1, 1), new Vector3(1.2f, 2, 1.2f), 30),
        (NavFixture.P(5, -5), new Vector3(2, 2, 2), 45),
        (NavFixture.P(6, 6), new Vector3(3, 2, 1), 10),
    ];

    // Each step lists the obstacles switched on, steps apart by '|'.
    [Theory]
    [InlineData("0123|123")] // the gate opens: its neighbour's cluster is cut alone
    [InlineData("0123|123|0123||2")] // open and shut again, then everything off and one back
    [InlineData("01|0|1|01|30")] // the pair apart and together in turn
    public void A_recut_mesh_equals_a_fresh_cut_of_the_same_footprints(string sequence)
    {
        var steps = sequence.Split('|').Select(s => s.Select(c => c - '0').ToArray()).ToArray();
        var (host, mesh, obstacles) = Carved(steps[0]);
        foreach (var on in steps.Skip(1))
        {
            for (var i = 0; i < obstacles.Length; i++)
                obstacles[i].Enabled = on.Contains(i);
            host.RunFor(0.2f);
            var (_, fresh, _) = Carved(on);
            AssertSame(fresh, mesh, string.Join(",", on));
        }
    }

    private static (HeadlessHost Host, NavMesh Mesh, NavObstacle[] Obstacles) Carved(int[] on)
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var outer = new[] { NavFixture.P(-10, -10), NavFixture.P(10, -10), NavFixture.P(10, 10), NavFixture.P(-10, 10) };
        // Pillars give the mesh inner vertices, so footprints far apart touch triangles of their own.
        var pillars = new List<Vector3[]>();
        for (var x = -8; x <= 8; x += 4)
        {
            for (var z = -8; z <= 8; z += 4)
                pillars.Add([NavFixture.P(x - 0.3f, z - 0.3f), NavFixture.P(x + 0.3f, z - 0.3f), NavFixture.P(x + 0.3f, z + 0.3f), NavFixture.P(x - 0.3f, z + 0.3f)]);
        }
        var mesh = NavMesh.Build([new NavPolygon(outer, [.. pillars])], agentRadius: 0.6f);
        NavMeshSystem.For(host.Scene).Mesh = mesh;
        var obstacles = new NavObstacle[Obstacles.Length];
        for (var i = 0; i < Obstacles.Length; i++)
        {
            var (position, size, yaw) = Obstacles[i];
            var go = host.Scene.CreateObject("obstacle " + i);
            go.Transform.Position = position;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            obstacles[i] = go.AddComponent<NavObstacle>(o =>
            {
                o.Size = size;
                o.CarvingTimeToStationary = 0.1f;
                o.Carve = true;
            });
            obstacles[i].Enabled = on.Contains(i);
        }
        host.RunFor(0.2f);
        foreach (var i in on)
            Assert.True(obstacles[i].IsCarving);
        return (host, mesh, obstacles);
    }

    private static void AssertSame(NavMesh expected, NavMesh actual, string state)
    {
        Assert.True(expected.TriangleCount == actual.TriangleCount, $"{state}: {actual.TriangleCount} triangles, a fresh cut has {expected.TriangleCount}");
        for (var t = 0; t < expected.TriangleCount; t++)
        {
            Assert.Equal(expected.GetTriangle(t), actual.GetTriangle(t));
            Assert.Equal(expected.GetTriangleArea(t), actual.GetTriangleArea(t));
            for (var e = 0; e < 3; e++)
                Assert.Equal(expected.GetNeighbour(t, e), actual.GetNeighbour(t, e));
        }
        var a = new NavPath();
        var b = new NavPath();
        foreach (var (from, to) in new[] { ((-9f, 0f), (9f, 0f)), ((-8f, -8f), (8f, 8f)), ((4f, -9f), (4f, 9f)), ((9f, 9f), (-9f, -9f)) })
        {
            Assert.Equal(expected.CalculatePath(NavFixture.P(from.Item1, from.Item2), NavFixture.P(to.Item1, to.Item2), NavMesh.AllAreas, a),
                actual.CalculatePath(NavFixture.P(from.Item1, from.Item2), NavFixture.P(to.Item1, to.Item2), NavMesh.AllAreas, b));
            Assert.Equal(a.Status, b.Status);
            Assert.Equal(a.Corners, b.Corners);
        }
    }
}
