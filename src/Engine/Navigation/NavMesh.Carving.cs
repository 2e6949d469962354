using System.Numerics;
using System.Runtime.InteropServices;
using NetTopologySuite.Geometries;

namespace OreExpress.Engine.Navigation;

// Carving. The footprints are grouped into clusters: footprints whose touched triangles (of the mesh as built)
// share a vertex belong together, and each cluster's touched triangles are merged, cut and triangulated again
// on their own; the untouched triangles are kept with their vertices, so the new pieces join them edge to edge.
// A cluster's result (its patch) depends only on its footprints, so it is kept under their keys: when a gate
// opens, the clusters it leaves are the ones carved before, the triangles are assembled from the kept patches
// into the arrays the mesh already has, and nothing is allocated. Clusters, their members and the untouched
// triangles are taken in an order fixed by the footprints themselves, so a mesh re-cut from its caches equals
// one cut afresh.
public sealed partial class NavMesh
{
    // More kept cuts or patches than this (obstacles that keep moving) and the caches start over.
    private const int MaxKept = 1024;

    private readonly Dictionary<NavFootprint, Cut> cuts = [];
    private readonly Dictionary<ulong, Patch> patches = [];
    private readonly List<Cut> live = [];
    private readonly List<int> memberIds = [];
    private readonly List<Vector3> outVertices = [];
    private readonly List<int> outIndices = [];
    private readonly List<int> outAreas = [];
    private readonly Dictionary<(double, double), int> outIndex = [];
    private int[] parent = [];
    private int[] clusterOfRoot = [];
    private int[] triangleOwner = [];
    private int[] vertexOwner = [];
    private int[] localToGlobal = [];
    private Polygon?[]? basePolygons;
    private NavTriangles? carved;
    private NavPathFinder? carvedFinder;
    private int nextCutId;

    /// <summary>Footprints (possibly the same one twice) cut out of the mesh as built; none gives the mesh as built.</summary>
    internal void Carve(List<NavFootprint> footprints)
    {
        Version++;
        if (cuts.Count > MaxKept || patches.Count > MaxKept)
        {
            cuts.Clear();
            patches.Clear();
        }
        live.Clear();
        foreach (var f in footprints)
            live.Add(CutFor(f));
        live.Sort(static (a, b) => NavFootprint.Compare(a.Footprint, b.Footprint));
        for (var i = live.Count - 1; i > 0; i--)
        {
            if (ReferenceEquals(live[i], live[i - 1]))
                live.RemoveAt(i);
        }
        var clusters = FindClusters();
        if (clusters == 0)
        {
            active = baseMesh;
            finder = baseFinder;
            return;
        }
        BeginOutput();
        for (var t = 0; t < baseMesh.Count; t++)
        {
            if (triangleOwner[t] >= 0)
                continue;
            outIndices.Add(baseMesh.VertexIndex(t, 0));
            outIndices.Add(baseMesh.VertexIndex(t, 1));
            outIndices.Add(baseMesh.VertexIndex(t, 2));
            outAreas.Add(baseMesh.Area(t));
        }
        List<List<Cut>>? fresh = null;
        for (var c = 0; c < clusters; c++)
        {
            var patch = PatchFor(c, out var made);
            Emit(patch);
            if (made && patch.Ids.Length > 1)
                (fresh ??= []).Add(Members(c));
        }
        carved ??= new NavTriangles([], [], []);
        carved.Rebuild(CollectionsMarshal.AsSpan(outVertices), CollectionsMarshal.AsSpan(outIndices), CollectionsMarshal.AsSpan(outAreas));
        active = carved;
        if (carvedFinder == null)
            carvedFinder = new NavPathFinder(carved);
        else
            carvedFinder.Fit();
        finder = carvedFinder;
        if (fresh != null)
            KeepWithoutEach(fresh);
    }

