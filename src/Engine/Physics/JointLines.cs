using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Physics;

/// <summary>Small pieces of the joints' overlay geometry.</summary>
internal static class JointLines
{
    public static void Cross(Vector3 p, float size, Color color, List<DebugLine> lines)
    {
        lines.Add(new DebugLine(p - new Vector3(size, 0, 0), p + new Vector3(size, 0, 0), color));
        lines.Add(new DebugLine(p - new Vector3(0, size, 0), p + new Vector3(0, size, 0), color));
        lines.Add(new DebugLine(p - new Vector3(0, 0, size), p + new Vector3(0, 0, size), color));
    }

    /// <summary>Lines from the anchor to the origins of the two bodies it holds together.</summary>
    public static void ToBodies(Joint joint, Vector3 anchor, Color color, List<DebugLine> lines)
    {
        if (joint.Body is { } own)
            lines.Add(new DebugLine(anchor, own.Transform.Position, color));
        if (joint.ConnectedBody is { } other)
            lines.Add(new DebugLine(anchor, other.Transform.Position, color));
    }
}
