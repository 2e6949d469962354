/*
 * Compares the paths of NavMesh with those of VisibilityOracle, which is built from the same
 * rings. Layouts are drawn in the plane as Vector2; At lifts them to build the mesh and ask for
 * paths, and Flat brings the corners back for AssertShortest. That check demands the right ends,
 * legs that stay walkable and the shortest length. Other tests cover ends on corners and edges,
 * goals off the mesh and queries that must not allocate.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Tests.Navigation;

public sealed class NavPathTests
{
    /// <summary>Length error allowed against the exact oracle (relative, absolute below length 1): float rounding only.</summary>
    private const double Rounding = 1e-5;

    [Theory]
    [InlineData("star", 1)]
    [InlineData("star", 2)]
    [InlineData("star", 3)]
    [InlineData("star", 4)]
    [InlineData("pillars", 5)]
    [InlineData("pillars", 6)]
    public void Paths_on_random_meshes_with_holes_are_the_shortest_and_stay_walkable(string layout, int seed)
    {
        // Layout and end points are drawn from one generator in turn, so an extra draw anywhere
        // changes everything that follows for that seed.
        var random = new GameRandom(seed);
        var (outer, holes) = layout == "pillars" ? Pillars(random) : RandomArea(random);
        var mesh = Build(outer, holes);
        var oracle = new VisibilityOracle(outer, holes);
        // The pairs are collected up front so that the allocation passes can repeat the very same
        // queries without counting the cost of drawing points.
        var pairs = new List<(Vector2, Vector2)>();
        while (pairs.Count < 40)
            pairs.Add((WalkablePoint(random, oracle), WalkablePoint(random, oracle)));

        // One path object is refilled by all the queries, so by the measured passes it has already
        // held each of these results.
        var path = new NavPath();
        foreach (var (a, b) in pairs)
        {
            Assert.True(mesh.CalculatePath(At(a), At(b), NavMesh.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            AssertShortest(oracle, path, a, b);
        }

        // Warm queries allocate nothing. The runtime's tiered compilation may still swap in code for these methods
        // (and allocate on this thread) during any one pass, so one clean pass out of a few is the proof: an
        // allocation in the queries themselves shows in every pass.
        var fewest = long.MaxValue;
        for (var pass = 0; pass < 4 && fewest > 0; pass++)
        {
            // The counter covers this thread only, so tests running in parallel do not disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var (a, b) in pairs)
                mesh.CalculatePath(At(a), At(b), NavMesh.AllAreas, path);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_path_round_a_long_thin_hole_takes_the_near_side()
    {
        // Round the right end the way is about 7.21 + 2 + 1.12 = 10.33, round the left about 10 +
        // 2 + 11.01 = 23.01. The goal is just under the hole, near its right end.
        Vector2[] outer = [new(0, 0), new(20, 0), new(20, 20), new(0, 20)];
        Vector2[] hole = [new(2, 9), new(14, 9), new(14, 11), new(2, 11)];
        var mesh = Build(outer, [hole]);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(10, 0, 17), new Vector3(13, 0, 8.5f), NavMesh.AllAreas, path));

        Assert.Equal([new(10, 0, 17), new(14, 0, 11), new(14, 0, 9), new(13, 0, 8.5f)], path.Corners);
        AssertShortest(new VisibilityOracle(outer, [hole]), path, new(10, 17), new(13, 8.5f));
    }

    // Ends on the 20 × 20 square with the 4 × 4 hole: equal ends, ends on hole corners and edges, a far corner of the outline.
    public static TheoryData<Vector2, Vector2> EndCases => new()
    {
        { new(-5, -5), new(-5, -5) },
        { new(-6, -6), new(2, 2) },
        { new(2, 2), new(-6, -6) },
        { new(-2, -2), new(2, 2) },
        { new(-2, 0), new(2, 1) },
        { new(-10, -10), new(10, 10) },
        { new(2, -2), new(-2, 2) },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Paths_between_vertices_and_edges_never_repeat_a_corner(Vector2 from, Vector2 to)
    {
        var mesh = NavFixture.Square(hole: true);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(NavFixture.P(from.X, from.Y), NavFixture.P(to.X, to.Y), NavMesh.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Only neighbours are compared, as a path from a point to itself may rightly start and end
        // at the same place.
        for (var i = 1; i < path.Corners.Count; i++)
            Assert.NotEqual(path.Corners[i - 1], path.Corners[i]);
        // The oracle works on the plan of the square, without its slope. From (-2, 0) to (2, 1),
        // for instance, the way over the top of the hole is 2 + 4 + 1 = 7, against 9 round the
        // bottom.
        var oracle = new VisibilityOracle([new(-10, -10), new(10, -10), new(10, 10), new(-10, 10)], [[new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)]]);
        // On the slope path.Length includes the climb, so it is not held against the plan length.
        AssertShortest(oracle, path, from, to, flatLength: true);
    }

    // The square's start is (-8, 0); a second, separate square lies at x 30..40.
    public static TheoryData<string, Vector3, NavPathStatus, Vector3> GoalCases => new()
    {
        { "within snap distance off the edge", new(11, 1.1f, 0), NavPathStatus.Complete, NavFixture.P(10, 0) },
        { "farther than snap distance off the edge", new(14, 1.4f, 0), NavPathStatus.Partial, NavFixture.P(10, 0) },
        { "high above the mesh", NavFixture.P(5, 0) + new Vector3(0, 3, 0), NavPathStatus.Partial, NavFixture.P(5, 0) },
        { "on a separate island", new(35, 0, 1), NavPathStatus.Partial, NavFixture.P(10, 1) },
    };

    [Theory]
    [MemberData(nameof(GoalCases))]
    public void A_goal_off_the_mesh_or_out_of_reach_gives_a_partial_path_to_the_nearest_reachable_point(string why, Vector3 goal, NavPathStatus status, Vector3 end)
    {
        var square = NavFixture.Square(hole: true);
        // The first polygon repeats the fixture's square and hole; the second shares no edge with
        // it, so nothing joins the two.
        var island = NavMesh.Build(
        [
            new NavPolygon([NavFixture.P(-10, -10), NavFixture.P(10, -10), NavFixture.P(10, 10), NavFixture.P(-10, 10)], [[NavFixture.P(-2, -2), NavFixture.P(2, -2), NavFixture.P(2, 2), NavFixture.P(-2, 2)]]),
            new NavPolygon([new(30, 0, -5), new(40, 0, -5), new(40, 0, 5), new(30, 0, 5)]),
        ]);
        var path = new NavPath();

        // The description also picks the mesh, so rewording that case in the table means changing
        // this text with it.
        var mesh = why == "on a separate island" ? island : square;
        // The call returns true for a partial path as well; only Status tells whether the goal was
        // reached.
        Assert.True(mesh.CalculatePath(NavFixture.P(-8, 0), goal, NavMesh.AllAreas, path));

        Assert.Equal(status, path.Status);
        // CanReach must agree with the path: it accepts the goal 1 off the edge, which snaps to
        // the mesh, and refuses the one 4 off.
        Assert.Equal(status == NavPathStatus.Complete, mesh.CanReach(NavFixture.P(-8, 0), goal, NavMesh.AllAreas));
        Assert.True(Vector3.Distance(end, path.Corners[^1]) < 1e-3f, $"{why}: ends at {path.Corners[^1]}, not {end}");
    }

    /// <summary>
    /// Takes the path's corners as given and judges them in the plan: ends first, then the legs,
    /// then the total against the oracle.
    /// </summary>
    private static void AssertShortest(VisibilityOracle oracle, NavPath path, Vector2 from, Vector2 to, bool flatLength = false)
    {
        var corners = path.Corners;
        Assert.True(Vector2.Distance(Flat(corners[0]), from) < 1e-5f, $"starts at {corners[0]}, not {from}");
        Assert.True(Vector2.Distance(Flat(corners[^1]), to) < 1e-5f, $"ends at {corners[^1]}, not {to}");
        var length = 0.0;
        for (var i = 1; i < corners.Count; i++)
        {
            // Without this a path cutting through a hole would be caught only by its length, with
            // no hint of the leg at fault.
            Assert.True(oracle.Sees(Flat(corners[i - 1]), Flat(corners[i])), $"{from} → {to}: the leg {corners[i - 1]} → {corners[i]} leaves the walkable area");
            length += Vector2.Distance(Flat(corners[i - 1]), Flat(corners[i]));
        }
        if (!flatLength)
            Assert.Equal(length, path.Length, 1e-3);
        var shortest = oracle.ShortestLength(from, to);
        // The error counts both ways, so a path shorter than the oracle's fails too. A length of
        // 20 may be off by 0.0002, one of 0.5 by 0.00001.
        Assert.True(Math.Abs(length - shortest) <= Rounding * Math.Max(1, shortest), $"{from} → {to}: {length} instead of {shortest}");
    }

    /// <summary>The 20 × 20 square with a grid of square pillars, some left out: many points in line.</summary>
    private static (Vector2[] Outer, List<Vector2[]> Holes) Pillars(GameRandom random)
    {
        var holes = new List<Vector2[]>();
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 6; z++)
            {
                // Centres run from 2.5 to 17.5 in steps of 3. With pillars 1 wide, that leaves
                // lanes of 2 between them and along the outline.
                var c = new Vector2(2.5f + x * 3, 2.5f + z * 3);
                if (random.Value < 0.8f)
                    holes.Add([c + new Vector2(-0.5f, -0.5f), c + new Vector2(0.5f, -0.5f), c + new Vector2(0.5f, 0.5f), c + new Vector2(-0.5f, 0.5f)]);
            }
        }
        return ([new(0, 0), new(20, 0), new(20, 20), new(0, 20)], holes);
    }

    /// <summary>A star-shaped outline round (10, 10) with convex holes and thin bars that neither touch nor overlap.</summary>
    private static (Vector2[] Outer, List<Vector2[]> Holes) RandomArea(GameRandom random)
    {
        var centre = new Vector2(10, 10);
        var outer = new Vector2[12];
        for (var i = 0; i < outer.Length; i++)
        {
            var angle = i * MathF.Tau / outer.Length;
            // Twelve corners 30 degrees apart at rising angles give a ring that cannot cross
            // itself, whatever radii are drawn.
            outer[i] = centre + random.Range(7f, 10f) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        var holes = new List<Vector2[]>();
        var discs = new List<(Vector2 At, float Radius)>();
        var wanted = random.Range(4, 8);
        // Crowded draws may use up the attempts, so the area can end up with fewer holes than
        // wanted; the limit keeps the loop finite.
        for (var attempt = 0; attempt < 200 && holes.Count < wanted; attempt++)
        {
            var bar = random.Value < 0.4f;
            var radius = bar ? random.Range(1.5f, 3.5f) : random.Range(0.6f, 2f);
            // Holes stay within about 6.5 of the centre. The outline comes no closer than 7·cos
            // 15° ≈ 6.76, its distance midway between two corners at radius 7.
            var at = centre + random.InsideUnitCircle() * (6.5f - radius);
            // Holes are kept apart by their circles. A bar's corners stick out of its circle a
            // little, at radius 1.5 to about 1.53, which the gap of 0.4 easily absorbs.
            if (discs.Exists(d => Vector2.Distance(d.At, at) < d.Radius + radius + 0.4f))
                continue;
            var turn = random.Range(0f, MathF.Tau);
            // The random shift of up to 0.8 is less than the step of Tau / 6 ≈ 1.047, so the
            // angles keep rising and the points, all on one circle, form a convex ring.
            Vector2[] shape = bar
                ? [new(-radius, -0.3f), new(radius, -0.3f), new(radius, 0.3f), new(-radius, 0.3f)]
                : [.. Enumerable.Range(0, random.Range(3, 7)).Select(k => k * MathF.Tau / 6 + random.Range(0f, 0.8f)).Select(a => radius * new Vector2(MathF.Cos(a), MathF.Sin(a)))];
            // The shape is turned about its own middle before it is moved; the other way round it
            // would swing away from the spot just tested.
            holes.Add([.. shape.Select(p => at + Vector2.Transform(p, Matrix3x2.CreateRotation(turn)))]);
            discs.Add((at, radius));
        }
        return (outer, holes);
    }

    /// <summary>
    /// Draws until a point fits, so it returns only if the layout leaves walkable room. Both
    /// layouts lie within the 0 to 20 square sampled here.
    /// </summary>
    private static Vector2 WalkablePoint(GameRandom random, VisibilityOracle oracle)
    {
        while (true)
        {
            var p = new Vector2(random.Range(0f, 20f), random.Range(0f, 20f));
            // The clearance keeps ends off the walls, where rounding could place a point on either
            // side.
            if (oracle.Walkable(p) && oracle.Clearance(p) > 0.05)
                return p;
        }
    }

    private static NavMesh Build(Vector2[] outer, List<Vector2[]> holes) =>
        NavMesh.Build([new NavPolygon(outer.Select(At).ToArray(), holes.Select(h => h.Select(At).ToArray()).ToArray())]);

    /// <summary>
    /// The plan's Y becomes Z at height 0, so on these meshes path.Length equals the plan length
    /// and AssertShortest can compare the two.
    /// </summary>
    private static Vector3 At(Vector2 p) => new(p.X, 0, p.Y);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
