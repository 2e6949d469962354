using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Tweening;

/// <summary>
/// An animation over time on the game clock (or the unscaled one). A tween is created playing, waits its delay,
/// captures its start value when it begins, then plays its loops and completes. A completed or killed tween is
/// no longer active and cannot play again. Each callback slot holds one action; setting it replaces the last.
/// A tween linked to an object is killed (without completing) when the object is destroyed. A tween taken with
/// <see cref="TweenRunner.Take{T}"/> goes back to its runner once done and is handed out again: its taker keeps no
/// reference to it past its end.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;
    private Func<float, float>? customEase;

    internal Sequence? Parent { get; set; }

    /// <summary>Handed back to the runner's free list once done (taken with <see cref="TweenRunner.Take{T}"/>).</summary>
    internal bool Recycles { get; set; }

    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of plays; −1 loops endlessly.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    public bool IsUnscaled { get; internal set; }

    public GameObject? Link { get; internal set; }

    /// <summary>What the tween animates, for <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public object? Target { get; internal set; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>Seconds played since it was created or restarted, the delay included.</summary>
    public float Elapsed => elapsed;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void SetCustomEase(Func<float, float> ease) => customEase = ease;

    internal void SetOnStart(Action? a) => onStart = a;

    internal void SetOnUpdate(Action? a) => onUpdate = a;

    internal void SetOnComplete(Action? a) => onComplete = a;

    internal void SetOnKill(Action? a) => onKill = a;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Parent = null;
            Finish();
            return;
        }
        IsActive = false;
        OnKilled();
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes (endless loops end after their current loop's end value).</summary>
    public void Complete() => Kill(true);

    /// <summary>Advances by <paramref name="dt"/>; false when the tween is done and can be dropped.</summary>
    internal bool Update(float dt)
    {
        if (!IsActive)
            return false;
        if (Link != null && Link.IsDestroyed)
        {
            Kill();
            return false;
        }
        if (IsPaused)
            return true;
        elapsed += dt;
        Seek(elapsed, true);
        return IsActive;
    }

    /// <summary>Renders the state at <paramref name="position"/> seconds (delay included); used by sequences too.</summary>
    internal void Seek(float position, bool completeAtEnd)
    {
        elapsed = position;
        if (position < Delay)
            return;
        EnsureStarted();
        if (!IsActive)
            return;
        var p = position - Delay;
        if (Loops >= 0 && p >= Duration * Loops)
        {
            if (completeAtEnd)
                Finish();
            else
            {
                RenderEnd();
                onUpdate?.Invoke();
            }
            return;
        }
        Render(p);
        onUpdate?.Invoke();
    }

    /// <summary>Starts over from its delay, capturing the start value again.</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            Log.Warning("A killed or completed tween cannot restart");
            return;
        }
        elapsed = 0;
        IsStarted = false;
        IsPaused = false;
    }

    /// <summary>Back to a new tween's state, for reuse by the runner; subclasses clear their own state too.</summary>
    protected internal virtual void ResetForReuse()
    {
        elapsed = 0;
        onStart = onUpdate = onComplete = onKill = null;
        customEase = null;
        Parent = null;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        IsUnscaled = false;
        Link = null;
        Target = null;
        IsStarted = false;
        IsComplete = false;
        IsPaused = false;
        IsActive = true;
    }

    /// <summary>Sets the seconds of one play (tweens made by their taker, see <see cref="TweenRunner.Take{T}"/>).</summary>
    protected void SetDuration(float seconds) => Duration = Math.Max(0, seconds);

    /// <summary>Starts the tween's timing afresh without replaying the delay (after its end value changed).</summary>
    protected void RestartTiming()
    {
        elapsed = Delay;
        IsStarted = true;
    }

    internal void FireCompletionInSequence() => onComplete?.Invoke();

    internal void EndInSequence(bool completed)
    {
        if (!IsActive)
            return;
        IsComplete = completed;
        IsActive = false;
        OnKilled();
        onKill?.Invoke();
    }

    protected float EaseValue(float t) => customEase?.Invoke(t) ?? Easing.Evaluate(Ease, t);

    /// <summary>Captures start values; called once when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Applies the state at eased progress <paramref name="eased"/> (raw <paramref name="raw"/>) of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, float raw, int loop);

    protected virtual void OnKilled()
    {
    }

    private void EnsureStarted()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        Begin();
        onStart?.Invoke();
    }

    private void Render(float p)
    {
        if (Duration <= 0)
        {
            RenderEnd();
            return;
        }
        var loop = (int)(p / Duration);
        var local = (p - loop * Duration) / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            local = 1f - local;
        Apply(EaseValue(local), local, loop);
    }

    private void RenderEnd()
    {
        var last = Math.Max(0, (Loops < 0 ? 1 : Loops) - 1);
        var local = LoopType == LoopType.Yoyo && (last & 1) == 1 ? 0f : 1f;
        Apply(EaseValue(local), local, last);
    }

    private void Finish()
    {
        EnsureStarted();
        if (!IsActive)
            return;
        RenderEnd();
        onUpdate?.Invoke();
        IsComplete = true;
        IsActive = false;
        onComplete?.Invoke();
        OnKilled();
        onKill?.Invoke();
    }
}
