using System.Numerics;
using System.Runtime.CompilerServices;
using OreExpress.Engine.Rendering;

namespace OreExpress.MeshCut;

/// <summary>
/// The growing output of one side of a cut, in pooled arrays. Capacities are reserved up front from the
/// analysis; should a degenerate cap still need more, the arrays grow (rented again, never written past their end).
/// The built mesh carries the attributes the source carries.
/// </summary>
public sealed class MeshMaker : IDisposable
{
    public int vertexCount;
    public int[] indexCounts;
    public Vector3[] positions;
    public Vector2[] uvs;
    public Vector3[] normals;
    public Vector4[] tangents;
    public readonly List<int[]> indicesList;

    private readonly int subMeshCount;
    private readonly bool hasUv;
    private readonly bool hasNormals;
    private readonly bool hasTangents;
    private readonly bool flatShaded;
    private int vertexCapacity;

    /// <param name="vertexCapacity">The side's vertex count plus 3 × <paramref name="countEdges"/>.</param>
    /// <param name="countEdgesSubMesh">Straddling triangles per source sub-mesh.</param>
    public MeshMaker(in MeshBuffer source, int cutFaceSubMeshIndex, int vertexCapacity, int countEdges, int[] countEdgesSubMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cutFaceSubMeshIndex);
        hasUv = source.uv != null;
        hasNormals = source.normals != null;
        hasTangents = source.tangents != null;
        flatShaded = source.flatShaded;
        positions = MeshCutPool.Rent<Vector3>(vertexCapacity);
        uvs = MeshCutPool.Rent<Vector2>(vertexCapacity);
        normals = MeshCutPool.Rent<Vector3>(vertexCapacity);
        tangents = MeshCutPool.Rent<Vector4>(vertexCapacity);
        UpdateVertexCapacity();

        subMeshCount = Math.Max(source.subMeshCount, cutFaceSubMeshIndex + 1);
        indexCounts = MeshCutPool.Rent<int>(subMeshCount);
        Array.Clear(indexCounts, 0, subMeshCount);
        indicesList = new List<int[]>(subMeshCount);
        for (var s = 0; s < subMeshCount; s++)
        {
            var capacity = s < source.subMeshCount ? source.triangles(s).Length + 6 * countEdgesSubMesh[s] : 0;
            if (s == cutFaceSubMeshIndex)
                capacity += 3 * countEdges;
            indicesList.Add(MeshCutPool.Rent<int>(capacity));
        }
    }

    public int SubMeshCount => subMeshCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int AddVertex(in Vertex vertex)
    {
        if (vertexCount == vertexCapacity)
            GrowVertices();
        var i = vertexCount++;
        positions[i] = vertex.position;
        uvs[i] = vertex.uv;
        normals[i] = vertex.normal;
        tangents[i] = vertex.tangent;
        return i;
    }

    /// <summary>Appends vertex <paramref name="index"/> of the source, attributes it lacks as zero.</summary>
    internal int AddSourceVertex(in MeshBuffer source, int index)
    {
        if (vertexCount == vertexCapacity)
            GrowVertices();
        var i = vertexCount++;
        positions[i] = source.vertices[index];
        uvs[i] = source.uv is { } uv ? uv[index] : default;
        normals[i] = source.normals is { } n ? n[index] : default;
        tangents[i] = source.tangents is { } t ? t[index] : default;
        return i;
    }

    public int CloneVertex(int index)
    {
        if (vertexCount == vertexCapacity)
            GrowVertices();
        var i = vertexCount++;
        positions[i] = positions[index];
        uvs[i] = uvs[index];
        normals[i] = normals[index];
        tangents[i] = tangents[index];
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(int i0, int i1, int i2, int submesh)
    {
        var count = indexCounts[submesh];
        var indices = indicesList[submesh];
        if (count + 3 > indices.Length)
            indices = GrowIndices(submesh, count);
        indices[count] = i0;
        indices[count + 1] = i1;
        indices[count + 2] = i2;
        indexCounts[submesh] = count + 3;
    }

    /// <summary>A new mesh with copies of the valid entries; its bounds are computed once at the end.</summary>
    public Mesh BuildMesh()
    {
        using var _ = new ProfileScope("BuildMesh");
        var mesh = new Mesh { FlatShaded = flatShaded };
        mesh.SetSubMeshCount(subMeshCount);
        // Indices go in before the vertices so that each SetIndices recomputes the bounds of an empty mesh only.
        for (var s = 0; s < subMeshCount; s++)
            mesh.SetIndices(s, Copy(indicesList[s], indexCounts[s]));
        mesh.Vertices = Copy(positions, vertexCount);
        mesh.Uv = hasUv ? Copy(uvs, vertexCount) : null;
        mesh.Normals = hasNormals ? Copy(normals, vertexCount) : null;
        mesh.Tangents = hasTangents ? Copy(tangents, vertexCount) : null;
        mesh.MarkChanged();
        return mesh;
    }

    public void Dispose()
    {
        MeshCutPool.Return(ref positions);
        MeshCutPool.Return(ref uvs);
        MeshCutPool.Return(ref normals);
        MeshCutPool.Return(ref tangents);
        MeshCutPool.Return(ref indexCounts);
        for (var s = 0; s < indicesList.Count; s++)
        {
            var indices = indicesList[s];
            MeshCutPool.Return(ref indices);
        }
        indicesList.Clear();
        vertexCapacity = 0;
        vertexCount = 0;
    }

    // Every entry is overwritten at once, so the output arrays skip being cleared first.
    private static T[] Copy<T>(T[] source, int count)
    {
        if (count == 0)
            return [];
        var copy = GC.AllocateUninitializedArray<T>(count);
        Array.Copy(source, copy, count);
        return copy;
    }

    private int[] GrowIndices(int submesh, int count)
    {
        var indices = indicesList[submesh];
        MeshCutPool.Grow(ref indices, count, Math.Max(count + 3, indices.Length * 2));
        indicesList[submesh] = indices;
        return indices;
    }

    private void GrowVertices()
    {
        var length = Math.Max(16, vertexCapacity * 2);
        MeshCutPool.Grow(ref positions, vertexCount, length);
        MeshCutPool.Grow(ref uvs, vertexCount, length);
        MeshCutPool.Grow(ref normals, vertexCount, length);
        MeshCutPool.Grow(ref tangents, vertexCount, length);
        UpdateVertexCapacity();
    }

    private void UpdateVertexCapacity() =>
        vertexCapacity = Math.Min(Math.Min(positions.Length, uvs.Length), Math.Min(normals.Length, tangents.Length));
}
