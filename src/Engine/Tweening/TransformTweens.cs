/*
 * Builds tweens that animate a transform's position, scale or rotation, each created by the runner
 * of the transform's scene and passed through Bind. Most hand the runner a getter and a setter
 * closing over the transform. For the value tweens the getter runs when the tween begins, after
 * any delay, so the start is the transform's state at that moment.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Tweening;

/// <summary>Tweens of a transform, on its scene's runner, targeted at the transform and linked to its object.</summary>
public static class TransformTweens
{
    public static Vector3Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Bind(t.GameObject.Scene.Tweens.To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Vector3Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Bind(t.GameObject.Scene.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    public static Vector3Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Bind(t.GameObject.Scene.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    /// <summary>
    /// The one number fills all three axes, so an end of 2 scales to (2, 2, 2).
    /// </summary>
    public static Vector3Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// <see cref="TweenScale(Transform, Vector3, float)"/> without a closure, then <paramref name="completed"/> with the
    /// transform; recycled once it completes or is killed: set it up at once and keep no reference to it.
    /// </summary>
    public static LocalScaleTween PlayLocalScale(this Transform t, Vector3 end, float duration, Action<Transform>? completed = null)
    {
        // Take has already put the tween on the runner's active list, with any earlier target and
        // link cleared, so it must be set up and bound before the next update.
        var tween = t.GameObject.Scene.Tweens.Take<LocalScaleTween>();
        tween.Set(t, end, duration, completed);
        return Bind(tween, t);
    }

    /// <summary>
    /// Slerp takes the shorter arc: an end 270° away turns 90° the other way. TweenLocalEuler can
    /// make the long turn.
    /// </summary>
    public static RotationTween TweenRotation(this Transform t, Quaternion end, float duration) =>
        Bind(t.GameObject.Scene.Tweens.To(() => t.Rotation, v => t.Rotation = v, end, duration), t);

    public static RotationTween TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Bind(t.GameObject.Scene.Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration), t);

    /// <summary>Local Euler angles in degrees, interpolated per axis (so turns beyond 180° are possible).</summary>
    public static Vector3Tween TweenLocalEuler(this Transform t, Vector3 endDegrees, float duration)
    {
        // Read once here, then kept by the closure as the running value. Reading angles back from
        // the quaternion would lose whole turns, such as 450° returning as 90°.
        var angles = t.LocalEulerAngles;
        return Bind(t.GameObject.Scene.Tweens.To(() => angles, v =>
        {
            angles = v;
            t.LocalRotation = VectorMath.Euler(v);
        }, endDegrees, duration), t);
    }

    /// <summary>
    /// The runner does not apply its DefaultEase to punches, shakes and jumps.
    /// </summary>
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(t.GameObject.Scene.Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, elasticity), t);

    public static PunchTween TweenPunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(t.GameObject.Scene.Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, elasticity), t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static PunchTween TweenPunchRotation(this Transform t, Vector3 strengthDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Captured again by WhenStarted, which runs before the first write, so a delayed punch
        // swings around the rotation it then finds. That callback slot holds one action: a
        // caller's own WhenStarted replaces this capture.
        var baseRotation = t.LocalRotation;
        return Bind(t.GameObject.Scene.Tweens.Punch(() => Vector3.Zero, v => t.LocalRotation = baseRotation * VectorMath.Euler(v), strengthDegrees, duration, vibrato, elasticity)
            .WhenStarted(() => baseRotation = t.LocalRotation), t);
    }

    public static ShakeTween TweenShakePosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Bind(t.GameObject.Scene.Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, fadeOut), t);

    public static JumpTween TweenJump(this Transform t, Vector3 end, float power, int count, float duration) =>
        Bind(t.GameObject.Scene.Tweens.Jump(() => t.Position, v => t.Position = v, end, power, count, duration), t);

    public static JumpTween TweenLocalJump(this Transform t, Vector3 end, float power, int count, float duration) =>
        Bind(t.GameObject.Scene.Tweens.Jump(() => t.LocalPosition, v => t.LocalPosition = v, end, power, count, duration), t);

    /// <summary>
    /// Setting both lets the runner's Kill match either the transform or its object. The link is
    /// checked in Update, which a sequence does not call on nested tweens.
    /// </summary>
    private static T Bind<T>(T tween, Transform t) where T : Tween => tween.WithTarget(t).LinkTo(t.GameObject);
}
