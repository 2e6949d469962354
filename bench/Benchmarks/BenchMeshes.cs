/*
 * Builds test meshes in code, so that benchmarks need no model files. Icosphere and Prop each
 * collect positions and triangle indices and hand them to Finish, which derives uv, normals and
 * tangents from the positions; the caller passes the rule for normals. Bytes adds up what the
 * arrays of a finished mesh hold.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Benchmarks;

/// <summary>Generated meshes for the benchmarks, with uv, normals and tangents.</summary>
internal static class BenchMeshes
{
    /// <summary>An icosphere of radius 1 with shared vertices, 20 × 4^levels triangles.</summary>
    public static Mesh Icosphere(int levels)
    {
        // The golden ratio, about 1.618, which places the twelve corners below as a regular
        // icosahedron.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < verts.Count; i++)
            verts[i] = Vector3.Normalize(verts[i]);
        List<int> tris =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (var l = 0; l < levels; l++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Neighbouring triangles walk their common edge in opposite directions. Ordering
                // the pair makes (5, 2) and (2, 5) one key, so both get the same midpoint and no
                // vertex is doubled: 12 vertices become 42, then 162.
                var key = a < b ? (a, b) : (b, a);
                if (!mid.TryGetValue(key, out var m))
                {
                    m = verts.Count;
                    verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                    mid[key] = m;
                }
                return m;
            }
            var next = new List<int>(tris.Count * 4);
            for (var i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound like the triangle they
                // replace.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            tris = next;
        }
        return Finish([.. verts], [.. tris], v => v);
    }

    /// <summary>
    /// A rock-like prop: a cube of n × n quads per face blown towards a squashed sphere, hard seams between faces
    /// (12 n² triangles; n = 13 gives 2,028).
    /// </summary>
    public static Mesh Prop(int n)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero; X serves the two Y faces and Y the other four. With v = normal × u, u × v
            // points along the normal, so all six faces wind the same way.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            u = Vector3.Cross(v, normal);
            // Each face starts its own block of (n + 1)² vertices, which keeps the seams hard.
            var first = verts.Count;
            for (var j = 0; j <= n; j++)
            {
                for (var i = 0; i <= n; i++)
                {
                    // Maps the grid steps to -1..1: with n = 2, i = 0, 1, 2 gives -1, 0, 1. n must
                    // be at least 1, since it is the divisor.
                    var p = normal + u * (2f * i / n - 1f) + v * (2f * j / n - 1f);
                    var round = Vector3.Lerp(p, Vector3.Normalize(p), 0.6f);
                    verts.Add(round * new Vector3(1.4f, 0.9f, 1.1f));
                }
            }
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var a = first + j * (n + 1) + i;
                    tris.AddRange([a, a + 1, a + n + 2, a, a + n + 2, a + n + 1]);
                }
            }
        }
        return Finish([.. verts], [.. tris], v => Vector3.Normalize(v));
    }

    private static Mesh Finish(Vector3[] verts, int[] tris, Func<Vector3, Vector3> normal)
    {
        var mesh = new Mesh
        {
            Vertices = verts,
            Uv = [.. verts.Select(v => new Vector2(v.X * 0.5f + 0.5f, v.Y * 0.5f + 0.5f))],
            Normals = [.. verts.Select(normal)],
        };
        mesh.SetIndices(0, tris);
        // Where a normal points straight up or down the cross product is zero; the small X offset
        // keeps Normalize from dividing by zero there.
        mesh.Tangents = [.. mesh.Normals.Select(n => new Vector4(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n) + new Vector3(1e-3f, 0, 0)), 1f))];
        return mesh;
    }

    /// <summary>Bytes held by a mesh's arrays (the output the cutter must allocate).</summary>
    public static long Bytes(Mesh m)
    {
        // Counts elements only, at 4 bytes per float or index, and an absent array as 0; object
        // headers are left out.
        long bytes = m.Vertices.Length * 12L + (m.Uv?.Length ?? 0) * 8L + (m.Normals?.Length ?? 0) * 12L + (m.Tangents?.Length ?? 0) * 16L;
        for (var s = 0; s < m.SubMeshCount; s++)
            bytes += m.GetIndices(s).Length * 4L;
        return bytes;
    }
}
