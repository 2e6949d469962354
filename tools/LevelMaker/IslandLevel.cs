using OreExpress.Engine.Content;
using OreExpress.Templates;
using static OreExpress.Tools.LevelMaker.PlanMath;

namespace OreExpress.Tools.LevelMaker;

/// <summary>The colours of a level's land and light.</summary>
internal sealed record IslandLook(string Grass, string Sand, string Sky, string Ambient, string Sun, double SunIntensity);

/// <summary>
/// An islet behind a speed gate: it lies <see cref="Distance"/> north of the shore point <see cref="From"/> (the
/// centre and radius of the island it leaves), on a causeway that the gate of <see cref="Speed"/> closes.
/// </summary>
internal sealed record Zone(string Id, (double X, double Z, double Radius) From, int Speed)
{
    public double Distance { get; init; } = 54;

    public double Radius { get; init; } = 15;

    public IReadOnlyList<(string Kind, int Count)> Rocks { get; init; } = [];

    public IReadOnlyList<string> Creatures { get; init; } = [];

    /// <summary>Props at these offsets from the islet's centre.</summary>
    public IReadOnlyList<(double X, double Z)> Props { get; init; } = [];

    /// <summary>The islet holds the finish station instead of rocks, creatures and props.</summary>
    public bool Finish { get; init; }
}

/// <summary>
/// A level of the island kind: a home island with the recycle point and the workshop, zone islets on north-south
/// causeways behind speed gates, and a finish islet. <see cref="Seed"/> draws the shorelines, the shore trees, the
/// rock fields and the turns of what the plan places; the rest is the plan's own.
/// </summary>
internal sealed record IslandLevelPlan(string Name, uint Seed, string Water, string Music, IslandLook Look)
{
    /// <summary>Shore trees are drawn from these (a kind listed twice is drawn twice as often).</summary>
    public required IReadOnlyList<string> Trees { get; init; }

    public required IReadOnlyList<string> Props { get; init; }

    /// <summary>Trees inside the home island's walkable ring, each with a hole in it.</summary>
    public required IReadOnlyList<(double X, double Z)> HomeTrees { get; init; }

    public required IReadOnlyList<(double X, double Z)> HomeProps { get; init; }

    /// <summary>Rock fields on the home island: <c>Count</c> rocks of <c>Kind</c> within <c>Radius</c> of (X, Z).</summary>
    public required IReadOnlyList<(string Kind, double X, double Z, int Count, double Radius)> HomeRocks { get; init; }

    public required IReadOnlyList<Zone> Zones { get; init; }
}

/// <summary>Builds an <see cref="IslandLevelPlan"/> into a level.</summary>
internal static class IslandLevel
{
    private const double HomeRadius = 25;

