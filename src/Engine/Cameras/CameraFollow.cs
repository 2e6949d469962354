using System.Numerics;

namespace OreExpress.Engine.Cameras;

/// <summary>
/// Keeps its <see cref="VirtualCamera"/> at the camera's follow target plus <see cref="FollowOffset"/> (world
/// axes). Game code may change the offset every step; the camera takes it in at the rig's next update.
/// <see cref="Damping"/> (seconds per axis, 0 = rigid) lets the camera lag behind. A camera without a target
/// stays where it is.
/// </summary>
public sealed class CameraFollow : Component
{
    private Vector3 velocity;
    private bool placed;

    public Vector3 FollowOffset { get; set; } = new(0, 18, -18);

    public Vector3 Damping { get; set; }

    /// <summary>The point the camera wants to be at this frame, or null without a target.</summary>
    public Vector3? DesiredPosition
    {
        get
        {
            var target = GetComponent<VirtualCamera>()?.Follow;
            return target == null || target.GameObject.IsDestroyed ? null : target.Position + FollowOffset;
        }
    }

    protected internal override void OnEnabled() => placed = false;

    internal void Apply(VirtualCamera cam, float dt)
    {
        if (DesiredPosition is not { } desired)
            return;
        if (!placed)
        {
            placed = true;
            velocity = Vector3.Zero;
            cam.Transform.Position = desired;
            return;
        }
        if (dt <= 0)
            return;
        var current = cam.Transform.Position;
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var next = new Vector3(
            Damp(current.X, desired.X, ref vx, Damping.X, dt),
            Damp(current.Y, desired.Y, ref vy, Damping.Y, dt),
            Damp(current.Z, desired.Z, ref vz, Damping.Z, dt));
        velocity = new Vector3(vx, vy, vz);
        cam.Transform.Position = next;
    }

    /// <summary>Resets the lag so the camera jumps straight to its target at the next update.</summary>
    public void Snap() => placed = false;

    private static float Damp(float current, float target, ref float v, float time, float dt)
    {
        if (time <= 0)
        {
            v = 0;
            return target;
        }
        return Mathematics.VectorMath.SmoothDamp(current, target, ref v, time, dt);
    }
}
