using System.Numerics;
using System.Runtime.CompilerServices;

namespace OreExpress.MeshCut;

/// <summary>One vertex with every attribute the cutter carries; attributes a source lacks read as zero.</summary>
public struct Vertex
{
    public Vector3 position;
    public Vector2 uv;
    public Vector3 normal;
    public Vector4 tangent;

    public Vertex(Vector3 position, Vector2 uv, Vector3 normal, Vector4 tangent)
    {
        this.position = position;
        this.uv = uv;
        this.normal = normal;
        this.tangent = tangent;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vertex(in MeshBuffer source, int index)
    {
        position = source.vertices[index];
        uv = source.uv is { } u ? u[index] : default;
        normal = source.normals is { } n ? n[index] : default;
        tangent = source.tangents is { } t ? t[index] : default;
    }

    /// <summary>Linear blend of all components with t clamped to [0, 1]; normals and tangents keep their blended length.</summary>
    public static Vertex Lerp(in Vertex a, in Vertex b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Vertex(
            a.position + (b.position - a.position) * t,
            a.uv + (b.uv - a.uv) * t,
            a.normal + (b.normal - a.normal) * t,
            a.tangent + (b.tangent - a.tangent) * t);
    }
}
