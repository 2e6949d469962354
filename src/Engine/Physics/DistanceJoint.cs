using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using OreExpress.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>
/// Keeps the distance between this body's anchor and <see cref="ConnectedAnchor"/> (in the connected body's local
/// space, or a world point without one) between <see cref="MinDistance"/> and <see cref="MaxDistance"/>: a rope
/// with 0 as the minimum, a rod with both equal. Turning is free.
/// </summary>
public sealed class DistanceJoint : Joint
{
    private Vector3 connectedAnchor;
    private float minDistance;
    private float maxDistance = 1f;
    private DistanceLimit? limit;

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (connectedAnchor == value)
                return;
            connectedAnchor = value;
            Reconnect();
        }
    }

    public float MinDistance
    {
        get => minDistance;
        set => SetRange(value, maxDistance);
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => SetRange(minDistance, value);
    }

    /// <summary>The connected anchor in world space.</summary>
    public Vector3 WorldConnectedAnchor => ConnectedBody is { } other ? Vector3.Transform(connectedAnchor, other.Transform.LocalToWorld) : connectedAnchor;

    /// <summary>The current distance between the anchors as the solver sees it (measured from the transforms while released).</summary>
    public float Distance => limit is { IsValid: true } l ? l.Distance : Vector3.Distance(WorldAnchor, WorldConnectedAnchor);

    public void SetRange(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || min < 0 || min > max)
            throw new ArgumentOutOfRangeException(nameof(min), $"distance range must be finite with 0 <= min <= max, not {min} and {max}");
        minDistance = min;
        maxDistance = max;
        Reconnect();
    }

    internal override void Build(World native, JBody a, JBody b, List<Constraint> into)
    {
        var from = WorldAnchor;
        var to = WorldConnectedAnchor;
        var d = Vector3.Distance(from, to);
        if (d < 1e-4f)
        {
            // The solver needs a direction between the anchors; a coincident pair waits until they part.
            limit = null;
            return;
        }
        var c = native.CreateConstraint<DistanceLimit>(a, b);
        // The solver's limits are offsets from the distance at connection.
        c.Initialize(from, to, new LinearLimit(minDistance - d, maxDistance - d));
        limit = c;
        into.Add(c);
    }

    internal override void AddDebugLines(List<DebugLine> lines, Color color)
    {
        var from = WorldAnchor;
        var to = WorldConnectedAnchor;
        lines.Add(new DebugLine(from, to, color));
        JointLines.Cross(from, 0.15f, color, lines);
        JointLines.Cross(to, 0.15f, color, lines);
    }
}
