using System.Numerics;
using OreExpress.Engine.Tweening;

namespace OreExpress.Game;

/// <summary>
/// A carried piece's flight off the train at the recycle point: after its turn's delay it grows back to its own
/// scale (out-back, 0.3 s) while it jumps onto the machine (one hop 5 high, 0.5 s); landing, it pays its burst of
/// coins if it is a paying piece and is removed. Taken from the runner's free list, so an unload of fifty pieces
/// makes no tween once warm.
/// </summary>
public sealed class UnloadHop : Tween
{
    private const float JumpSeconds = 0.5f;
    private const float GrowSeconds = 0.3f;
    private const float JumpPower = 5f;

    private readonly Action land;
    private Level? level;
    private Resource? piece;
    private Vector3 target;
    private Vector3 start;
    private Vector3 fromScale;
    private int coins;
    private bool pays;

    public UnloadHop() => land = Land;

    /// <summary>Sends <paramref name="resource"/> to <paramref name="to"/> after <paramref name="delay"/>; a paying piece pays <paramref name="payout"/> coins.</summary>
    public static UnloadHop Play(Level owner, Resource resource, Vector3 to, float delay, bool pays, int payout)
    {
        var hop = owner.Scene.Tweens.Take<UnloadHop>();
        hop.level = owner;
        hop.piece = resource;
        hop.target = to;
        hop.pays = pays;
        hop.coins = payout;
        hop.SetDuration(JumpSeconds);
        return hop.WithEase(Ease.Linear).WithDelay(delay).WithTarget(resource.Transform).LinkTo(resource.GameObject).WhenComplete(hop.land);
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
        t.Position = JumpTween.Arc(start, target, eased, JumpPower, raw >= 1f ? 0f : raw);
        var grow = Math.Min(1f, raw * JumpSeconds / GrowSeconds);
        t.LocalScale = Vector3.Lerp(fromScale, piece.OriginalScale, Easing.Evaluate(Ease.OutBack, grow));
    }

    protected override void ResetForReuse()
    {
        base.ResetForReuse();
        level = null;
        piece = null;
    }

    private void Land()
    {
        var p = piece!;
        if (pays)
            level!.SpawnCoin(p.Transform.Position, coins);
        OrePiecePool.For(p.Scene).Release(p.GameObject);
    }
}
