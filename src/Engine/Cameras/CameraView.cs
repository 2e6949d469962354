using System.Numerics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Cameras;

/// <summary>
/// A perspective view for converting between world points and window pixels (origin bottom left, y up). The
/// camera looks along its rotation's +Z with +Y up. Screen points carry a depth: the distance in front of the
/// camera along its view axis (negative behind it). The view axes (<see cref="Right"/>, <see cref="Up"/>,
/// <see cref="Forward"/>) are also the axes camera shakes are read in.
/// </summary>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, Vector2 ScreenSize, float Near = 0.1f, float Far = 1000f)
{
    /// <summary>The view of a renderer camera on a screen.</summary>
    public static CameraView Of(Camera camera, ScreenInfo screen) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfViewFor(screen.Height > 0 ? (float)screen.Width / screen.Height : 1f),
            new Vector2(screen.Width, screen.Height), camera.NearClip, camera.FarClip);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Screen right: up × forward, the transform's right axis, as the renderer's camera draws it (a camera looking
    /// along +Z shows +X on the right).
    /// </summary>
    public Vector3 Right => Vector3.Cross(Up, Forward);

    public float Aspect => ScreenSize.Y > 0 ? ScreenSize.X / ScreenSize.Y : 1f;

    private float TanHalf => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * MathF.PI / 360f);

    /// <summary>World to (x, y) pixels and depth. Points behind the camera mirror through the view axis.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var d = world - Position;
        var depth = Vector3.Dot(d, Forward);
        var x = Vector3.Dot(d, Right);
        var y = Vector3.Dot(d, Up);
        var safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : MathF.Abs(depth);
        var ndcX = x / (safe * TanHalf * Aspect);
        var ndcY = y / (safe * TanHalf);
        return new Vector3((ndcX + 1) * 0.5f * ScreenSize.X, (ndcY + 1) * 0.5f * ScreenSize.Y, depth);
    }

    /// <summary>World to viewport: x and y in 0–1 across the screen, z the depth.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var s = WorldToScreen(world);
        return new Vector3(ScreenSize.X > 0 ? s.X / ScreenSize.X : 0, ScreenSize.Y > 0 ? s.Y / ScreenSize.Y : 0, s.Z);
    }

    /// <summary>The world point under a pixel at <paramref name="depth"/> along the view axis.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth)
    {
        var dir = RayDirection(screen);
        return Position + dir * (depth / Vector3.Dot(dir, Forward));
    }

    /// <summary>The unit direction from the camera through a pixel.</summary>
    public Vector3 RayDirection(Vector2 screen)
    {
        var ndcX = ScreenSize.X > 0 ? screen.X / ScreenSize.X * 2 - 1 : 0;
        var ndcY = ScreenSize.Y > 0 ? screen.Y / ScreenSize.Y * 2 - 1 : 0;
        var dir = Forward + Right * (ndcX * TanHalf * Aspect) + Up * (ndcY * TanHalf);
        return Vector3.Normalize(dir);
    }

    /// <summary>Where the ray through a pixel meets a plane; false when it runs parallel or the plane is behind.</summary>
    public bool ScreenToPlane(Vector2 screen, Vector3 planePoint, Vector3 planeNormal, out Vector3 hit)
    {
        var dir = RayDirection(screen);
        var denom = Vector3.Dot(dir, planeNormal);
        hit = default;
        if (MathF.Abs(denom) < 1e-8f)
            return false;
        var t = Vector3.Dot(planePoint - Position, planeNormal) / denom;
        if (t < 0)
            return false;
        hit = Position + dir * t;
        return true;
    }
}
