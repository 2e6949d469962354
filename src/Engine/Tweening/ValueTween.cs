using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Tweening;

/// <summary>A tween of one value through a getter and a setter, from the value at its start to an end value.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private Func<T> getter;
    private Action<T> setter;
    /// <summary>
    /// The end exactly as the caller gave it. It is kept apart from `EndValue` because a relative
    /// end is added to the start anew each time `Begin` runs.
    /// </summary>
    private T endInput;
    /// <summary>
    /// Null means the start is read from the getter in `Begin`.
    /// </summary>
    private T? fromValue;

    protected ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        endInput = end;
        Duration = Math.Max(0, duration);
    }

    /// <summary>Sets up a tween taken from the runner's free list (see <see cref="TweenRunner.Play"/>).</summary>
    internal void Reuse(Func<T> newGetter, Action<T> newSetter, T end, float duration)
    {
        getter = newGetter;
        setter = newSetter;
        endInput = end;
        SetDuration(duration);
    }

    protected internal override void ResetForReuse()
    {
        base.ResetForReuse();
        getter = static () => default;
        setter = static _ => { };
        endInput = default;
        fromValue = null;
        IsRelative = false;
        StartValue = EndValue = default;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>When set, the end value is added to the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Starts from <paramref name="from"/> instead of the current value (applied at once).</summary>
    public ValueTween<T> From(T from)
    {
        // Kept as well as applied, since `Begin` prefers it to whatever the getter returns by
        // then.
        fromValue = from;
        setter(from);
        return this;
    }

    /// <summary>
    /// Retargets a running tween: it restarts from the current value towards <paramref name="end"/> over
    /// <paramref name="duration"/> seconds (the old duration when negative), without replaying its delay.
    /// </summary>
    public ValueTween<T> ChangeEndValue(T end, float duration = -1)
    {
        if (!IsActive)
            return this;
        // Stored too, so a later `Begin` works from the new end.
        endInput = end;
        if (duration >= 0)
            Duration = duration;
        // Reads the live value and ignores any `From` value, so the motion continues without a
        // jump. With a current value of 4 and a relative end of 10, the new `EndValue` is 14.
        StartValue = getter();
        EndValue = IsRelative ? Add(StartValue, end) : end;
        RestartTiming();
        return this;
    }

    protected override void Begin()
    {
        StartValue = fromValue ?? getter();
        EndValue = IsRelative ? Add(StartValue, endInput) : endInput;
    }

    /// <summary>
    /// `eased` may leave 0–1 when the ease overshoots. Incremental loops shift the result by the
    /// whole start-to-end difference once per finished loop: from 2 to 5, at `eased` 0.5 in loop 2,
    /// the value is 3.5 + 3 * 2 = 9.5.
    /// </summary>
    protected override void Apply(float eased, float raw, int loop)
    {
        var value = Lerp(StartValue, EndValue, eased);
        if (LoopType == LoopType.Incremental && loop > 0)
            value = Add(value, Scale(Subtract(EndValue, StartValue), loop));
        setter(value);
    }

    /// <summary>
    /// Implementations do not clamp `t`, so that overshooting eases work: from 0 to 10, a `t` of
    /// 1.1 gives 11.
    /// </summary>
    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Add(T a, T b);

    /// <summary>
    /// Must undo `Add`: adding the result to `b` gives `a` again. Incremental loops rely on this to
    /// start where the previous one ended.
    /// </summary>
    protected abstract T Subtract(T a, T b);

    protected abstract T Scale(T a, int k);
}

public sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(getter, setter, end, duration)
{
    /// <summary>An empty tween for the runner's free list; <see cref="TweenRunner.Play"/> sets it up.</summary>
    public FloatTween()
        : this(static () => 0f, static _ => { }, 0f, 0f)
    {
    }

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Subtract(float a, float b) => a - b;
    protected override float Scale(float a, int k) => a * k;
}

public sealed class IntTween(Func<int> getter, Action<int> setter, int end, float duration)
    : ValueTween<int>(getter, setter, end, duration)
{
    /// <summary>
    /// Rounds to the nearest integer, with halves going to the even one: from 0 to 5 at 0.5 is 2.5,
    /// which becomes 2.
    /// </summary>
    protected override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
    protected override int Add(int a, int b) => a + b;
    protected override int Subtract(int a, int b) => a - b;
    protected override int Scale(int a, int k) => a * k;
}

public sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(getter, setter, end, duration)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, int k) => a * k;
}

public sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(getter, setter, end, duration)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 Scale(Vector3 a, int k) => a * k;
}

public sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(getter, setter, end, duration)
{
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    protected override Color Add(Color a, Color b) => a + b;
    protected override Color Subtract(Color a, Color b) => a - b;
    protected override Color Scale(Color a, int k) => a * k;
}

/// <summary>Rotation by spherical interpolation; relative end values are applied after the start rotation.</summary>
public sealed class RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    : ValueTween<Quaternion>(getter, setter, end, duration)
{
    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees plays as 90 degrees the other way.
    /// </summary>
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    protected override Quaternion Add(Quaternion a, Quaternion b) => a * b;
    /// <summary>
    /// The order matters because quaternion products do not commute: b * (Inverse(b) * a) gives
    /// back `a`, as `Add` needs.
    /// </summary>
    protected override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Inverse(b) * a;

    /// <summary>
    /// Repeats the rotation `k` times by multiplication, since scaling the components would not
    /// scale the angle. A 90 degree turn with `k` = 3 gives 270 degrees, and `k` = 0 gives no
    /// rotation.
    /// </summary>
    protected override Quaternion Scale(Quaternion a, int k)
    {
        var r = Quaternion.Identity;
        for (var i = 0; i < k; i++)
            r *= a;
        return r;
    }
}
