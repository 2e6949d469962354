using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// Lone copies of small meshes (fragments, loose pieces, one-off props), put together in world space into one mesh
/// per material and drawn with one call: on the software renderer a draw call costs the main thread tens of
/// microseconds, while moving a few hundred vertices on the CPU costs a few. Refilled every frame, since the copies
/// move, into a pool of streaming meshes each filled and drawn once a frame, so no buffer is rewritten while one of
/// this frame's draws may still read it.
/// </summary>
internal sealed unsafe class MergedDraws
{
    /// <summary>Largest mesh part merged: bigger ones cost more to move on the CPU than their draw call saves.</summary>
    public const int MaxSourceVertices = 600;

    private const int StreamVertices = 8192;
    private const int StreamTriangles = 2 * StreamVertices;

    private readonly Dictionary<(Material Material, bool ReceiveShadows), Bucket> buckets = [];
    private readonly List<Bucket> active = [];
    private readonly List<Stream> pool = [];
    private int used;

    /// <summary>Whether a mesh can be merged: one small part (tangents are left behind: no shader of ours reads them).</summary>
    public static bool Fits(ReadOnlySpan<RlMesh> parts) =>
        parts.Length == 1 && parts[0].VertexCount <= MaxSourceVertices && parts[0].TriangleCount <= 2 * MaxSourceVertices;

    /// <summary>Starts a frame: every stream may be refilled.</summary>
    public void BeginFrame() => used = 0;

    public void Add(Material material, bool receiveShadows, in RlMesh part, in Matrix4x4 transposed)
    {
        if (!buckets.TryGetValue((material, receiveShadows), out var b))
            buckets[(material, receiveShadows)] = b = new Bucket(material, receiveShadows);
        if (b.Count == 0)
            active.Add(b);
        b.Add(part, Matrix4x4.Transpose(transposed));
    }

    /// <summary>Copies filed since the last call, as (material, receives shadows) buckets to draw with <see cref="Fill"/>.</summary>
    public List<Bucket> Pending => active;

    /// <summary>
    /// Fills the next stream with as many of the bucket's copies as fit, from <paramref name="start"/>; returns the
    /// mesh to draw (identity model matrix) and where the next fill starts (the bucket's count when all are in).
    /// </summary>
    public RlMesh Fill(Bucket b, int start, bool positionsOnly, out int next)
    {
        if (used == pool.Count)
            pool.Add(new Stream());
        var s = pool[used++];
        var pos = s.Mesh.VerticesAs<Vector3>();
        var uv = s.Mesh.TexCoordsAs<Vector2>();
        var nrm = s.Mesh.NormalsAs<Vector3>();
        var col = s.Mesh.ColorsAs<uint>();
        var idx = s.Mesh.IndicesAs<ushort>();
        int vertices = 0, triangles = 0, i = start;
        for (; i < b.Count; i++)
        {
            var part = b.Parts[i];
            if (vertices + part.VertexCount > StreamVertices || triangles + part.TriangleCount > StreamTriangles)
                break;
            ref readonly var world = ref b.Worlds[i];
            var srcPos = part.VerticesAs<Vector3>();
            for (var v = 0; v < srcPos.Length; v++)
                pos[vertices + v] = Vector3.Transform(srcPos[v], world);
            if (!positionsOnly)
            {
                var srcNrm = part.NormalsAs<Vector3>();
                // Normals turn with the inverse transpose; flat-shaded parts carry none and stay zero (the shader derives them).
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                for (var v = 0; v < srcNrm.Length; v++)
                {
                    var n = srcNrm[v];
                    nrm[vertices + v] = n == Vector3.Zero ? n : Vector3.TransformNormal(n, normalMatrix);
                }
                part.TexCoordsAs<Vector2>().CopyTo(uv[vertices..]);
                if (part.Colors != null)
                    part.ColorsAs<uint>().CopyTo(col[vertices..]);
                else
                    col.Slice(vertices, part.VertexCount).Fill(uint.MaxValue);
            }
            var srcIdx = part.IndicesAs<ushort>();
            var at = triangles * 3;
            // A mirroring transform flips the winding: keep triangles front-facing.
            var flip = world.GetDeterminant() < 0f;
            for (var k = 0; k < srcIdx.Length; k += 3)
            {
                idx[at + k] = (ushort)(srcIdx[k] + vertices);
                idx[at + k + 1] = (ushort)(srcIdx[flip ? k + 2 : k + 1] + vertices);
                idx[at + k + 2] = (ushort)(srcIdx[flip ? k + 1 : k + 2] + vertices);
            }
            vertices += part.VertexCount;
            triangles += part.TriangleCount;
        }
        next = i;
        var m = s.Mesh;
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vertices * sizeof(Vector3), 0);
        if (!positionsOnly)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vertices * sizeof(Vector2), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(m, 2, m.Normals, vertices * sizeof(Vector3), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(m, 3, m.Colors, vertices * 4, 0);
        }
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 6, m.Indices, triangles * 3 * sizeof(ushort), 0);
        m.VertexCount = vertices;
        m.TriangleCount = triangles;
        return m;
    }

    /// <summary>Empties the buckets drawn (call after drawing <see cref="Pending"/>).</summary>
    public void Clear()
    {
        foreach (var b in active)
            b.Count = 0;
        active.Clear();
    }

    public void Unload()
    {
        foreach (var s in pool)
            Raylib_cs.Raylib.UnloadMesh(s.Mesh);
        pool.Clear();
    }

    internal sealed class Bucket(Material material, bool receiveShadows)
    {
        public Material Material { get; } = material;

        public bool ReceiveShadows { get; } = receiveShadows;

        public RlMesh[] Parts = new RlMesh[8];

        public Matrix4x4[] Worlds = new Matrix4x4[8];

        public int Count;

        public void Add(in RlMesh part, in Matrix4x4 world)
        {
            if (Count == Parts.Length)
            {
                Array.Resize(ref Parts, Count * 2);
                Array.Resize(ref Worlds, Count * 2);
            }
            Parts[Count] = part;
            Worlds[Count++] = world;
        }
    }

    private sealed class Stream
    {
        public RlMesh Mesh;

        public Stream()
        {
            Mesh = new RlMesh(StreamVertices, StreamTriangles);
            Mesh.AllocVertices();
            Mesh.AllocTexCoords();
            Mesh.AllocNormals();
            Mesh.AllocColors();
            Mesh.AllocIndices();
            Raylib_cs.Raylib.UploadMesh(ref Mesh, true);
        }
    }
}