    // A newly cut cluster of several footprints: also cut what it leaves when any one of them goes (a gate
    // opening beside a building), now, so that opening later finds its patches kept.
    private void KeepWithoutEach(List<List<Cut>> clustersMade)
    {
        foreach (var members in clustersMade)
        {
            for (var skip = 0; skip < members.Count; skip++)
            {
                live.Clear();
                for (var i = 0; i < members.Count; i++)
                {
                    if (i != skip)
                        live.Add(members[i]);
                }
                var clusters = FindClusters();
                for (var c = 0; c < clusters; c++)
                    PatchFor(c, out _);
            }
        }
    }

    private Cut CutFor(NavFootprint footprint)
    {
        if (cuts.TryGetValue(footprint, out var cut))
            return cut;
        var grown = NavMeshBuilder.Grow(NavMeshBuilder.Footprint(footprint.Points), AgentRadius);
        var env = grown.EnvelopeInternal;
        var touched = new List<int>();
        basePolygons ??= new Polygon?[baseMesh.Count];
        for (var t = 0; t < baseMesh.Count; t++)
        {
            var a = baseMesh.Corner(t, 0);
            var b = baseMesh.Corner(t, 1);
            var c = baseMesh.Corner(t, 2);
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < env.MinX || MathF.Min(a.X, MathF.Min(b.X, c.X)) > env.MaxX
                || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < env.MinY || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > env.MaxY)
                continue;
            var tri = basePolygons[t] ??= NavMeshBuilder.Triangle(a, b, c);
            if (tri.Intersects(grown))
                touched.Add(t);
        }
        cut = new Cut(nextCutId++, footprint, grown, [.. touched]);
        cuts[footprint] = cut;
        return cut;
    }

    /// <summary>
    /// Groups <see cref="live"/> into clusters, numbered in the order of their first touched triangle: fills
    /// <see cref="triangleOwner"/> (the cut of <see cref="live"/> owning each triangle, or -1) and the roots'
    /// cluster numbers. Returns how many clusters touch the mesh.
    /// </summary>
    private int FindClusters()
    {
        Fit(ref parent, live.Count);
        Fit(ref clusterOfRoot, live.Count);
        Fit(ref triangleOwner, baseMesh.Count);
        Fit(ref vertexOwner, baseMesh.Vertices.Length);
        Array.Fill(triangleOwner, -1, 0, baseMesh.Count);
        Array.Fill(vertexOwner, -1, 0, baseMesh.Vertices.Length);
        for (var i = 0; i < live.Count; i++)
        {
            parent[i] = i;
            clusterOfRoot[i] = -1;
            foreach (var t in live[i].Touched)
            {
                ref var owner = ref triangleOwner[t];
                if (owner >= 0)
                    Union(owner, i);
                else
                    owner = i;
                for (var k = 0; k < 3; k++)
                {
                    ref var v = ref vertexOwner[baseMesh.VertexIndex(t, k)];
                    if (v >= 0)
                        Union(v, i);
                    else
                        v = i;
                }
            }
        }
        var clusters = 0;
        for (var t = 0; t < baseMesh.Count; t++)
        {
            if (triangleOwner[t] < 0)
                continue;
            var root = Find(triangleOwner[t]);
            if (clusterOfRoot[root] < 0)
                clusterOfRoot[root] = clusters++;
        }
        return clusters;
    }

    private int ClusterOf(int liveIndex) => clusterOfRoot[Find(liveIndex)];

    private int Find(int i)
    {
        while (parent[i] != i)
            i = parent[i] = parent[parent[i]];
        return i;
    }

    private void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        // The lower index is the root, so the grouping does not depend on the order of the unions.
        if (a < b)
            parent[b] = a;
        else if (b < a)
            parent[a] = b;
    }

    private List<Cut> Members(int cluster)
    {
        var members = new List<Cut>();
        for (var i = 0; i < live.Count; i++)
        {
            if (ClusterOf(i) == cluster)
                members.Add(live[i]);
        }
        return members;
    }

    private Patch PatchFor(int cluster, out bool made)
    {
        memberIds.Clear();
        var key = 14695981039346656037UL;
        for (var i = 0; i < live.Count; i++)
        {
            if (ClusterOf(i) != cluster)
                continue;
            memberIds.Add(live[i].Id);
            key = (key ^ (uint)live[i].Id) * 1099511628211UL;
        }
        made = false;
        if (patches.TryGetValue(key, out var patch) && CollectionsMarshal.AsSpan(memberIds).SequenceEqual(patch.Ids))
            return patch;
        made = true;
        patch = MakePatch(cluster);
        patches[key] = patch;
        return patch;
    }

    // The cluster's touched triangles, merged by area, less the footprints that touch them, triangulated.
    private Patch MakePatch(int cluster)
    {
        var byArea = new SortedDictionary<int, (List<Geometry> Parts, List<Geometry> Cuts)>();
        for (var t = 0; t < baseMesh.Count; t++)
        {
            if (triangleOwner[t] < 0 || ClusterOf(triangleOwner[t]) != cluster)
                continue;
            var area = baseMesh.Area(t);
            if (!byArea.TryGetValue(area, out var entry))
                byArea[area] = entry = ([], []);
            entry.Parts.Add(basePolygons![t]!);
        }
        for (var i = 0; i < live.Count; i++)
        {
            if (ClusterOf(i) != cluster)
                continue;
            foreach (var t in live[i].Touched)
            {
                var entry = byArea[baseMesh.Area(t)];
                if (!entry.Cuts.Contains(live[i].Grown))
                    entry.Cuts.Add(live[i].Grown);
            }
        }
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var areas = new List<int>();
        var index = new Dictionary<(double, double), int>();
        foreach (var (area, entry) in byArea)
        {
            var region = NavMeshBuilder.Subtract(NavMeshBuilder.Union(entry.Parts), NavMeshBuilder.UnionAll(entry.Cuts));
            NavMeshBuilder.Triangulate(region, area, CarvedHeight, vertices, indices, areas, index);
        }
        var keys = new (double, double)[vertices.Count];
        foreach (var (k, i) in index)
            keys[i] = k;
        return new Patch([.. memberIds], [.. vertices], keys, [.. indices], [.. areas]);
    }

    private void BeginOutput()
    {
        outVertices.Clear();
        outIndices.Clear();
        outAreas.Clear();
        outIndex.Clear();
        // Room for twice the mesh as built, so later re-cuts never grow the lists.
        outVertices.EnsureCapacity(2 * baseMesh.Vertices.Length);
        outIndices.EnsureCapacity(6 * baseMesh.Count);
        outAreas.EnsureCapacity(2 * baseMesh.Count);
        outIndex.EnsureCapacity(2 * baseMesh.Vertices.Length);
        foreach (var v in baseMesh.Vertices)
        {
            outIndex.TryAdd((v.X, v.Z), outVertices.Count);
            outVertices.Add(v);
        }
    }

    private void Emit(Patch patch)
    {
        Fit(ref localToGlobal, patch.Vertices.Length);
        for (var i = 0; i < patch.Vertices.Length; i++)
        {
            if (!outIndex.TryGetValue(patch.Keys[i], out var global))
            {
                global = outVertices.Count;
                outVertices.Add(patch.Vertices[i]);
                outIndex[patch.Keys[i]] = global;
            }
            localToGlobal[i] = global;
        }
        foreach (var i in patch.Indices)
            outIndices.Add(localToGlobal[i]);
        outAreas.AddRange(patch.Areas);
    }

    private static void Fit(ref int[] array, int n)
    {
        if (array.Length < n)
            array = new int[Math.Max(n, array.Length + array.Length / 2)];
    }

    /// <summary>A footprint grown by the agent radius, and the triangles of the mesh as built it touches.</summary>
    private sealed record Cut(int Id, NavFootprint Footprint, Geometry Grown, int[] Touched);

    /// <summary>A cluster's triangles: its vertices (with the exact ground keys that join them to their neighbours), indices into them, areas.</summary>
    private sealed record Patch(int[] Ids, Vector3[] Vertices, (double, double)[] Keys, int[] Indices, int[] Areas);
}
