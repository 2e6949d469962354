/*
 * Tests a pick ray against axis-aligned boxes and measures how far a point lies from a segment,
 * keeping no state, so LevelEditor can call both for each candidate under the mouse.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Editor;

/// <summary>Ray and distance tests for picking in the editor's view.</summary>
public static class EditorPicking
{
    /// <summary>Where a ray enters a box (0 when it starts inside); null when it misses.</summary>
    public static float? Ray(Bounds box, Vector3 origin, Vector3 direction)
    {
        // Starting at 0 rejects a box wholly behind the origin, whose far ends up negative.
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var min = box.Min[axis];
            var max = box.Max[axis];
            // A ray parallel to this axis cannot be divided by d; it misses unless it already runs
            // between the two faces.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max)
                    return null;
                continue;
            }
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
                return null;
        }
        return near;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment, and a zero-length one counts as point
        // a.
        var t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
