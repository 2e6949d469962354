using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. A nested tween starts (captures its start value) when the timeline
/// reaches it and fires its completion when the timeline passes its end; callbacks fire when passed going
/// forwards. Nested tweens belong to the sequence: they are not updated on their own and die with it.
/// A sequence plays linearly unless given another ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = [];
    private float lastStart;
    private float previousTime;
    private int previousLoop;

    internal Sequence() => Ease = Ease.Linear;

    private struct Entry
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Passed;
    }

    /// <summary>Adds at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds at the start time of the last appended or inserted tween.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    /// <summary>Adds at an absolute time of the timeline.</summary>
    public Sequence Insert(float at, Tween tween) => Place(at, tween);

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Shifts everything already on the timeline later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0, seconds);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.At += seconds;
            entries[i] = e;
        }
        Duration += seconds;
        lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        entries.Add(new Entry { At = Math.Max(0, at), Callback = callback });
        Duration = Math.Max(Duration, at);
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        if (IsStarted)
            throw new InvalidOperationException("a sequence cannot change once it has started");
        if (tween.Parent != null || !tween.IsActive)
            throw new InvalidOperationException("the tween already belongs to a sequence or has ended");
        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays once");
            tween.Loops = 1;
        }
        at = Math.Max(0, at);
        tween.Parent = this;
        entries.Add(new Entry { At = at, Tween = tween });
        lastStart = at;
        Duration = Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    protected override void Begin()
    {
        previousTime = 0;
        previousLoop = 0;
    }

    protected override void Apply(float eased, float raw, int loop)
    {
        var time = eased * Duration;
        if (loop != previousLoop)
        {
            if (LoopType != LoopType.Yoyo)
            {
                // A restarted loop passes its whole timeline again.
                for (var i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    e.Passed = false;
                    entries[i] = e;
                }
                previousTime = 0;
            }
            previousLoop = loop;
        }
        var forwards = time >= previousTime;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Tween != null)
            {
                var local = time - e.At;
                if (local >= 0 || e.Tween.IsStarted)
                    e.Tween.Seek(Math.Clamp(local, 0, e.Tween.FullDuration), false);
                if (forwards && !e.Passed && local >= e.Tween.FullDuration)
                {
                    e.Passed = true;
                    entries[i] = e;
                    e.Tween.FireCompletionInSequence();
                }
            }
            else if (forwards && !e.Passed && time >= e.At)
            {
                e.Passed = true;
                entries[i] = e;
                e.Callback!.Invoke();
            }
        }
        previousTime = time;
    }

    protected override void OnKilled()
    {
        foreach (var e in entries)
            e.Tween?.EndInSequence(IsComplete);
    }
}
