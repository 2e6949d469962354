using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Tweening;

namespace OreExpress.Hud;

/// <summary>Safe killing of tweens and sequences held in fields, and emission-colour tweens; main thread only.</summary>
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

    /// <summary>
    /// Tweens the material's "_EmissionColor" from its current value to <paramref name="color"/>, writing it on every
    /// update. Materials belong to no scene, so the runner that plays the tween is given.
    /// </summary>
    public static ColorTween DOEmmison(Material material, Color color, float duration, TweenRunner tweens)
    {
        var current = GetEmmisionColor(material);
        return tweens.To(() => current, v => current = v, color, duration)
            .WithTarget(material)
            .WhenUpdated(() => SetEmmisionColor(material, current));
    }

    public static Color GetEmmisionColor(Material material) => material.GetColor(Material.EmissionColorProperty);

    public static void SetEmmisionColor(Material material, Color color) => material.SetColor(Material.EmissionColorProperty, color);
}
