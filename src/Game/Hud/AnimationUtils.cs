using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Tweening;

namespace OreExpress.Hud;

/// <summary>Tween helpers for objects in the world; main thread only, no state of their own.</summary>
public static class AnimationUtils
{
    /// <summary>
    /// Carries <paramref name="gameObject"/> from where it is now onto <paramref name="getTarget"/> in a parabolic
    /// hop peaking <paramref name="jumpHeight"/> above the straight path at half time. The target is asked anew on
    /// every update, so it may move during the hop; on completion the object is placed exactly on it. With
    /// <paramref name="toScale"/> above 0 a separate in-back scale tween takes the object to that uniform scale.
    /// The returned tween holds the final placement as its completion callback, which a caller's own replaces.
    /// </summary>
    public static FloatTween DOJumpFollowTarget(GameObject gameObject, Func<Vector3> getTarget, float duration, float jumpHeight, float toScale)
    {
        var transform = gameObject.Transform;
        var start = transform.Position;
        if (toScale > 0)
            transform.TweenScale(new Vector3(toScale), duration).WithEase(Ease.InBack);
        var t = 0f;
        return gameObject.Scene.Tweens.To(() => t, v => t = v, 1f, duration)
            .WithEase(Ease.Linear)
            .LinkTo(gameObject)
            .WhenUpdated(() =>
            {
                var goal = getTarget();
                transform.Position = start + (goal - start) * Math.Clamp(t, 0f, 1f) + Vector3.UnitY * (4f * jumpHeight * t * (1f - t));
            })
            .WhenComplete(() => transform.Position = getTarget());
    }
}
