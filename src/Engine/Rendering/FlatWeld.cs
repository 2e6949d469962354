using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// For a flat-shaded mesh, the first vertex equal to each vertex in everything but the normal: drawing through
/// these indices shades each corner once instead of once per face (the normals come from the faces on the GPU).
/// </summary>
internal static class FlatWeld
{
    public static int[] Canonical(Mesh mesh)
    {
        var v = mesh.Vertices;
        var result = new int[v.Length];
        if (!mesh.FlatShaded)
        {
            for (var i = 0; i < result.Length; i++)
                result[i] = i;
            return result;
        }
        var first = new Dictionary<(Vector3, Vector2, Mathematics.Color), int>(v.Length);
        for (var i = 0; i < v.Length; i++)
        {
            var key = (v[i], mesh.Uv != null ? mesh.Uv[i] : default, mesh.Colors != null ? mesh.Colors[i] : default);
            if (!first.TryGetValue(key, out var j))
                first[key] = j = i;
            result[i] = j;
        }
        return result;
    }
}