    public static LevelFile Build(IslandLevelPlan plan)
    {
        var level = Draft.NewLevel(plan.Name, agentRadius: TrainTemplates.AgentRadius);
        var look = plan.Look;
        level.Add(plan.Water, "water");
        level.Add(TemplateNames.LevelLook, "look")
            .With("LevelLook.sky", LevelValue.Text(look.Sky))
            .With("LevelLook.ambient", LevelValue.Text(look.Ambient))
            .With("LevelLook.sun", LevelValue.Text(look.Sun))
            .With("LevelLook.sunIntensity", LevelValue.Number(look.SunIntensity))
            .With("LevelLook.fogStart", LevelValue.Number(80))
            .With("LevelLook.fogEnd", LevelValue.Number(240));
        level.Add(TemplateNames.LevelMusic, "music").With("LevelMusic.clip", LevelValue.Text(plan.Music));
        var homeWalk = Island(level, 0, 0, HomeRadius, plan.Seed, look, "island", out var homeShore);
        var shores = new List<List<(double X, double Z)>> { homeShore };
        level.Place(TemplateNames.Train, 0, -9, 90, "train");
        level.Add(TemplateNames.GameplayCamera, "camera")
            .With("VirtualCamera.Follow", LevelValue.Ref("train", "Locomotive"))
            .With("VirtualCamera.LookAt", LevelValue.Ref("train", "Locomotive"));
        level.Add(TemplateNames.NavigationCamera, "navigationCamera").Inactive();
        // Staying in the yard unloads too, as on the first island.
        level.Place(TemplateNames.RecyclePoint, -3, -19.5, 0, "recycle")
            .On("onVolumeEnter", "root", "RecycleResources")
            .On("onVolumeStay", "root", "RecycleResources");
        level.Place(TemplateNames.UpgradeStation, 12.5, 14.5, 180, "workshop")
            .On("onVolumeEnter", "workshop", "TrainEntered")
            .On("onVolumeExit", "workshop", "TrainLeft");

        var turns = new PlanRandom((plan.Seed * 7) + 1);
        // Shore trees keep clear of the causeways' mouths, at both ends of each causeway, and of their strips,
        // which start well inside the island they leave.
        var landings = plan.Zones.SelectMany(z => new[] { (z.From.X, Z: z.From.Z + z.From.Radius), (z.From.X, Z: z.From.Z + z.Distance - z.Radius) }).ToList();
        var strips = plan.Zones.Select(z => (z.From.X, Z0: z.From.Z + z.From.Radius - 9, Z1: z.From.Z + z.Distance - z.Radius)).ToList();
        ShoreTrees(level, 0, 0, homeShore, 16, plan.Trees, plan.Seed, landings, strips);
        var holes = new List<IEnumerable<(double X, double Z)>>();
        foreach (var (x, z) in plan.HomeTrees)
        {
            level.Place(turns.Pick(plan.Trees), x, z, turns.Between(0, 359));
            holes.Add(Octagon(x, z));
        }
        foreach (var (x, z) in plan.HomeProps)
            level.Place(turns.Pick(plan.Props), x, z, turns.Between(0, 359));
        level.Walk(homeWalk, [.. holes]);
        foreach (var (kind, x, z, count, radius) in plan.HomeRocks)
            RockField(level, kind, x, z, count, radius, plan.Seed + (uint)count);

        for (var zi = 0; zi < plan.Zones.Count; zi++)
        {
            var zone = plan.Zones[zi];
            var (sx, sz, sr) = zone.From;
            var (cx, cz, zr) = (sx, sz + zone.Distance, zone.Radius);
            var isletWalk = Island(level, cx, cz, zr, plan.Seed + (11 * (uint)(zi + 1)), look, null, out var isletShore);
            // The causeway starts well inside the home island's walkable ring, so the ring and the strip still
            // meet once the nav mesh keeps the train's half-width from every edge.
            var z0 = R2(sz + sr - 9);
            var leaves = shores.Find(shore => CausewayMouths.Inside(shore, sx, z0)) ?? homeShore;
            shores.Add(isletShore);
            Causeway(level, R2(sx), z0, R2(cz - (zr - 4)), look, leaves, isletShore);
            level.Place(TemplateNames.SpeedGate, R2(sx), R2((sz + sr + cz - zr) / 2), 0, zone.Id + "Gate").Locked(zone.Speed);
            ShoreTrees(level, cx, cz, isletShore, 9, plan.Trees, plan.Seed + ((uint)zi * 3), landings, strips);
            if (zone.Finish)
            {
                // The station stands in the middle, turned to the causeway the train comes in by.
                level.Place(TemplateNames.FinishStation, R2(cx), R2(cz - 2), 180, "finish").On("onVolumeEnter", "root", "Complete");
            }
            else
            {
                for (var j = 0; j < zone.Rocks.Count; j++)
                    RockField(level, zone.Rocks[j].Kind, cx, cz, zone.Rocks[j].Count, zr - 6, plan.Seed + ((uint)zi * 13) + (uint)j);
                for (var k = 0; k < zone.Creatures.Count; k++)
                {
                    var a = 2 * Math.PI * (k + 0.5) / Math.Max(1, zone.Creatures.Count);
                    level.Place(zone.Creatures[k], R2(cx + (6 * Math.Cos(a))), R2(cz + (6 * Math.Sin(a))), turns.Between(0, 359)).Locked(zone.Speed);
                }
                foreach (var (px, pz) in zone.Props)
                    level.Place(turns.Pick(plan.Props), R2(cx + px), R2(cz + pz), turns.Between(0, 359));
            }
            level.Walk(isletWalk);
        }
        return level;
    }

