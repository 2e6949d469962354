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

    public int Version { get; private set; } = -1;

    public long LastUsedFrame { get; set; }

    public int SubMeshCount => parts.Length;

    public ReadOnlySpan<RlMesh> Parts(int subMesh) => subMesh < parts.Length ? parts[subMesh] : [];

    public void Upload(Mesh source)
    {
        Unload();
        Version = source.Version;
        parts = new RlMesh[source.SubMeshCount][];
        var remap = new int[source.Vertices.Length];
        var order = new List<int>();
        var tris = new List<int>();
        var list = new List<RlMesh>();
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            list.Clear();
            var indices = source.GetIndices(s);
            Array.Fill(remap, -1);
            order.Clear();
            tris.Clear();
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                if (order.Count + 3 > MaxVertices)
                {
                    list.Add(Build(source, order, tris));
                    foreach (var v in order)
                        remap[v] = -1;
                    order.Clear();
                    tris.Clear();
                }
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = order.Count;
                        order.Add(v);
                    }
                    tris.Add(remap[v]);
                }
            }
            if (tris.Count > 0)
                list.Add(Build(source, order, tris));
            parts[s] = [.. list];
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
        if (source.Tangents != null)
            m.AllocTangents();
        var pos = m.VerticesAs<System.Numerics.Vector3>();
        var uv = m.TexCoordsAs<System.Numerics.Vector2>();
        var nrm = m.NormalsAs<System.Numerics.Vector3>();
        for (var i = 0; i < order.Count; i++)
        {
            var v = order[i];
            pos[i] = source.Vertices[v];
            uv[i] = source.Uv != null ? source.Uv[v] : default;
            nrm[i] = source.Normals != null ? source.Normals[v] : System.Numerics.Vector3.UnitY;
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
        if (source.Tangents != null)
        {
            var tan = m.TangentsAs<System.Numerics.Vector4>();
            for (var i = 0; i < order.Count; i++)
                tan[i] = source.Tangents[order[i]];
        }
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < tris.Count; i++)
            idx[i] = (ushort)tris[i];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }
}
