/*
 * Builds the meshes that the cut tests slice. The cube and the L prism are put together from quads
 * by Builder, with separate vertices per face so that each face keeps its own normal, while the
 * icosphere shares vertices between neighbouring triangles. Transformed moves positions and leaves
 * the indices and other attributes as they are. Winding matters throughout, because the volume and
 * closedness checks rely on it.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Game.Tests.MeshCut;

/// <summary>Small closed fixtures, counter-clockwise seen from outside, with uv, normals and tangents.</summary>
internal static class TestMeshes
{
    /// <summary>
    /// U x V equals N in each entry, which makes the quads wind outwards. The order counts too:
    /// Cube picks faces by position, with +Z at index 4.
    /// </summary>
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>A unit cube centred on the origin, 4 vertices per face; faces 0–2 in sub-mesh 0, 3–5 in the last.</summary>
    public static Mesh Cube(int subMeshes = 1, bool skipFrontFace = false)
    {
        var b = new Builder();
        // Needs at least one sub-mesh. With one, the first and last list are the same; with three
        // or more, the middle ones stay empty.
        var lists = Enumerable.Range(0, subMeshes).Select(_ => new List<int>()).ToArray();
        for (var f = 0; f < faces.Length; f++)
        {
            if (skipFrontFace && f == 4)
                continue;
            var (n, u, v) = faces[f];
            var c = n * 0.5f;
            b.Quad(lists[f < 3 ? 0 : subMeshes - 1], n, u,
                c - (u + v) * 0.5f, c + (u - v) * 0.5f, c + (u + v) * 0.5f, c + (v - u) * 0.5f);
        }
        return b.Build(lists);
    }

    /// <summary>The L of three unit squares ((0,0)–(2,1) and (0,1)–(1,2)), extruded over z in [−0.5, 0.5].</summary>
    public static Mesh LPrism()
    {
        // Counter-clockwise seen from +Z; the wall normals below depend on it.
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var b = new Builder();
        var list = new List<int>();
        for (var k = 0; k < outline.Length; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % outline.Length];
            var dir = Vector3.Normalize(new Vector3(q - p, 0));
            // Turning the direction a quarter clockwise points out of the L: the bottom edge runs
            // along (1, 0) and gets (0, -1).
            var n = new Vector3(dir.Y, -dir.X, 0);
            b.Quad(list, n, dir, new(p, -0.5f), new(q, -0.5f), new(q, 0.5f), new(p, 0.5f));
        }
        // End caps as two rectangles each.
        b.Quad(list, Vector3.UnitZ, Vector3.UnitX, new(0, 0, 0.5f), new(2, 0, 0.5f), new(2, 1, 0.5f), new(0, 1, 0.5f));
        b.Quad(list, Vector3.UnitZ, Vector3.UnitX, new(0, 1, 0.5f), new(1, 1, 0.5f), new(1, 2, 0.5f), new(0, 2, 0.5f));
        // The caps at -0.5 run from high x to low x, so that they wind outwards as seen from -Z.
        b.Quad(list, -Vector3.UnitZ, -Vector3.UnitX, new(2, 0, -0.5f), new(0, 0, -0.5f), new(0, 1, -0.5f), new(2, 1, -0.5f));
        b.Quad(list, -Vector3.UnitZ, -Vector3.UnitX, new(1, 1, -0.5f), new(0, 1, -0.5f), new(0, 2, -0.5f), new(1, 2, -0.5f));
        return b.Build([list]);
    }

    /// <summary>An icosphere of radius 1 with shared vertices (20 × 4^levels triangles).</summary>
    public static Mesh Icosphere(int levels)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // The twelve corners start at equal distance from the centre and are pulled to radius 1.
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
                // Ordering the pair lets both triangles on an edge find the same midpoint; without
                // it the sphere would get doubled vertices.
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
                // Three corner triangles and the middle one, all wound like the parent. Level 1
                // turns 20 triangles into 80 and 12 vertices into 42.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            tris = next;
        }
        var mesh = new Mesh { Vertices = [.. verts] };
        mesh.SetIndices(0, [.. tris]);
        mesh.Uv = [.. verts.Select(v => new Vector2(v.X, v.Y))];
        mesh.Normals = [.. verts];
        // At a pole the cross product is zero and could not be normalised; the small x offset
        // prevents that. Subdividing the edge between vertices 0 and 1 puts a vertex at (0, 1, 0).
        mesh.Tangents = [.. verts.Select(v => new Vector4(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, v) + new Vector3(1e-3f, 0, 0)), 1))];
        return mesh;
    }

    /// <summary>The mesh with every position transformed (normals are left alone; the tests read only positions).</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 m)
    {
        var result = new Mesh
        {
            Vertices = [.. mesh.Vertices.Select(v => Vector3.Transform(v, m))],
            Uv = mesh.Uv, Normals = mesh.Normals, Tangents = mesh.Tangents,
        };
        for (var s = 0; s < mesh.SubMeshCount; s++)
            result.SetIndices(s, mesh.GetIndices(s));
        return result;
    }

    /// <summary>
    /// The four lists grow in step, so one index is valid in all of them.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector4> tangents = [];

        /// <summary>
        /// The corners must come counter-clockwise as seen from the tip of n, and a to b should
        /// follow u, since the texture's first axis runs that way.
        /// </summary>
        public void Quad(List<int> indices, Vector3 n, Vector3 u, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var i = positions.Count;
            positions.AddRange([a, b, c, d]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            normals.AddRange([n, n, n, n]);
            var t = new Vector4(u, 1);
            tangents.AddRange([t, t, t, t]);
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public Mesh Build(List<int>[] lists)
        {
            var mesh = new Mesh { Vertices = [.. positions], Uv = [.. uvs], Normals = [.. normals], Tangents = [.. tangents] };
            mesh.SetSubMeshCount(lists.Length);
            for (var s = 0; s < lists.Length; s++)
                mesh.SetIndices(s, [.. lists[s]]);
            return mesh;
        }
    }
}
