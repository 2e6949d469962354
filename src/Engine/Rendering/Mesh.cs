using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// A triangle mesh as plain arrays: positions, and optionally texture coordinates, normals and tangents
/// (xyz and the bitangent sign in w), each as long as <see cref="Vertices"/> when present; one index list per
/// sub-mesh, each drawn with its own material. Indices are counter-clockwise seen from the front.
/// The renderer uploads a mesh when it is first drawn and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private int[][] subMeshes = [[]];

    public string Name { get; set; } = "";

    public Vector3[] Vertices { get; set; } = [];

    public Vector2[]? Uv { get; set; }

    public Vector3[]? Normals { get; set; }

    public Vector4[]? Tangents { get; set; }

    /// <summary>
    /// The normals are the faces' own (the faceted look). The renderer then merges corners that agree in position,
    /// uv and colour and computes the face normals on the GPU, which sends a fraction of the vertices.
    /// </summary>
    public bool FlatShaded { get; set; }

    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Mathematics.Color[]? Colors { get; set; }

    public int SubMeshCount => subMeshes.Length;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    private Mesh? lowDetail;
    private int lowDetailVersion;

    /// <summary>
    /// A coarser copy inside the same bounds with the same sub-meshes, made once (the primitives make their own): the
    /// renderer draws it where this mesh is small on screen and uses it for the shadow casters, since the software
    /// renderer pays per triangle on the calling thread. Forgotten once this mesh changes, so an edited mesh never
    /// draws a stale coarse copy.
    /// </summary>
    public Mesh? LowDetail
    {
        get => lowDetail != null && lowDetailVersion == Version ? lowDetail : null;
        set
        {
            if (value != null && (value == this || value.SubMeshCount != SubMeshCount))
                throw new ArgumentException("a low-detail copy is another mesh with the same sub-meshes", nameof(value));
            lowDetail = value;
            lowDetailVersion = Version;
        }
    }

    public int[] GetIndices(int subMesh) => subMeshes[subMesh];

    public void SetIndices(int subMesh, int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("index count must be a multiple of 3", nameof(indices));
        if (subMesh >= subMeshes.Length)
            Array.Resize(ref subMeshes, subMesh + 1);
        subMeshes[subMesh] = indices;
        for (var i = 0; i < subMeshes.Length; i++)
            subMeshes[i] ??= [];
        MarkChanged();
    }

    public void SetSubMeshCount(int count)
    {
        var old = subMeshes.Length;
        Array.Resize(ref subMeshes, Math.Max(1, count));
        for (var i = old; i < subMeshes.Length; i++)
            subMeshes[i] = [];
        MarkChanged();
    }

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in subMeshes)
                n += s.Length / 3;
            return n;
        }
    }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(Vertices);

    /// <summary>Area-weighted vertex normals from the triangles (shared vertices get smooth normals).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        foreach (var indices in subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        Version++;
    }

    /// <summary>Tangents from positions, uv and normals (Lengyel's method); needs uv and normals.</summary>
    public void RecalculateTangents()
    {
        if (Uv == null || Normals == null)
            throw new InvalidOperationException("tangents need texture coordinates and normals");
        var tan = new Vector3[Vertices.Length];
        var bit = new Vector3[Vertices.Length];
        foreach (var indices in subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var e1 = Vertices[b] - Vertices[a];
                var e2 = Vertices[c] - Vertices[a];
                var d1 = Uv[b] - Uv[a];
                var d2 = Uv[c] - Uv[a];
                var det = d1.X * d2.Y - d2.X * d1.Y;
                var r = MathF.Abs(det) < 1e-12f ? 0f : 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += bt; bit[b] += bt; bit[c] += bt;
            }
        }
        var tangents = new Vector4[Vertices.Length];
        for (var i = 0; i < tangents.Length; i++)
        {
            var n = Normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-20f)
                t = MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
            t = Vector3.Normalize(t);
            var w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }
        Tangents = tangents;
        Version++;
    }
}
