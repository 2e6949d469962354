using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Tweening;

/// <summary>
/// A punch: the value swings out along <see cref="Strength"/> and back <see cref="Vibrato"/> times, each swing
/// smaller, and ends where it started. <see cref="Elasticity"/> (0–1) scales the swings to the other side.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        this.getter = getter;
        this.setter = setter;
        Strength = strength;
        Duration = Math.Max(0, duration);
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        // Replaces the default OutQuad, which would crowd the first swings together; linear
        // progress spaces them evenly.
        Ease = Ease.Linear;
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Elasticity { get; }

    protected override void Begin() => start = getter();

    protected override void Apply(float eased, float raw, int loop)
    {
        // Writes the captured start itself, so no sine rounding is left in the final value.
        if (eased >= 1f)
        {
            setter(start);
            return;
        }
        // Each half wave is one swing and 1 - eased shrinks it. With Vibrato 2 and Elasticity 0.5,
        // progress 0.25 gives 1 * 0.75 = 0.75 of Strength, and progress 0.75 gives -0.5 * 0.25 =
        // -0.125.
        var wave = MathF.Sin(eased * Vibrato * MathF.PI);
        if (wave < 0)
            wave *= Elasticity;
        setter(start + Strength * (wave * (1f - eased)));
    }
}

/// <summary>A shake: random offsets within <see cref="Strength"/>, <see cref="Vibrato"/> per second, fading out, ending at the start.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly GameRandom random;
    /// <summary>
    /// Offsets from start at evenly spaced moments; filled by Begin, which Tween runs before the
    /// first Apply.
    /// </summary>
    private Vector3[] points = [];
    private Vector3 start;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, bool fadeOut, GameRandom random)
    {
        this.getter = getter;
        this.setter = setter;
        this.random = random;
        Strength = strength;
        Duration = Math.Max(0, duration);
        Vibrato = Math.Max(1, vibrato);
        FadeOut = fadeOut;
        Ease = Ease.Linear;
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public bool FadeOut { get; }

    protected override void Begin()
    {
        start = getter();
        // One segment per shake, at least two so that one random point exists. Vibrato 10 over 0.5
        // s gives 5 segments and 6 points; the first and last stay zero, so the shake leaves and
        // rejoins the start without a jump.
        var count = Math.Max(2, (int)MathF.Ceiling(Vibrato * Duration)) + 1;
        points = new Vector3[count];
        for (var i = 1; i < count - 1; i++)
            points[i] = random.InsideUnitSphere() * Strength;
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        var segments = points.Length - 1;
        var f = Math.Clamp(eased, 0f, 1f) * segments;
        // At progress 1, f equals segments; the cap keeps i + 1 inside the array and the lerp
        // lands on the last point.
        var i = Math.Min((int)f, segments - 1);
        var offset = Vector3.Lerp(points[i], points[i + 1], f - i);
        if (FadeOut)
            offset *= 1f - eased;
        setter(start + offset);
    }
}

/// <summary>A jump: moves to the end while hopping <see cref="Count"/> times <see cref="Power"/> high.</summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private Vector3 start;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int count, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        End = end;
        Power = power;
        Count = Math.Max(1, count);
        Duration = Math.Max(0, duration);
        Ease = Ease.Linear;
    }

    public Vector3 End { get; }

    public float Power { get; }

    public int Count { get; }

    /// <summary>
    /// The one hop arc every jump uses: <paramref name="along"/> of the way from <paramref name="start"/> to
    /// <paramref name="end"/>, lifted along the world's up by a parabola over <paramref name="hop"/> (0–1) that peaks
    /// <paramref name="height"/> high at its middle and is 0 at both ends.
    /// </summary>
    public static Vector3 Arc(Vector3 start, Vector3 end, float along, float height, float hop) =>
        Vector3.Lerp(start, end, along) + (VectorMath.WorldUp * (4f * height * hop * (1f - hop)));

    protected override void Begin() => start = getter();

    protected override void Apply(float eased, float raw, int loop) =>
        setter(Arc(start, End, eased, Power, raw >= 1f ? 0f : raw * Count % 1f));
}

/// <summary>A delayed call: waits its duration, then fires its completion.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float seconds) => Duration = Math.Max(0, seconds);

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float raw, int loop)
    {
    }
}

/// <summary>A delayed call with an argument, so a kept delegate serves every call; recycled by its runner.</summary>
public sealed class DelayedCall<TArg> : Tween
{
    /// <summary>
    /// Created once per instance, so reuse through Set allocates no new delegate.
    /// </summary>
    private readonly Action fire;
    private Action<TArg>? action;
    private TArg argument = default!;

    public DelayedCall() => fire = Fire;

    internal void Set(float seconds, Action<TArg> call, TArg value)
    {
        SetDuration(seconds);
        action = call;
        argument = value;
        // Needed on every Set because ResetForReuse empties the slot; setting another completion
        // action afterwards would replace the call.
        SetOnComplete(fire);
    }

    protected internal override void ResetForReuse()
    {
        base.ResetForReuse();
        // Drops the references so an idle recycled instance keeps neither the delegate nor its
        // argument alive.
        action = null;
        argument = default!;
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float eased, float raw, int loop)
    {
    }

    private void Fire() => action?.Invoke(argument);
}

/// <summary>
/// A transform's local scale to a value, then a call given the transform, so a kept delegate serves every play (a
/// rock growing back); taken from and recycled by its runner (<see cref="TransformTweens.PlayLocalScale"/>).
/// </summary>
public sealed class LocalScaleTween : Tween
{
    private readonly Action fire;
    private Transform? transform;
    private Vector3 start;
    private Vector3 end;
    private Action<Transform>? completed;

    public LocalScaleTween() => fire = Fire;

    internal void Set(Transform target, Vector3 endScale, float duration, Action<Transform>? onComplete)
    {
        SetDuration(duration);
        transform = target;
        end = endScale;
        completed = onComplete;
        SetOnComplete(onComplete == null ? null : fire);
    }

    protected internal override void ResetForReuse()
    {
        base.ResetForReuse();
        transform = null;
        start = end = default;
        completed = null;
    }

    protected override void Begin() => start = transform!.LocalScale;

    // The same arithmetic as a Vector3Tween's, so a growth looks (and hashes) as it did through getter and setter.
    protected override void Apply(float eased, float raw, int loop) => transform!.LocalScale = start + (end - start) * eased;

    private void Fire()
    {
        if (transform != null)
            completed?.Invoke(transform);
    }
}
