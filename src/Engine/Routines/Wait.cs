namespace OreExpress.Engine.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; a <see cref="Tweening.Tween"/> waits until
/// it completes or is killed; a <see cref="Routine"/> until it ends; an <see cref="System.Collections.IEnumerator"/>
/// runs nested at once. The wait objects hold no state, so one may be cached and yielded again.
/// </summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time (stretched by a slow clock rate).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Waits this many seconds of real time, whatever the clock rate.</summary>
    public static WaitSeconds UnscaledSeconds(float seconds) => new(seconds, true);

    /// <summary>Waits until the condition holds, checked once per frame from the next frame on.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, true);

    /// <summary>Waits while the condition holds, checked once per frame from the next frame on.</summary>
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

public sealed class WaitSeconds(float seconds, bool unscaled)
{
    public float Seconds { get; } = seconds;

    public bool Unscaled { get; } = unscaled;
}

public sealed class WaitCondition(Func<bool> condition, bool until)
{
    internal bool Done() => condition() == until;
}
