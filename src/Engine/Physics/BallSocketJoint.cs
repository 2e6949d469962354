using Jitter2;
using Jitter2.Dynamics.Constraints;
using OreExpress.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>Keeps the anchor of this body and the same point of the connected body together; any turning is free.</summary>
public sealed class BallSocketJoint : Joint
{
    internal override void Build(World native, JBody a, JBody b, List<Constraint> into)
    {
        var c = native.CreateConstraint<BallSocket>(a, b);
        c.Initialize(WorldAnchor);
        into.Add(c);
    }

    internal override void AddDebugLines(List<DebugLine> lines, Color color)
    {
        var p = WorldAnchor;
        JointLines.Cross(p, 0.25f, color, lines);
        JointLines.ToBodies(this, p, color, lines);
    }
}
