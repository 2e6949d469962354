/*
 * Measures meshes through their triangles, so that tests can judge a cut without looking at its
 * other attributes. Triangles resolves index triples to positions, and the area and volume sums
 * run over it. ClosedProblem takes another path: it reads the index lists itself, welds nearby
 * positions to shared ids and counts the directed edges between those ids.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Game.Tests.MeshCut;

/// <summary>Geometric facts about cut results, read from positions only.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Lazy: nothing is read until the caller enumerates. A sub-mesh number the mesh does not have
    /// yields no triangles, so its area is 0 rather than an error.
    /// </summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh, int? subMesh = null)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (subMesh is { } only && only != s)
                continue;
            var idx = mesh.GetIndices(s);
            for (var i = 0; i < idx.Length; i += 3)
                yield return (mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 1]], mesh.Vertices[idx[i + 2]]);
        }
    }

    public static Vector3 AreaNormal((Vector3 A, Vector3 B, Vector3 C) t) => Vector3.Cross(t.B - t.A, t.C - t.A) * 0.5f;

    public static float Area(Mesh mesh, int? subMesh = null) => Triangles(mesh, subMesh).Sum(t => AreaNormal(t).Length());

    /// <summary>Signed volume; positive when the triangles face outwards.</summary>
    public static double Volume(Mesh mesh) =>
        Triangles(mesh).Sum(t => (double)Vector3.Dot(t.A, Vector3.Cross(t.B, t.C)) / 6.0);

    /// <summary>
    /// Null when the mesh is closed and consistently wound: after welding positions closer than
    /// <paramref name="weld"/>, every edge of a non-degenerate triangle is met once in each direction.
    /// </summary>
    public static string? ClosedProblem(Mesh mesh, float weld)
    {
        var reps = new List<Vector3>();
        var id = new int[mesh.Vertices.Length];
        for (var i = 0; i < id.Length; i++)
        {
            var p = mesh.Vertices[i];
            // The first representative within the distance wins. The comparison is strict, so a
            // weld of 0 would not even join equal positions.
            var found = reps.FindIndex(r => Vector3.DistanceSquared(r, p) < weld * weld);
            if (found < 0)
            {
                found = reps.Count;
                reps.Add(p);
            }
            id[i] = found;
        }
        var directed = new Dictionary<(int, int), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (var i = 0; i < idx.Length; i += 3)
            {
                int a = id[idx[i]], b = id[idx[i + 1]], c = id[idx[i + 2]];
                // A triangle collapsed by the weld, say (a, a, c), would add both a -> c and c ->
                // a and upset the counts of its neighbours.
                if (a == b || b == c || c == a)
                    continue;
                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                    directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), n) in directed)
        {
            // An open border gives 1 and 0; two neighbours wound against each other give 2 and 0.
            if (n != 1 || directed.GetValueOrDefault((b, a)) != 1)
                return $"edge {reps[a]} -> {reps[b]} is met {n} times, its reverse {directed.GetValueOrDefault((b, a))} times";
        }
        return null;
    }
}
