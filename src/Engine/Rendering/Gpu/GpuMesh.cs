/*
 * Turns a source mesh into raylib meshes with 16-bit indices and keeps enough bookkeeping to
 * refresh them cheaply. Upload welds flat-shaded corners, renumbers each sub-mesh's vertices from
 * zero, and hands every full batch to Build, which fills the CPU arrays and uploads them. The
 * vertex order of each part is remembered, so UpdateInPlace can later write source vertices back
 * to the same slots. Call CanUpdateInPlace first: UpdateInPlace trusts that the layout still
 * matches.
 */
using RlMesh = Raylib_cs.Mesh;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// A mesh on the GPU: per sub-mesh, one or more raylib meshes (raylib indices are 16-bit, so a sub-mesh with more
/// than 65,535 vertices is split). Re-uploaded when the source mesh's version changes.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxVertices = 65535;

    private RlMesh[][] parts = [];
    /// <summary>
    /// Indexed by sub-mesh, part and local vertex; the value is the source vertex that fills that
    /// slot.
    /// </summary>
    private int[][][] orders = [];
    private int[][] uploadedIndices = [];
    private int uploadedVertexCount;
    private bool hadColors;
    private bool hadTangents;
    private bool wasFlat;

    public int Version { get; private set; } = -1;

    public long LastUsedFrame { get; set; }

    public int SubMeshCount => parts.Length;

    public ReadOnlySpan<RlMesh> Parts(int subMesh) => subMesh < parts.Length ? parts[subMesh] : [];

    public void Upload(Mesh source)
    {
        // Must come before Version is assigned, because Unload resets it to -1 and the mesh would
        // then look outdated on the next request.
        Unload();
        Version = source.Version;
        parts = new RlMesh[source.SubMeshCount][];
        orders = new int[source.SubMeshCount][][];
        uploadedIndices = new int[source.SubMeshCount][];
        uploadedVertexCount = source.Vertices.Length;
        hadColors = source.Colors != null;
        hadTangents = source.Tangents != null;
        wasFlat = source.FlatShaded;
        var orderList = new List<int[]>();
        // For meshes that are not flat-shaded this is the identity, so the loop below needs no
        // second path.
        var canonical = FlatWeld.Canonical(source);
        var remap = new int[source.Vertices.Length];
        var order = new List<int>();
        var tris = new List<int>();
        var list = new List<RlMesh>();
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            list.Clear();
            orderList.Clear();
            uploadedIndices[s] = source.GetIndices(s);
            var indices = source.GetIndices(s);
            // Local numbering restarts with each sub-mesh; -1 means the vertex is not in the
            // current part yet.
            Array.Fill(remap, -1);
            order.Clear();
            tris.Clear();
            // One or two leftover indices at the end do not form a triangle and are ignored.
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                // Assumes the next triangle brings three new vertices, so a triangle is never
                // divided between parts. With 65,532 vertices it still fits; with 65,533 the part
                // is closed first, even if the triangle would reuse old ones.
                if (order.Count + 3 > MaxVertices)
                {
                    list.Add(Build(source, order, tris));
                    orderList.Add([.. order]);
                    // Clears only the entries this part used. A vertex needed on both sides of the
                    // split is then copied into each part.
                    foreach (var v in order)
                        remap[v] = -1;
                    order.Clear();
                    tris.Clear();
                }
                for (var k = 0; k < 3; k++)
                {
                    var v = canonical[indices[t + k]];
                    // First use assigns the next local number: triangles (4, 9, 2) and (2, 9, 6)
                    // give order 4, 9, 2, 6 and local indices 0, 1, 2, 2, 1, 3.
                    if (remap[v] < 0)
                    {
                        remap[v] = order.Count;
                        order.Add(v);
                    }
                    tris.Add(remap[v]);
                }
            }
            if (tris.Count > 0)
            {
                list.Add(Build(source, order, tris));
                orderList.Add([.. order]);
            }
            parts[s] = [.. list];
            orders[s] = [.. orderList];
        }
    }

    /// <summary>
    /// True when only vertex data changed since the upload (same index arrays, vertex count and attributes),
    /// so <see cref="UpdateInPlace"/> can rewrite the buffers without reallocating anything.
    /// </summary>
    public bool CanUpdateInPlace(Mesh source)
    {
        if (Version < 0 || source.SubMeshCount != uploadedIndices.Length || source.Vertices.Length != uploadedVertexCount)
            return false;
        if ((source.Colors != null) != hadColors || (source.Tangents != null) != hadTangents || source.FlatShaded != wasFlat)
            return false;
        // Compares array references, not contents, so changed indices are noticed only when
        // GetIndices returns a different array.
        for (var s = 0; s < uploadedIndices.Length; s++)
        {
            if (!ReferenceEquals(source.GetIndices(s), uploadedIndices[s]))
                return false;
        }
        return true;
    }

    /// <summary>Rewrites positions, uv and normals of every part from the source (dynamic meshes such as trails).</summary>
    public void UpdateInPlace(Mesh source)
    {
        Version = source.Version;
        for (var s = 0; s < parts.Length; s++)
        {
            for (var k = 0; k < parts[s].Length; k++)
            {
                // A struct copy, but its pointers lead to the same CPU arrays, so the writes below
                // reach the stored mesh. Colours and tangents are left as uploaded.
                var m = parts[s][k];
                var order = orders[s][k];
                var pos = m.VerticesAs<System.Numerics.Vector3>();
                var uv = m.TexCoordsAs<System.Numerics.Vector2>();
                var nrm = m.NormalsAs<System.Numerics.Vector3>();
                for (var i = 0; i < order.Length; i++)
                {
                    var v = order[i];
                    pos[i] = source.Vertices[v];
                    uv[i] = source.Uv != null ? source.Uv[v] : default;
                    nrm[i] = source.FlatShaded ? default : source.Normals != null ? source.Normals[v] : System.Numerics.Vector3.UnitY;
                }
                // Sizes are in bytes: three floats take 12 and two take 8. Buffers 0, 1 and 2 are
                // raylib's slots for positions, texture coordinates and normals.
                Raylib_cs.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, order.Length * 12, 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, order.Length * 8, 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(m, 2, m.Normals, order.Length * 12, 0);
            }
        }
    }

    public void Unload()
    {
        foreach (var p in parts)
        {
            foreach (var m in p)
                Raylib_cs.Raylib.UnloadMesh(m);
        }
        parts = [];
        // Makes CanUpdateInPlace refuse until the next Upload, although the old index arrays and
        // vertex orders are still held.
        Version = -1;
    }

    private static RlMesh Build(Mesh source, List<int> order, List<int> tris)
    {
        var m = new RlMesh(order.Count, tris.Count / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocIndices();
        if (source.Colors != null)
            m.AllocColors();
        // Flat-shaded corners are shared by faces with different normals: the shader derives them instead.
        var flat = source.FlatShaded;
        if (source.Tangents != null && !flat)
            m.AllocTangents();
        var pos = m.VerticesAs<System.Numerics.Vector3>();
        var uv = m.TexCoordsAs<System.Numerics.Vector2>();
        var nrm = m.NormalsAs<System.Numerics.Vector3>();
        for (var i = 0; i < order.Count; i++)
        {
            var v = order[i];
            pos[i] = source.Vertices[v];
            uv[i] = source.Uv != null ? source.Uv[v] : default;
            // A zero normal is the signal for the lit fragment shader to derive the face normal; a
            // mesh that merely lacks normals gets straight up instead.
            nrm[i] = flat ? default : source.Normals != null ? source.Normals[v] : System.Numerics.Vector3.UnitY;
        }
        if (source.Colors != null)
        {
            var col = m.ColorsAs<byte>();
            for (var i = 0; i < order.Count; i++)
            {
                var (r, g, b, a) = source.Colors[order[i]].ToBytes();
                col[i * 4] = r;
                col[i * 4 + 1] = g;
                col[i * 4 + 2] = b;
                col[i * 4 + 3] = a;
            }
        }
        if (source.Tangents != null && !flat)
        {
            var tan = m.TangentsAs<System.Numerics.Vector4>();
            for (var i = 0; i < order.Count; i++)
                tan[i] = source.Tangents[order[i]];
        }
        var idx = m.IndicesAs<ushort>();
        // The cast cannot overflow, as Upload caps a part at 65,535 vertices and the highest local
        // index is 65,534.
        for (var i = 0; i < tris.Count; i++)
            idx[i] = (ushort)tris[i];
        // Writes the vertex array and buffer ids into m, so the struct must be returned after this
        // call.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }
}
