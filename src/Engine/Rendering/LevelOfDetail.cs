using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// Which of a renderer's meshes the view draws: its own low-detail copy beyond its distance, else its mesh's
/// low-detail copy once the mesh's bounds span less than a share of the view's height. By screen size, not
/// distance, so a narrow field of view or a big object keeps its detail as far as it shows.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>The share of the view's height below which a mesh's own low-detail copy is drawn.</summary>
    public const float DefaultScreenSize = 0.1f;

    /// <summary>
    /// The diameter of the sphere around <paramref name="bounds"/> as a share of the view's height at
    /// <paramref name="eye"/>, for a vertical field of view whose half-angle has the tangent
    /// <paramref name="tanHalfFov"/>; infinite with the eye inside that sphere.
    /// </summary>
    public static float ScreenSize(in Bounds bounds, Vector3 eye, float tanHalfFov)
    {
        var radius = bounds.Size.Length() * 0.5f;
        var distance = Vector3.Distance(bounds.Center, eye);
        return distance <= radius ? float.PositiveInfinity : radius / (distance * tanHalfFov);
    }

    /// <summary>The mesh the view draws for <paramref name="renderer"/> with world bounds <paramref name="bounds"/>.</summary>
    public static Mesh Choose(MeshRenderer renderer, in Bounds bounds, Vector3 eye, float tanHalfFov, float screenSize = DefaultScreenSize)
    {
        var mesh = renderer.Mesh!;
        if (renderer.LowDetailMesh is { } own)
        {
            var far = renderer.LowDetailDistance > 0f && Vector3.DistanceSquared(bounds.Center, eye) > renderer.LowDetailDistance * renderer.LowDetailDistance;
            return far ? own : mesh;
        }
        return mesh.LowDetail is { } low && ScreenSize(bounds, eye, tanHalfFov) < screenSize ? low : mesh;
    }
}
