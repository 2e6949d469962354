using System.Numerics;

namespace OreExpress.Engine.Rendering.MeshBuilders;

/// <summary>Accumulates vertices (position, normal, uv) and triangles, then makes a <see cref="Mesh"/> with tangents.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle, counter-clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat-shaded triangle with its own three vertices (the faceted low-poly look).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, n, uvA);
        var j = AddVertex(b, n, uvB);
        var k = AddVertex(c, n, uvC);
        AddTriangle(i, j, k);
    }

    /// <param name="flatShaded">Every vertex carries its face's normal (see <see cref="Mesh.FlatShaded"/>).</param>
    public Mesh ToMesh(string name, bool flatShaded = false)
    {
        var mesh = new Mesh
        {
            Name = name,
            FlatShaded = flatShaded,
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
        };
        mesh.SetIndices(0, [.. indices]);
        mesh.RecalculateTangents();
        return mesh;
    }
}
