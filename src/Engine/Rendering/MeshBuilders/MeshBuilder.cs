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
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i = AddVertex(a, n, new Vector2(0, 0));
        var j = AddVertex(b, n, new Vector2(1, 0));
        var k = AddVertex(c, n, new Vector2(0.5f, 1));
        AddTriangle(i, j, k);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
        };
        mesh.SetIndices(0, [.. indices]);
        mesh.RecalculateTangents();
        return mesh;
    }
}
