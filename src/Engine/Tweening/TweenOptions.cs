
namespace OreExpress.Engine.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween. Set them before the tween starts.</summary>
public static class TweenOptions
{
    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>A custom ease curve on [0, 1] (for curves authored as data).</summary>
    public static T WithEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.SetCustomEase(ease);
        return tween;
    }

    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Number of plays (−1 endless) and how each next play runs.</summary>
    public static T WithLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Counts real time, ignoring the clock rate (hit-stop, pauses).</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Kills the tween when <paramref name="gameObject"/> is destroyed.</summary>
    public static T LinkTo<T>(this T tween, GameObject gameObject) where T : Tween
    {
        tween.Link = gameObject;
        return tween;
    }

    public static T WithTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T WhenStarted<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    public static T WhenUpdated<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    public static T WhenComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Fires when the tween ends for any reason: completed or killed.</summary>
    public static T WhenKilled<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static TTween Relative<TTween>(this TTween tween, bool relative = true) where TTween : Tween
    {
        switch (tween)
        {
            case ValueTween<float> f: f.IsRelative = relative; break;
            case ValueTween<int> i: i.IsRelative = relative; break;
            case ValueTween<System.Numerics.Vector2> v2: v2.IsRelative = relative; break;
            case ValueTween<System.Numerics.Vector3> v3: v3.IsRelative = relative; break;
            case ValueTween<Mathematics.Color> c: c.IsRelative = relative; break;
            case ValueTween<System.Numerics.Quaternion> q: q.IsRelative = relative; break;
            default: throw new InvalidOperationException($"{tween.GetType().Name} has no relative mode");
        }
        return tween;
    }
}
