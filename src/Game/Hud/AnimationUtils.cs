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
    /// <paramref name="toScale"/> above 0 the object's scale goes (in-back) to that uniform scale over the hop.
    /// The returned tween holds the final placement as its completion callback, which a caller's own replaces. It
    /// is recycled once done (<see cref="TweenRunner.Take{T}"/>): keep no reference to it past its end.
    /// </summary>
    public static JumpFollowTween DOJumpFollowTarget(GameObject gameObject, Func<Vector3> getTarget, float duration, float jumpHeight, float toScale)
    {
        var hop = gameObject.Scene.Tweens.Take<JumpFollowTween>();
        hop.Set(gameObject.Transform, getTarget, duration, jumpHeight, toScale);
        return hop;
    }
}
