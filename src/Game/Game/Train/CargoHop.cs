using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Tweening;

namespace OreExpress.Game;

/// <summary>
/// An ore piece's hop into its place in a wagon's hopper: a parabola peaking <c>height</c> above the straight path
/// at half time, towards the place as the wagon carries it now (asked anew every frame), while the piece shrinks
/// (in-back) to its carried scale; it lands exactly on the place. Taken from the runner's free list
/// (<see cref="TweenRunner.Take{T}"/>), so a piece's hop allocates nothing once warm.
/// </summary>
public sealed class CargoHop : Tween
{
    private readonly Action land;
    private Resource? piece;
    private Transform? root;
    private Vector3 slot;
    private Vector3 start;
    private Vector3 fromScale;
    private Vector3 toScale;
    private float height;
    private bool scales;
    private Action<Resource>? landed;

    public CargoHop() => land = Land;

    /// <summary>Hops <paramref name="resource"/> onto <paramref name="slotOffset"/> in <paramref name="hopper"/>'s frame; <paramref name="onLanded"/> follows.</summary>
    public static CargoHop Play(Resource resource, Transform hopper, Vector3 slotOffset, float duration, float jumpHeight, float carriedScale, Action<Resource> onLanded)
    {
        var hop = resource.Scene.Tweens.Take<CargoHop>();
        hop.piece = resource;
        hop.root = hopper;
        hop.slot = slotOffset;
        hop.height = jumpHeight;
        hop.scales = carriedScale > 0;
        hop.toScale = new Vector3(carriedScale);
        hop.landed = onLanded;
        hop.SetDuration(duration);
        return hop.WithEase(Ease.Linear).LinkTo(resource.GameObject).WithTarget(resource.Transform).WhenComplete(hop.land);
    }

    protected override void Begin()
    {
        var t = piece!.Transform;
        start = t.Position;
        fromScale = t.LocalScale;
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        var t = piece!.Transform;
        var k = Math.Clamp(eased, 0f, 1f);
        t.Position = start + ((Goal() - start) * k) + (VectorMath.WorldUp * (4f * height * eased * (1f - eased)));
        if (scales)
            t.LocalScale = Vector3.Lerp(fromScale, toScale, Easing.Evaluate(Ease.InBack, raw));
    }

    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        piece = null;
        root = null;
        landed = null;
    }

    private Vector3 Goal() => root!.Position + Vector3.Transform(slot, root.Rotation);

    private void Land()
    {
        var p = piece!;
        p.Transform.Position = Goal();
        landed?.Invoke(p);
    }
}
