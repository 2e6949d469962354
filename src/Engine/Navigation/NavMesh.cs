using System.Numerics;
using NetTopologySuite.Geometries;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// The walkable surface of a level as triangles, built from walkable polygons, with named areas ("Walkable" is
/// area 0) and masks of areas (bit <c>1 &lt;&lt; area</c>). Queries: the nearest point within a distance, a
/// straight walk that reports where it leaves the mesh, and shortest paths. Carving obstacles (through the
/// scene's <see cref="NavMeshSystem"/>) cut footprints out; the mesh is re-triangulated when they change and
/// <see cref="Version"/> is bumped. Queries run on the main thread and allocate nothing.
/// </summary>
public sealed partial class NavMesh
{
    public const string WalkableArea = "Walkable";
    public const int AllAreas = -1;

    /// <summary>How far a walk's or a path's start may lie from the mesh and still be taken onto it, and a path's goal still count as reached.</summary>
    public const float StartSnapDistance = 2f;

    private readonly List<string> areaNames = [WalkableArea];
    private readonly List<(Geometry Region, int Area)> regions = [];
    private readonly Dictionary<(double, double), float> inputHeights = [];
    private readonly List<(Vector3 A, Vector3 B)> inputEdges = [];
    private readonly NavTriangles baseMesh;
    private readonly NavPathFinder baseFinder;
    private NavTriangles active;
    private NavPathFinder finder;

    internal NavMeshSystem? owner;

    private NavMesh(IEnumerable<NavPolygon> polygons, IEnumerable<string> areas, float agentRadius)
    {
        AgentRadius = float.IsFinite(agentRadius) ? Math.Max(0f, agentRadius) : 0f;
        foreach (var a in areas)
            AreaIndex(a);
        var byArea = new SortedDictionary<int, List<Geometry>>();
        foreach (var p in polygons)
        {
            var area = AreaIndex(string.IsNullOrEmpty(p.Area) ? WalkableArea : p.Area);
            AddInput(p.Outer);
            foreach (var h in p.Holes)
                AddInput(h);
            if (!byArea.TryGetValue(area, out var list))
                byArea[area] = list = [];
            list.Add(NavMeshBuilder.ToRegion(p));
        }
        foreach (var (area, parts) in byArea)
            regions.Add((NavMeshBuilder.Erode(NavMeshBuilder.Union(parts), AgentRadius), area));
        baseMesh = Triangulate();
        active = baseMesh;
        finder = baseFinder = new NavPathFinder(active);
    }

    /// <summary>
    /// Builds a mesh from walkable polygons; <paramref name="areas"/> pre-declares area names in order after "Walkable".
    /// With an <paramref name="agentRadius"/>, each area's outline is moved inwards and its holes (and later every
    /// carved footprint) outwards by the radius, so an agent's centre kept on the mesh keeps its body off the edges.
    /// </summary>
    public static NavMesh Build(IEnumerable<NavPolygon> polygons, IEnumerable<string>? areas = null, float agentRadius = 0f) =>
        new(polygons, areas ?? [], agentRadius);

    /// <summary>How far the mesh keeps from the polygons' edges, holes and carved footprints.</summary>
    public float AgentRadius { get; }

    public IReadOnlyList<string> AreaNames => areaNames;

    /// <summary>Bumped each time carving changes the triangles; agents re-plan when it changes.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Current.Count;

    /// <summary>The index of the named area, or -1.</summary>
    public int GetAreaFromName(string name) => areaNames.IndexOf(name);

    public (Vector3 A, Vector3 B, Vector3 C) GetTriangle(int index)
    {
        var m = Current;
        return (m.Corner(index, 0), m.Corner(index, 1), m.Corner(index, 2));
    }

    public int GetTriangleArea(int index) => Current.Area(index);

    /// <summary>The triangle across the edge from corner <paramref name="edge"/> to the next corner, or -1 on the mesh boundary.</summary>
    public int GetNeighbour(int triangle, int edge) => Current.Neighbour(triangle, edge);

    /// <summary>The nearest point on the mesh (areas in <paramref name="areaMask"/>) within <paramref name="maxDistance"/>, height from its triangle's plane.</summary>
    public bool SamplePosition(Vector3 source, out NavHit hit, float maxDistance, int areaMask = AllAreas) =>
        Current.Nearest(source, maxDistance, areaMask, out hit);

