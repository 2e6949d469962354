namespace OreExpress.MeshCut;

/// <summary>Which side of the plane every source vertex lies on, and what the cut will produce on each side.</summary>
public sealed class MeshAnalysis : IDisposable
{
    private bool[] isFront;
    private float[] distance;
    private int[] countEdgesSubMesh;

    internal MeshAnalysis(int vertexCount, int subMeshCount)
    {
        isFront = MeshCutPool.Rent<bool>(vertexCount);
        distance = MeshCutPool.Rent<float>(vertexCount);
        countEdgesSubMesh = MeshCutPool.Rent<int>(subMeshCount);
        Array.Clear(countEdgesSubMesh, 0, subMeshCount);
    }

    /// <summary>Triangles that straddle the plane, over all sub-meshes; each gives one cut edge per side.</summary>
    public int CountEdges { get; internal set; }

    /// <summary>Straddling triangles per source sub-mesh (pooled; entries past the sub-mesh count are stale).</summary>
    public int[] CountEdgesSubMesh => countEdgesSubMesh;

    public int CountFrontFaces { get; internal set; }

    public int CountBackFaces { get; internal set; }

    public int CountFrontVertices { get; internal set; }

    public int CountBackVertices { get; internal set; }

    /// <summary>Per source vertex: signed distance above zero (pooled, longer than the vertex count).</summary>
    public bool[] IsFront => isFront;

    /// <summary>Signed distance per source vertex (pooled, longer than the vertex count).</summary>
    public float[] Distance => distance;

    public int MaxVertexCountFront => CountFrontVertices + 3 * CountEdges;

    public int MaxVertexCountBack => CountBackVertices + 3 * CountEdges;

    public void Dispose()
    {
        MeshCutPool.Return(ref isFront);
        MeshCutPool.Return(ref distance);
        MeshCutPool.Return(ref countEdgesSubMesh);
    }
}
