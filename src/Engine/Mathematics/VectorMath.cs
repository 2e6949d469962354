using System.Numerics;

namespace OreExpress.Engine.Mathematics;

/// <summary>Vector helpers with the game's conventions: a vector of length at most 1e-5 normalises to zero.</summary>
public static class VectorMath
{
    public const float NormalizeEpsilon = 1e-5f;

    /// <summary>The world's up axis (+Y).</summary>
    public static readonly Vector3 WorldUp = new(0f, 1f, 0f);

    /// <summary>No component is NaN or infinite.</summary>
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 SafeNormalize(this Vector3 v)
    {
        var len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(this Vector2 v)
    {
        var len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector2.Zero;
    }

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    /// <summary>
    /// The length shrinks with the dropped height, and a vertical vector becomes zero, so normalise
    /// again where a direction is needed.
    /// </summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Rotation whose forward (+Z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = forward.SafeNormalize();
        if (forward == Vector3.Zero)
            return Quaternion.Identity;
        var right = Vector3.Cross(up, forward).SafeNormalize();
        // An up that is zero or parallel to forward gives no right axis, so one is derived from +X
        // instead. Looking straight up, forward (0,1,0), yields right (0,0,1) and newUp (1,0,0).
        if (right == Vector3.Zero)
            right = Vector3.Cross(Vector3.UnitX, forward).SafeNormalize() is var r && r != Vector3.Zero ? r : Vector3.UnitX;
        var newUp = Vector3.Cross(forward, right);
        // System.Numerics transforms row vectors, so each basis vector is a row; laying them out
        // as columns would give the inverse rotation.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Euler angles in degrees applied Z, then X, then Y (yaw last), the usual game-editor order.</summary>
    public static Quaternion Euler(float xDegrees, float yDegrees, float zDegrees)
    {
        const float toRad = MathF.PI / 180f;
        // The right-hand factor of a quaternion product acts first, hence Z stands last. ToEuler's
        // formulas depend on this order, so change both together.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yDegrees * toRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, xDegrees * toRad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * toRad);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Degrees (X, Y, Z) such that <see cref="Euler(Vector3)"/> gives the rotation back.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Rows of System.Numerics matrices are the basis vectors: forward = row 3.
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        // Positive X tilts forward down: Euler(30, 0, 0) has forward.Y = −0.5, so sinX is 0.5 and
        // the angle comes back as 30.
        var x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Within about 0.8° of straight up or down, yaw and roll turn about the same axis and
            // only their combination is known. Yaw takes all of it: Euler(90, 30, 10) comes back
            // as roughly (90, 20, 0), the same rotation.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(x, y, z) * toDeg;
    }

    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        // Returning target itself makes arrival exact, and the zero test keeps d / len from
        // dividing by zero when maxDelta is negative.
        return len <= maxDelta || len == 0 ? target : current + d / len * maxDelta;
    }

    /// <summary>Critically damped spring towards a target, stable for any step (Game Programming Gems 4).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^−x without an exponential; at x = 1 it gives 0.3683 against 0.3679.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var original = target;
        var maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        // The speed limit works by pulling the target closer to current; original keeps the real
        // one for the overshoot test below.
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        // The caller must pass the same velocity variable back on the next call, one for each
        // smoothed value, or the motion loses its momentum.
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (original - current > 0f == output > original)
        {
            // Both comparisons agree only once the step has reached or crossed the real target,
            // from either side, so the value stops there.
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Descending ranges work too: a = 10, b = 0, v = 2.5 gives 0.75. Equal ends would divide by
    /// zero, so they give 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        // Rounding can push the cosine just past ±1, where Acos returns NaN; hence the clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Spherical interpolation of directions (treated as vectors with magnitudes interpolated linearly).</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        // A vector this short has no usable direction, so blend the components instead.
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        var dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var theta = MathF.Acos(dot) * t;
        Vector3 dir;
        // Below about 1.8° apart the perpendicular part is too small to normalise accurately, and
        // a straight blend is nearly the same arc.
        if (dot > 0.9995f)
            dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        else
        {
            // Removing the part of nb along na leaves the perpendicular that spans the plane of
            // the turn.
            var rel = nb - na * dot;
            if (rel.LengthSquared() < 1e-12f)
            {
                // Opposite directions: rotate around any perpendicular axis.
                var axis = MathF.Abs(na.Y) < 0.99f ? Vector3.Cross(na, Vector3.UnitY) : Vector3.Cross(na, Vector3.UnitX);
                rel = Vector3.Normalize(axis);
            }
            else
                rel = Vector3.Normalize(rel);
            dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        }
        // From (2,0,0) to (0,4,0) at t = 0.5 the direction turns 45° and the length is 3, giving
        // about (2.12, 2.12, 0).
        return dir * (la + (lb - la) * t);
    }
}
