using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Tweening;

namespace OreExpress.Hud;

/// <summary>
/// The hop of <see cref="AnimationUtils.DOJumpFollowTarget"/>: linear over its duration, the object follows the
/// engine's jump arc (<see cref="JumpTween.Arc"/>) from where it started towards a target asked anew on every
/// update, while its scale goes (in-back) to the end scale when one is given. Its own completion places the object
/// exactly on the target; a caller's completion replaces that, and the last update has already put it there.
/// Taken from the runner's free list, so a hop allocates nothing once warm.
/// </summary>
public sealed class JumpFollowTween : Tween
{
    private readonly Action place;
    private Transform? transform;
    private Func<Vector3>? getTarget;
    private Vector3 start;
    private Vector3 fromScale;
    private Vector3 toScale;
    private float height;
    private bool scales;

    public JumpFollowTween() => place = Place;

    internal void Set(Transform moved, Func<Vector3> target, float duration, float jumpHeight, float endScale)
    {
        transform = moved;
        getTarget = target;
        height = jumpHeight;
        scales = endScale > 0;
        toScale = new Vector3(endScale);
        SetDuration(duration);
        // The start is where the object is when the hop is asked for, as the scale's.
        start = moved.Position;
        fromScale = moved.LocalScale;
        this.WithEase(Ease.Linear).LinkTo(moved.GameObject).WithTarget(moved).WhenComplete(place);
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        var t = transform!;
        t.Position = JumpTween.Arc(start, getTarget!(), Math.Clamp(eased, 0f, 1f), height, eased);
        if (scales)
            t.LocalScale = Vector3.Lerp(fromScale, toScale, Easing.Evaluate(Ease.InBack, raw));
    }

    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        transform = null;
        getTarget = null;
    }

    private void Place() => transform!.Position = getTarget!();
}
