using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using OreExpress.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace OreExpress.Engine.Physics;

/// <summary>
/// Turns this body about <see cref="Axis"/> through the anchor relative to the connected body, and nothing else;
/// with <see cref="UseLimits"/> the angle stays between <see cref="MinAngle"/> and <see cref="MaxAngle"/> (degrees,
/// from the pose at connection).
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 axis = Vector3.UnitY;
    private bool useLimits;
    private float minAngle = -45f;
    private float maxAngle = 45f;
    private HingeAngle? angle;

    /// <summary>The turning axis in this object's local space; a change reconnects.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            var n = value.SafeNormalize();
            if (n == Vector3.Zero)
                throw new ArgumentException("a hinge axis needs a direction", nameof(value));
            if (axis == n)
                return;
            axis = n;
            Reconnect();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            if (useLimits == value)
                return;
            useLimits = value;
            Reconnect();
        }
    }

    /// <summary>Lower limit in degrees (−180 to 180).</summary>
    public float MinAngle
    {
        get => minAngle;
        set => SetLimits(value, maxAngle);
    }

    /// <summary>Upper limit in degrees (−180 to 180).</summary>
    public float MaxAngle
    {
        get => maxAngle;
        set => SetLimits(minAngle, value);
    }

    /// <summary>The turn about the axis since connection, in degrees (0 while released).</summary>
    public float Angle => angle is { IsValid: true } a ? (float)a.Angle.Degree : 0f;

    public Vector3 WorldAxis => Vector3.TransformNormal(axis, Transform.LocalToWorld).SafeNormalize();

    public void SetLimits(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || min > max)
            throw new ArgumentOutOfRangeException(nameof(min), $"hinge limits must be finite with min <= max, not {min} and {max}");
        minAngle = Math.Clamp(min, -180f, 180f);
        maxAngle = Math.Clamp(max, -180f, 180f);
        if (useLimits)
            Reconnect();
    }

    internal override void Build(World native, JBody a, JBody b, List<Constraint> into)
    {
        var limit = useLimits ? AngularLimit.FromDegree(minAngle, maxAngle) : AngularLimit.Full;
        var hinge = new JHinge(native, a, b, WorldAnchor, WorldAxis, limit, JointDrive.None);
        angle = null;
        foreach (var c in hinge.Constraints)
        {
            into.Add(c);
            if (c is HingeAngle h)
                angle = h;
        }
    }

    internal override void AddDebugLines(List<DebugLine> lines, Color color)
    {
        var p = WorldAnchor;
        var ax = WorldAxis * 0.6f;
        lines.Add(new DebugLine(p - ax, p + ax, color));
        JointLines.Cross(p, 0.2f, color, lines);
        JointLines.ToBodies(this, p, color, lines);
    }
}
