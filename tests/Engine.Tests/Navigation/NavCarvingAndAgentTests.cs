/*
 * Runs obstacles and agents in a simulated scene on the sloped square of NavFixture. The host
 * advances time in steps of 0.02, and only then do obstacles cut the mesh and agents move, so the
 * tests run it before they check either.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Tests.Navigation;

public sealed class NavCarvingAndAgentTests
{
    [Fact]
    public void A_path_goes_around_a_carved_obstacle_and_straight_through_once_it_is_switched_off()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var nav = NavMeshSystem.For(host.Scene);
        nav.Mesh = NavFixture.Square(hole: false);
        var gate = host.Scene.CreateObject("gate");
        // Centred on the origin, the box covers x -1 to 1 and z -4 to 4, which blocks the straight
        // line but leaves a way round both ends.
        var obstacle = gate.AddComponent<NavObstacle>(o =>
        {
            o.Size = new Vector3(2, 2, 8);
            o.Carve = true;
            o.CarvingTimeToStationary = 0.1f;
        });
        var path = new NavPath();
        // Ten frames, well past the 0.1 the obstacle must stand still before it carves.
        host.RunFor(0.2f);
        Assert.True(obstacle.IsCarving);

        Assert.True(nav.Mesh.CalculatePath(NavFixture.P(-8, 0), NavFixture.P(8, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Corners.Count >= 3);
        Assert.Contains(path.Corners, c => MathF.Abs(c.Z) >= 4f - 1e-3f && MathF.Abs(c.X) <= 1f + 1e-3f);
        // The origin lies 1 from the nearest edge of the cut, out of reach of a 0.5 search.
        Assert.False(nav.Mesh.SamplePosition(NavFixture.P(0, 0), out _, 0.5f));

        // No frame runs between this and the next query, so the cut must already be lifted when
        // the path is asked for.
        obstacle.Enabled = false;
        Assert.True(nav.Mesh.CalculatePath(NavFixture.P(-8, 0), NavFixture.P(8, 0), NavMesh.AllAreas, path));
        Assert.Equal(2, path.Corners.Count);
        // The path climbs 0.1 per unit of x, so it is about 16.08 long; the cosine of the slope
        // angle brings that back to the 16 covered on the ground.
        Assert.Equal(16f, path.Length * MathF.Cos(MathF.Atan(0.1f)), 2);
    }

    [Fact]
    public void An_agent_reaches_its_destination_and_stops_within_its_stopping_distance()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        NavMeshSystem.For(host.Scene).Mesh = NavFixture.Square(hole: true);
        var creature = host.Scene.CreateObject("creature");
        creature.Transform.Position = NavFixture.P(-8, -8);
        var agent = creature.AddComponent<NavAgent>(a => a.StoppingDistance = 1f);
        var destination = NavFixture.P(6, 7);
        Assert.True(agent.SetDestination(destination));

        Assert.True(host.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero, 20f));
        var stop = creature.Transform.Position;
        // The lower bound catches an agent that runs on towards the goal instead of stopping about
        // 1 short of it.
        Assert.InRange(Vector3.Distance(stop, destination), 0.5f, 1.05f);
        Assert.Equal(0.1f * stop.X, stop.Y, 3);
        host.RunFor(1f);
        Assert.Equal(stop, creature.Transform.Position);
    }
}
