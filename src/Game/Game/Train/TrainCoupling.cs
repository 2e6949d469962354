using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// The geometry that keeps a wagon coupled to the body in front of it, seen from above: a bend limit about the
/// front body's centre, a yaw limit relative to its heading, a spacing range, and clearance between the two boxes.
/// </summary>
internal static class TrainCoupling
{
    /// <summary>A body's box flattened onto the ground plane at a given pose.</summary>
    public readonly record struct FlatBox(Vector2 Center, Vector2 AxisX, Vector2 AxisZ, Vector2 Half)
    {
        public static FlatBox Of(BoxCollider box, Vector3 position, Quaternion rotation, float grow = 0f)
        {
            var scale = Vector3.Abs(box.Transform.LossyScale);
            var c = position + Vector3.Transform(box.Center * scale, rotation);
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            var z = Vector3.Transform(Vector3.UnitZ, rotation);
            return new FlatBox(
                new Vector2(c.X, c.Z),
                new Vector2(x.X, x.Z).SafeNormalize(),
                new Vector2(z.X, z.Z).SafeNormalize(),
                new Vector2(box.Size.X * scale.X, box.Size.Z * scale.Z) * 0.5f + new Vector2(grow));
        }

        /// <summary>The point of the box nearest to <paramref name="p"/> (<paramref name="p"/> itself when inside).</summary>
        public Vector2 Nearest(Vector2 p)
        {
            var local = p - Center;
            var x = Math.Clamp(Vector2.Dot(local, AxisX), -Half.X, Half.X);
            var z = Math.Clamp(Vector2.Dot(local, AxisZ), -Half.Y, Half.Y);
            return Center + (AxisX * x) + (AxisZ * z);
        }

        public (float Min, float Max) Project(Vector2 n)
        {
            var c = Vector2.Dot(Center, n);
            var r = Half.X * MathF.Abs(Vector2.Dot(AxisX, n)) + Half.Y * MathF.Abs(Vector2.Dot(AxisZ, n));
            return (c - r, c + r);
        }
    }

    // The separating axes of two boxes: each one's own two.
    private static Vector2 Axis(in FlatBox a, in FlatBox b, int i) => i switch
    {
        0 => a.AxisX,
        1 => a.AxisZ,
        2 => b.AxisX,
        _ => b.AxisZ,
    };

    /// <summary>Signed angle in radians from <paramref name="from"/> to <paramref name="to"/> about world up.</summary>
    public static float AngleAboutUp(Vector3 from, Vector3 to) => MathF.Atan2(Vector3.Cross(from, to).Y, Vector3.Dot(from, to));

    public static Vector3 TurnAboutUp(Vector3 v, float radians) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians));

    /// <summary>Whether two flat boxes overlap (separating axes).</summary>
    public static bool Overlap(in FlatBox a, in FlatBox b)
    {
        for (var i = 0; i < 4; i++)
        {
            var n = Axis(a, b, i);
            var (a0, a1) = a.Project(n);
            var (b0, b1) = b.Project(n);
            if (b0 >= a1 || b1 <= a0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// How deep <paramref name="a"/> and <paramref name="b"/> overlap along the axis they overlap least on (0 when
    /// apart), and that axis pointing from <paramref name="a"/> towards <paramref name="b"/>: moving a back along it
    /// by the depth parts them.
    /// </summary>
    public static float Penetration(in FlatBox a, in FlatBox b, out Vector2 normal)
    {
        normal = Vector2.Zero;
        var best = float.PositiveInfinity;
        var towards = b.Center - a.Center;
        for (var i = 0; i < 4; i++)
        {
            var n = Axis(a, b, i);
            var (a0, a1) = a.Project(n);
            var (b0, b1) = b.Project(n);
            var overlap = MathF.Min(a1 - b0, b1 - a0);
            if (overlap <= 0f)
            {
                normal = Vector2.Zero;
                return 0f;
            }
            if (overlap < best)
            {
                best = overlap;
                normal = Vector2.Dot(n, towards) >= 0f ? n : -n;
            }
        }
        return best;
    }

    /// <summary>
    /// How far <paramref name="moving"/> has to travel along <paramref name="direction"/> (unit, flat) to stop
    /// overlapping <paramref name="fixedBox"/>; 0 when they are already apart.
    /// </summary>
    public static float SeparationAlong(in FlatBox fixedBox, in FlatBox moving, Vector2 direction)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            var n = Axis(fixedBox, moving, i);
            var (a0, a1) = fixedBox.Project(n);
            var (b0, b1) = moving.Project(n);
            if (b0 >= a1 || b1 <= a0)
                return 0f;
            var along = Vector2.Dot(direction, n);
            if (along > 1e-4f)
                best = MathF.Min(best, (a1 - b0) / along);
            else if (along < -1e-4f)
                best = MathF.Min(best, (b1 - a0) / -along);
        }
        return best;
    }
}