    /// <summary>A round island of wobbly shore (<paramref name="shore"/>, in world coordinates); returns its walkable ring, <paramref name="inset"/> inside the shore.</summary>
    private static List<(double X, double Z)> Island(LevelFile level, double cx, double cz, double radius, uint seed, IslandLook look, string? id, out List<(double X, double Z)> shore, double inset = 3.0)
    {
        const int n = 24;
        const double wobble = 0.12;
        var random = new PlanRandom(seed);
        var angles = new double[n];
        var radii = new double[n];
        for (var i = 0; i < n; i++)
        {
            angles[i] = 2 * Math.PI * i / n;
            radii[i] = radius * (1 + random.Uniform(-wobble, wobble));
        }
        // Smoothed, so the shore has no spikes.
        var smooth = new double[n];
        for (var i = 0; i < n; i++)
            smooth[i] = (radii[(i + n - 1) % n] + (2 * radii[i]) + radii[(i + 1) % n]) / 4;
        var outline = new List<(double X, double Z)>(n);
        var walk = new List<(double X, double Z)>(n);
        for (var i = 0; i < n; i++)
        {
            var (x, z) = (0 + (smooth[i] * Math.Cos(angles[i])), 0 + (smooth[i] * Math.Sin(angles[i])));
            outline.Add((R2(x), R2(z)));
            var r = smooth[i];
            walk.Add((R2(cx + (x * (r - inset) / r)), R2(cz + (z * (r - inset) / r))));
        }
        shore = [.. outline.Select(p => (p.X + cx, p.Z + cz))];
        level.Place(TemplateNames.Island, cx, cz, id: id)
            .With("IslandShape.outline", LevelValue.Points(outline))
            .With("IslandShape.grassColor", LevelValue.Text(look.Grass))
            .With("IslandShape.sandColor", LevelValue.Text(look.Sand));
        return walk;
    }

    /// <summary>A north-south causeway at <paramref name="x"/> from <paramref name="z0"/> to <paramref name="z1"/>, with its walkable strip.</summary>
    private static void Causeway(LevelFile level, double x, double z0, double z1, IslandLook look, List<(double X, double Z)> shore0, List<(double X, double Z)> shore1, double width = 8.0, double walkWidth = 6.0)
    {
        var cz = (z0 + z1) / 2;
        var hx = width / 2;
        var hz = Math.Abs(z1 - z0) / 2;
        if (hz == 0)
            hz = width / 2;
        // Counter-clockwise seen from above (x right, z up).
        level.Place(TemplateNames.Island, R2(x), R2(cz))
            .With("IslandShape.outline", LevelValue.Points(CausewayMouths.Outline(R2(x), R2(cz - hz), R2(cz + hz), hx, shore0, shore1)))
            .With("IslandShape.beachWidth", LevelValue.Number(1.2))
            .With("IslandShape.grassColor", LevelValue.Text(look.Grass))
            .With("IslandShape.sandColor", LevelValue.Text(look.Sand));
        var (wx, wz) = (walkWidth / 2, hz);
        level.Walk([(R2(x - wx), R2(cz - wz)), (R2(x + wx), R2(cz - wz)), (R2(x + wx), R2(cz + wz)), (R2(x - wx), R2(cz + wz))]);
        CausewayMouths.Add(level, R2(x), R2(cz - wz), R2(cz + wz), wx, hx, shore0, shore1);
    }