    /// <summary>
    /// Walks straight from <paramref name="from"/> towards <paramref name="to"/> over the areas in the mask.
    /// True when the walk hits the mesh boundary first (<paramref name="hit"/> is where; a start off the mesh counts
    /// as a hit at once); false when it gets through (<paramref name="hit"/> is the target on the mesh).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit, int areaMask = AllAreas)
    {
        var m = Current;
        if (!m.Nearest(from, StartSnapDistance, areaMask, out var start))
        {
            hit = new NavHit(from, 0, -1, -1);
            return true;
        }
        return m.Walk(start.Position, start.Triangle, to, areaMask, out hit);
    }

    /// <summary>
    /// The shortest path from <paramref name="from"/> (within <see cref="StartSnapDistance"/> of the mesh) to the
    /// mesh point nearest to <paramref name="to"/>. Complete when that point is reached and lies within
    /// <see cref="StartSnapDistance"/> of <paramref name="to"/>; otherwise partial, ending at the reachable point
    /// nearest to <paramref name="to"/>. False (and an invalid path) when the start is off the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        path.Clear();
        var m = Current;
        if (!m.Nearest(from, StartSnapDistance, areaMask, out var start) || !m.Nearest(to, float.PositiveInfinity, areaMask, out var goal))
            return false;
        // A goal in another piece of the mesh cannot be reached: the search would only exhaust the start's piece.
        var reached = m.Joined(start.Triangle, goal.Triangle, areaMask)
            && finder.Find(start.Position, start.Triangle, goal.Position, goal.Triangle, areaMask, path.corners);
        if (!reached)
        {
            var (end, triangle) = finder.NearestReachable(start.Triangle, to, areaMask);
            finder.Find(start.Position, start.Triangle, end, triangle, areaMask, path.corners);
        }
        path.Status = reached && goal.Distance <= StartSnapDistance ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Without a search, whether <see cref="CalculatePath"/> can find a complete path from <paramref name="from"/> to
    /// <paramref name="to"/>: the start on the mesh, the goal within <see cref="StartSnapDistance"/> of it, both in
    /// one piece of the areas in the mask. False means it cannot; true, that the path is worth asking for.
    /// </summary>
    public bool CanReach(Vector3 from, Vector3 to, int areaMask)
    {
        var m = Current;
        return m.Nearest(from, StartSnapDistance, areaMask, out var start)
            && m.Nearest(to, float.PositiveInfinity, areaMask, out var goal)
            && goal.Distance <= StartSnapDistance
            && m.Joined(start.Triangle, goal.Triangle, areaMask);
    }

    internal NavTriangles Current
    {
        get
        {
            owner?.ApplyCarving(this);
            return active;
        }
    }

    private NavTriangles Triangulate()
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var areas = new List<int>();
        var index = new Dictionary<(double, double), int>();
        foreach (var (region, area) in regions)
            NavMeshBuilder.Triangulate(region, area, InputHeight, vertices, indices, areas, index);
        return new NavTriangles(vertices.ToArray(), indices.ToArray(), areas.ToArray());
    }

    private int AreaIndex(string name)
    {
        var i = areaNames.IndexOf(name);
        if (i >= 0)
            return i;
        if (areaNames.Count == 32)
            throw new InvalidOperationException($"nav mesh area '{name}': at most 32 areas");
        areaNames.Add(name);
        return areaNames.Count - 1;
    }

    private void AddInput(Vector3[] ring)
    {
        for (var i = 0; i < ring.Length; i++)
        {
            inputHeights[(ring[i].X, ring[i].Z)] = ring[i].Y;
            inputEdges.Add((ring[i], ring[(i + 1) % ring.Length]));
        }
    }

    /// <summary>Heights of the polygons' own points; points made where polygons cross lie on an input edge.</summary>
    private float InputHeight(double x, double z)
    {
        if (inputHeights.TryGetValue(((float)x, (float)z), out var y))
            return y;
        var p = new Vector2((float)x, (float)z);
        var best = float.MaxValue;
        var height = 0f;
        foreach (var (a, b) in inputEdges)
        {
            var a2 = new Vector2(a.X, a.Z);
            var ab = new Vector2(b.X, b.Z) - a2;
            var t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a2, ab) / ab.LengthSquared(), 0, 1);
            var d = Vector2.DistanceSquared(a2 + ab * t, p);
            if (d < best)
            {
                best = d;
                height = a.Y + (b.Y - a.Y) * t;
            }
        }
        return height;
    }

    /// <summary>Carved points take the height of the uncarved surface beneath them.</summary>
    private float CarvedHeight(double x, double z)
    {
        if (inputHeights.TryGetValue(((float)x, (float)z), out var y))
            return y;
        return baseMesh.Nearest(new Vector3((float)x, 0, (float)z), float.PositiveInfinity, AllAreas, out var hit, groundOnly: true) ? hit.Position.Y : 0f;
    }
}
