using OreExpress.Engine.Tweening;

namespace OreExpress.Hud;

/// <summary>Safe killing of tweens and sequences held in fields; main thread only.</summary>
public static class TweenUtils
{
    /// <summary>Kills the tween without completing it when it is playing; clears the reference in every case.</summary>
    public static void Kill<T>(ref T? tween) where T : Tween
    {
        if (tween is { IsPlaying: true })
            tween.Kill();
        tween = null;
    }

    /// <summary>Kills the sequence without completing it when it is playing; clears the reference in every case.</summary>
    public static void Kill(ref Sequence? sequence)
    {
        if (sequence is { IsPlaying: true })
            sequence.Kill();
        sequence = null;
    }

    /// <summary>Kills what the reference holds, then stores and returns a new empty sequence.</summary>
    public static Sequence KillAndNew(ref Sequence? sequence, TweenRunner tweens)
    {
        Kill(ref sequence);
        sequence = tweens.Sequence();
        return sequence;
    }
}
