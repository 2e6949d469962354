using OreExpress.Engine.Tweening;

namespace OreExpress.Engine.Cameras;

/// <summary>
/// Drives the real camera: after the late frames it picks the live <see cref="VirtualCamera"/> of highest
/// priority and writes its pose to this object's transform (and field of view to <see cref="FieldOfView"/>),
/// blending from the previous view over the new camera's blend time with its ease. A change of camera in the
/// middle of a blend blends on from wherever the view is at that moment. The outgoing camera keeps moving
/// during the blend while it is live; a switched-off one is held where it was. Camera shakes from
/// <see cref="CameraImpulseSource"/>s are added on top, along the view's own axes.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? from;
    private CameraPose fromPose;
    private float blendElapsed;
    private float blendDuration;
    private Ease blendEase;

    /// <summary>The camera the view is on or blending towards.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => blendDuration > 0 && blendElapsed < blendDuration;

    /// <summary>Share of the current blend played, 0–1 (1 when not blending).</summary>
    public float BlendProgress => IsBlending ? blendElapsed / blendDuration : 1f;

    /// <summary>The pose written last, shake included.</summary>
    public CameraPose Output { get; private set; }

    /// <summary>The field of view written last; the renderer's camera reads it.</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>Blend on real time, so a hit-stop does not slow camera moves.</summary>
    public bool IgnoreClockRate { get; set; }

    /// <summary>The view as written last, for converting between the world and the window.</summary>
    public CameraView View => new(Transform.Position, Transform.Rotation, FieldOfView, new System.Numerics.Vector2(Scene.Screen.Width, Scene.Screen.Height));

    protected internal override void OnEnabled() => CameraRig.For(Scene).Register(this);

    protected internal override void OnDisabled() => CameraRig.For(Scene).Unregister(this);

    internal void Step(VirtualCamera? best, float dt, float unscaledDt, CameraImpulses impulses)
    {
        var step = IgnoreClockRate ? unscaledDt : dt;
        if (best != ActiveCamera && best != null)
        {
            if (ActiveCamera == null)
                blendDuration = 0; // the first camera is a cut
            else
            {
                from = IsBlending ? null : ActiveCamera;
                fromPose = IsBlending ? Output : ActiveCamera.State;
                blendDuration = Math.Max(0, best.BlendTime);
                blendEase = best.BlendEase;
                blendElapsed = 0;
                step = 0; // the switch frame shows the start of the blend
            }
            ActiveCamera = best;
        }
        if (ActiveCamera == null || ActiveCamera.IsDestroyed)
        {
            ActiveCamera = null;
            return;
        }
        CameraPose pose;
        if (IsBlending)
        {
            blendElapsed += step;
            if (blendElapsed >= blendDuration - 1e-4f)
                blendElapsed = blendDuration; // sums of frame times fall a hair short
            if (from is { IsLive: true })
                fromPose = from.State;
            var w = Easing.Evaluate(blendEase, blendElapsed / blendDuration);
            pose = CameraPose.Lerp(fromPose, ActiveCamera.State, w);
        }
        else
            pose = ActiveCamera.State;
        var shake = impulses.CurrentOffset;
        if (shake != System.Numerics.Vector3.Zero)
        {
            var axes = new CameraView(pose.Position, pose.Rotation, pose.FieldOfView, default);
            pose = pose with { Position = pose.Position + axes.Right * shake.X + axes.Up * shake.Y + axes.Forward * shake.Z };
        }
        Output = pose;
        FieldOfView = pose.FieldOfView;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
    }
}
