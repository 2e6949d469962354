using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// Whether a caster's shadow can fall inside the view: its bounds swept along the light down to the lowest height a
/// shadowed point in view can have. The moving casters' map is drawn every frame, so a creature behind the camera
/// whose shadow cannot show is left out of it (resting casters go into the cached map whatever the view).
/// </summary>
public static class ShadowReach
{
    // Below this the light grazes the ground (or comes from below) and a sweep says nothing useful.
    private const float GrazingDown = 0.05f;

    /// <summary>
    /// The lowest height of a point within <paramref name="shadowDistance"/> of view depth from
    /// <paramref name="eye"/>: the frustum's far corners at that depth lie that far out along the diagonal.
    /// </summary>
    public static float LowestShadowedHeight(Vector3 eye, float shadowDistance, float tanHalfFov, float aspect)
    {
        var tanH = tanHalfFov * aspect;
        return eye.Y - shadowDistance * MathF.Sqrt(1f + tanHalfFov * tanHalfFov + tanH * tanH);
    }

    /// <summary>The box holding <paramref name="bounds"/> and its image moved along the light down to <paramref name="lowestY"/>.</summary>
    public static Bounds Swept(in Bounds bounds, Vector3 lightDirection, float lowestY)
    {
        var length = MathF.Max(0f, bounds.Max.Y - lowestY) / MathF.Max(-lightDirection.Y, GrazingDown);
        var shift = lightDirection * length;
        return new Bounds(Vector3.Min(bounds.Min, bounds.Min + shift), Vector3.Max(bounds.Max, bounds.Max + shift));
    }

    /// <summary>False only when no part of the caster's shadow can land inside <paramref name="view"/>.</summary>
    public static bool MayShow(in Bounds bounds, Vector3 lightDirection, float lowestY, in Frustum view) =>
        -lightDirection.Y < GrazingDown || view.Intersects(Swept(bounds, lightDirection, lowestY));
}
