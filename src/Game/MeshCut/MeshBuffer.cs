using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.MeshCut;

/// <summary>
/// The source mesh as the cutter reads it. It refers to the mesh's own arrays (nothing is copied); an attribute
/// the mesh lacks is null and reads as zero.
/// </summary>
public readonly struct MeshBuffer
{
    public readonly int vertexCount;
    public readonly int subMeshCount;
    public readonly Vector3[] vertices;
    public readonly Vector2[]? uv;
    public readonly Vector3[]? normals;
    public readonly Vector4[]? tangents;

    /// <summary>The mesh is drawn faceted; its pieces are too (the caps are flat anyway).</summary>
    public readonly bool flatShaded;
    private readonly Mesh mesh;

    public MeshBuffer(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        this.mesh = mesh;
        vertices = mesh.Vertices;
        vertexCount = vertices.Length;
        subMeshCount = mesh.SubMeshCount;
        uv = Checked(mesh, mesh.Uv, "texture coordinate");
        normals = Checked(mesh, mesh.Normals, "normal");
        tangents = Checked(mesh, mesh.Tangents, "tangent");
        flatShaded = mesh.FlatShaded;
    }

    /// <summary>The triangle index list of one sub-mesh, three indices per triangle.</summary>
    public int[] triangles(int subMesh) => mesh.GetIndices(subMesh);

    private static T[]? Checked<T>(Mesh mesh, T[]? attribute, string what)
    {
        if (attribute != null && attribute.Length != mesh.Vertices.Length)
            throw new ArgumentException($"mesh \"{mesh.Name}\" has {attribute.Length} {what}s for {mesh.Vertices.Length} vertices");
        return attribute;
    }
}
