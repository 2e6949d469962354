using System.Numerics;

namespace OreExpress.Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide (vertical field of view in degrees).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
