/*
 * Runs an enumerator in steps, each ending at a yielded wait. Advance moves the body on and stores
 * the wait as a kind plus its data; RoutineRunner asks Ready once per frame and calls Advance
 * again when the wait is over. Nested enumerators are run through an explicit stack, so only the
 * innermost one moves. A routine ends when its outermost body finishes, throws or is stopped, and
 * it then leaves its owner's list.
 */
using System.Collections;
using OreExpress.Engine.Tweening;

namespace OreExpress.Engine.Routines;

/// <summary>A routine across frames, owned by a component. Yield one of the waits of <see cref="Wait"/>.</summary>
public sealed class Routine
{
    // Frame durations are floats; a wait of whole frames must not slip a frame to their rounding.
    private const double TimeTolerance = 1e-5;

    /// <summary>
    /// Enumerators suspended while a nested one runs, the nearest caller on top; current is not on
    /// the stack.
    /// </summary>
    private readonly Stack<IEnumerator> outer = new();
    private IEnumerator? current;
    private WaitKind waitKind;
    /// <summary>
    /// Measured on the game or the unscaled clock, whichever waitKind names.
    /// </summary>
    private double resumeAt;
    private WaitCondition? condition;
    private Tween? tween;
    private Routine? other;

    /// <summary>A routine that already ended; returned when one cannot start.</summary>
    public static Routine Finished { get; } = new();

    private Routine()
    {
    }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        current = body;
        IsRunning = true;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; }

    private enum WaitKind
    {
        None,
        Frame,
        GameTime,
        UnscaledTime,
        Condition,
        Tween,
        Routine,
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        // Cleared before disposal, so a finally block that calls Stop again returns at once.
        IsRunning = false;
        DisposeAll();
        Owner?.ForgetRoutine(this);
    }

    /// <summary>Whether the current wait is over; called once per frame by the runner.</summary>
    internal bool Ready(Time.Clock clock) => waitKind switch
    {
        WaitKind.Frame => true,
        WaitKind.GameTime => clock.Time >= resumeAt - TimeTolerance,
        WaitKind.UnscaledTime => clock.UnscaledTime >= resumeAt - TimeTolerance,
        WaitKind.Condition => condition!.Done(),
        WaitKind.Tween => !tween!.IsActive,
        WaitKind.Routine => !other!.IsRunning,
        _ => true,
    };

    /// <summary>Runs until the next wait or the end. Exceptions propagate to the runner.</summary>
    internal void Advance(Time.Clock clock)
    {
        while (IsRunning)
        {
            // Drops the finished wait's objects, so the routine does not keep them alive.
            condition = null;
            tween = null;
            other = null;
            bool moved;
            try
            {
                moved = current!.MoveNext();
            }
            catch
            {
                // Disposes the outer enumerators as well: an exception in a nested body ends the
                // whole routine and cannot be caught by the body that yielded it.
                Stop();
                throw;
            }
            // Must come before any use of current, which Stop has set to null.
            if (!IsRunning)
                return; // stopped from inside its own body
            if (!moved)
            {
                (current as IDisposable)?.Dispose();
                if (outer.Count == 0)
                {
                    IsRunning = false;
                    Owner?.ForgetRoutine(this);
                    return;
                }
                // The outer body resumes in the same frame; finishing a nested enumerator costs no
                // extra wait.
                current = outer.Pop();
                continue;
            }
            switch (current.Current)
            {
                case null:
                    waitKind = WaitKind.Frame;
                    return;
                case WaitSeconds w:
                    waitKind = w.Unscaled ? WaitKind.UnscaledTime : WaitKind.GameTime;
                    // Counted from the clock at the yield: 0.5 seconds yielded at 2.0 gives 2.5,
                    // and Ready accepts that less the tolerance.
                    resumeAt = (w.Unscaled ? clock.UnscaledTime : clock.Time) + w.Seconds;
                    return;
                case WaitCondition c:
                    waitKind = WaitKind.Condition;
                    condition = c;
                    return;
                case Tween t:
                    // A tween that is already over does not cost a frame; the body moves on
                    // immediately.
                    if (!t.IsActive)
                        continue;
                    waitKind = WaitKind.Tween;
                    tween = t;
                    return;
                case Routine r:
                    if (!r.IsRunning)
                        continue;
                    waitKind = WaitKind.Routine;
                    other = r;
                    return;
                case IEnumerator nested:
                    outer.Push(current);
                    // The loop then runs the nested body's first step in this same call.
                    current = nested;
                    continue;
                // Any other yielded value waits one frame, as null does.
                default:
                    waitKind = WaitKind.Frame;
                    return;
            }
        }
    }

    private void DisposeAll()
    {
        (current as IDisposable)?.Dispose();
        // Innermost first, so finally blocks run in the order nested calls would unwind.
        while (outer.Count > 0)
            (outer.Pop() as IDisposable)?.Dispose();
        current = null;
    }
}
