namespace OreExpress.Engine.Rendering;

/// <summary>
/// Fading copies of a renderer's materials at a few fixed opacities, made once: a fading object swaps its
/// material list instead of owning a copy, so every object at the same step still batches with its neighbours and
/// a fade allocates nothing. Step 0 is the source list itself (fully opaque); the last step is almost gone.
/// </summary>
public sealed class AlphaSteps
{
    private readonly Material[][] steps;

    public AlphaSteps(Material[] source, int count = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 2);
        steps = new Material[count][];
        steps[0] = source;
        for (var s = 1; s < count; s++)
        {
            var alpha = 1f - (float)s / count;
            steps[s] = Array.ConvertAll(source, m => new Material(m) { Name = m.Name + " fading", Color = m.Color.WithAlpha(m.Color.A * alpha) });
        }
    }

    public int Count => steps.Length;

    /// <summary>The materials for an opacity in [0, 1] (rounded to the nearest step, never below the last).</summary>
    public Material[] At(float opacity)
    {
        var s = (int)MathF.Round((1f - Math.Clamp(opacity, 0f, 1f)) * steps.Length);
        return steps[Math.Clamp(s, 0, steps.Length - 1)];
    }
}