    /// <summary>
    /// Trees on the beach of the island centred at (<paramref name="cx"/>, <paramref name="cz"/>), outside its walkable
    /// ring, clear of the axes, of the causeways' mouths at <paramref name="landings"/> and of their <paramref name="strips"/>. A tree has only a solid
    /// footprint and no hole of its own, so it must stand where the nav mesh already keeps the train's body off.
    /// </summary>
    private static void ShoreTrees(LevelFile level, double cx, double cz, IReadOnlyList<(double X, double Z)> shore, int count, IReadOnlyList<string> kinds, uint seed, List<(double X, double Z)> landings, List<(double X, double Z0, double Z1)> strips)
    {
        var random = new PlanRandom(seed);
        for (var i = 0; i < count; i++)
        {
            var a = 2 * Math.PI * (i + random.Uniform(0.1, 0.6)) / count;
            if (Math.Min(Math.Abs(Math.Sin(a)), Math.Abs(Math.Cos(a))) < 0.2)
                continue;
            // Inside this shore, not the round radius: where the shore bulges out, a tree on the round stood on
            // walkable ground with no hole round it.
            var r = ShoreRadius(shore, cx, cz, a) - 1.6;
            var (x, z) = (cx + (r * Math.Cos(a)), cz + (r * Math.Sin(a)));
            // A mouth's funnel is walkable over the beach and would run the train's paths through the tree.
            if (landings.Any(p => Math.Abs(x - p.X) < CausewayMouths.FlareHalf + 1.5 && Math.Abs(z - p.Z) < CausewayMouths.FlareDepth + 3))
                continue;
            if (strips.Any(c => Math.Abs(x - c.X) < 5 && z > c.Z0 - 2 && z < c.Z1 + 2))
                continue;
            level.Place(random.Pick(kinds), R2(x), R2(z), random.Between(0, 359));
        }
    }

    /// <summary>How far from (<paramref name="cx"/>, <paramref name="cz"/>) the ray at angle <paramref name="a"/> crosses <paramref name="shore"/>.</summary>
    private static double ShoreRadius(IReadOnlyList<(double X, double Z)> shore, double cx, double cz, double a)
    {
        var (dx, dz) = (Math.Cos(a), Math.Sin(a));
        var nearest = double.PositiveInfinity;
        for (var i = 0; i < shore.Count; i++)
        {
            var (p, q) = (shore[i], shore[(i + 1) % shore.Count]);
            var (ex, ez) = (q.X - p.X, q.Z - p.Z);
            var den = (dx * ez) - (dz * ex);
            if (Math.Abs(den) < 1e-12)
                continue;
            var (wx, wz) = (p.X - cx, p.Z - cz);
            var t = ((wx * ez) - (wz * ex)) / den;
            var s = ((wx * dz) - (wz * dx)) / den;
            if (t > 0 && s >= 0 && s <= 1)
                nearest = Math.Min(nearest, t);
        }
        return nearest;
    }

    private static void RockField(LevelFile level, string kind, double cx, double cz, int count, double radius, uint seed)
    {
        var random = new PlanRandom(seed);
        for (var i = 0; i < count; i++)
        {
            var a = (2 * Math.PI * i / count) + random.Uniform(-0.2, 0.2);
            var r = radius * random.Uniform(0.45, 1.0);
            level.Place(kind, R2(cx + (r * Math.Cos(a))), R2(cz + (r * Math.Sin(a))), random.Between(0, 359));
        }
    }

    private static IEnumerable<(double X, double Z)> Octagon(double x, double z, double r = 1.8) =>
        Enumerable.Range(0, 8).Select(k => (R2(x + (r * Math.Cos(2 * Math.PI * k / 8))), R2(z + (r * Math.Sin(2 * Math.PI * k / 8)))));
}
