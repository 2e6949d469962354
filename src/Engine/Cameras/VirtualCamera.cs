using System.Numerics;
using OreExpress.Engine.Tweening;

namespace OreExpress.Engine.Cameras;

/// <summary>
/// A candidate view. While its object is active and it is enabled it competes for the brain: the highest
/// <see cref="Priority"/> wins, ties going to the one switched on last. Its pose is its own transform's, moved by a
/// <see cref="CameraFollow"/> on the same object when there is one. Becoming the winner starts a blend from the
/// previous view lasting <see cref="BlendTime"/> seconds (0 cuts).
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long activationCounter;

    public int Priority { get; set; } = 10;

    /// <summary>Seconds of the blend into this camera.</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>The curve of the blend into this camera.</summary>
    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>What the follow component keeps the camera near (with its offset).</summary>
    public Transform? Follow { get; set; }

    /// <summary>When set, the camera turns to face this object every frame.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>The pose as of the rig's last update.</summary>
    public CameraPose State { get; private set; }

    internal long ActivationStamp { get; private set; }

    public bool IsLive => IsActiveAndEnabled;

    protected internal override void OnEnabled()
    {
        ActivationStamp = Interlocked.Increment(ref activationCounter);
        CameraRig.For(Scene).Register(this);
        SnapState();
    }

    protected internal override void OnDisabled() => CameraRig.For(Scene).Unregister(this);

    /// <summary>Runs the follow and aim for this frame and records the pose.</summary>
    internal void UpdateState(float dt)
    {
        var follow = GameObject.GetComponent<CameraFollow>();
        if (follow is { IsActiveAndEnabled: true })
            follow.Apply(this, dt);
        if (LookAt != null && !LookAt.GameObject.IsDestroyed)
        {
            var dir = LookAt.Position - Transform.Position;
            if (dir.LengthSquared() > 1e-10f)
                Transform.Rotation = Mathematics.VectorMath.LookRotation(dir, Vector3.UnitY);
        }
        SnapState();
    }

    private void SnapState() => State = new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
}
