using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;

namespace OreExpress.Game;

/// <summary>
/// The train thrown back by a creature: the locomotive's or a wagon's body (moved as a kinematic body) slides from
/// where it stood by the knock-back's offset, out-cubic. Taken from the runner's free list, so a knock-back in a
/// crowd of creatures makes no tween or closure once warm.
/// </summary>
public sealed class KnockbackSlide : Tween
{
    private RigidBody? body;
    private Vector3 from;
    private Vector3 offset;

    /// <summary>Slides <paramref name="target"/> from <paramref name="start"/> by <paramref name="by"/>.</summary>
    public static KnockbackSlide Play(RigidBody target, Vector3 start, Vector3 by, float duration, GameObject link)
    {
        var slide = Take(target.Scene, start, by, duration, link);
        slide.body = target;
        return slide.WithTarget(target);
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        var p = from + (offset * eased);
        body?.MovePosition(p);
    }

    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        body = null;
    }

    private static KnockbackSlide Take(Scene scene, Vector3 start, Vector3 by, float duration, GameObject link)
    {
        var slide = scene.Tweens.Take<KnockbackSlide>();
        slide.from = start;
        slide.offset = by;
        slide.SetDuration(duration);
        return slide.WithEase(Ease.OutCubic).LinkTo(link);
    }
}
