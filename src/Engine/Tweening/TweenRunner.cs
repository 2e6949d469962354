using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Tweening;

/// <summary>
/// Creates and updates a scene's tweens, once per frame after the routines. Running tweens allocate nothing
/// per frame; a finished tween is dropped from the list in place, and one taken with <see cref="Take{T}"/> goes
/// to a free list of its type for the next taker, so a tween played again and again (a hop, a delayed call with
/// an argument) allocates nothing once warm.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> active = [];
    private readonly Dictionary<Type, Stack<Tween>> free = [];
    private readonly Scene scene;

    internal TweenRunner(Scene scene) => this.scene = scene;

    /// <summary>The ease new tweens get unless told otherwise.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens updated on their own (not those inside sequences).</summary>
    public int ActiveCount => active.Count;

    public FloatTween To(Func<float> getter, Action<float> setter, float end, float duration) => Add(new FloatTween(getter, setter, end, duration));

    /// <summary>
    /// <see cref="To(Func{float}, Action{float}, float, float)"/> from the free list: with kept delegates nothing is
    /// allocated once warm. The tween is recycled once it completes or is killed: keep no reference to it.
    /// </summary>
    public FloatTween Play(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var tween = Take<FloatTween>();
        tween.Reuse(getter, setter, end, duration);
        return tween;
    }

    public IntTween To(Func<int> getter, Action<int> setter, int end, float duration) => Add(new IntTween(getter, setter, end, duration));

    public Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Add(new Vector2Tween(getter, setter, end, duration));

    public Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Add(new Vector3Tween(getter, setter, end, duration));

    public ColorTween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Add(new ColorTween(getter, setter, end, duration));

    public RotationTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Add(new RotationTween(getter, setter, end, duration));

    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(getter, setter, strength, duration, vibrato, elasticity), false);

    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Add(new ShakeTween(getter, setter, strength, duration, vibrato, fadeOut, scene.Random), false);

    public JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int count, float duration) =>
        Add(new JumpTween(getter, setter, end, power, count, duration), false);

    public Sequence Sequence() => Add(new Sequence(), false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time when unscaled).</summary>
    public DelayedCall DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        var call = Add(new DelayedCall(seconds), false);
        call.IsUnscaled = unscaled;
        call.SetOnComplete(action);
        return call;
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="argument"/> after <paramref name="seconds"/>; with a
    /// kept delegate nothing is allocated once warm. The call is recycled when done: keep no reference to it.
    /// </summary>
    public DelayedCall<TArg> DelayedCall<TArg>(float seconds, Action<TArg> action, TArg argument, bool unscaled = false)
    {
        var call = Take<DelayedCall<TArg>>();
        call.Set(seconds, action, argument);
        call.IsUnscaled = unscaled;
        return call;
    }

    /// <summary>
    /// A playing tween of type <typeparamref name="T"/>, reused from this runner's free list when one is there
    /// (reset to a new tween's state) or made. The caller sets it up at once; once it completes or is killed it goes
    /// back to the list, so the caller keeps no reference to it past its end.
    /// </summary>
    public T Take<T>() where T : Tween, new()
    {
        T tween;
        if (free.TryGetValue(typeof(T), out var list) && list.TryPop(out var kept))
        {
            tween = (T)kept;
            tween.ResetForReuse();
        }
        else
            tween = new T();
        tween.Recycles = true;
        return Add(tween);
    }

    /// <summary>Kills every tween whose target or linked object is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsActive && t.Parent == null && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Link, target)))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Parent == null)
                active[i].Kill(complete);
        }
    }

    internal void Update(float dt, float unscaledDt)
    {
        var count = active.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var t = active[read];
            // Tweens taken into a sequence are driven by it.
            var keep = t.Parent == null && t.Update(t.IsUnscaled ? unscaledDt : dt);
            if (keep)
                active[write++] = t;
            else if (t.Recycles && t.Parent == null && !t.IsActive)
                Recycle(t);
        }
        // Tweens created during this pass were appended after 'count'; they keep their places, moved down.
        for (var read = count; read < active.Count; read++)
            active[write++] = active[read];
        active.RemoveRange(write, active.Count - write);
    }

    private void Recycle(Tween t)
    {
        if (!free.TryGetValue(t.GetType(), out var list))
            free[t.GetType()] = list = new Stack<Tween>();
        list.Push(t);
    }

    private T Add<T>(T tween, bool ease = true) where T : Tween
    {
        if (ease)
            tween.Ease = DefaultEase;
        active.Add(tween);
        return tween;
    }
}
