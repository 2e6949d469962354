using System.Numerics;

namespace OreExpress.Engine.Cameras;

/// <summary>
/// The running camera shakes of a scene and their clock. With <see cref="IgnoreClockRate"/> they play in real
/// time, so a hit-stop that slows the game clock does not slow the shake it started. The offset is the sum of the
/// shakes, each v · sin(2π f t) · (1 − t/d)², which starts at rest and dies out smoothly.
/// </summary>
public sealed class CameraImpulses
{
    private readonly List<Shake> shakes = [];

    public bool IgnoreClockRate { get; set; }

    /// <summary>The summed shake offset in view axes as of the last update.</summary>
    public Vector3 CurrentOffset { get; private set; }

    public int ActiveCount => shakes.Count;

    internal void Add(Vector3 velocity, float duration, float frequency)
    {
        if (duration > 0)
            shakes.Add(new Shake(velocity, 0, duration, frequency));
    }

    internal void Update(float dt, float unscaledDt)
    {
        var step = IgnoreClockRate ? unscaledDt : dt;
        var sum = Vector3.Zero;
        var write = 0;
        for (var i = 0; i < shakes.Count; i++)
        {
            var s = shakes[i] with { Time = shakes[i].Time + step };
            if (s.Time >= s.Duration)
                continue;
            var fade = 1f - s.Time / s.Duration;
            sum += s.Velocity * (MathF.Sin(2f * MathF.PI * s.Frequency * s.Time) * fade * fade);
            shakes[write++] = s;
        }
        shakes.RemoveRange(write, shakes.Count - write);
        CurrentOffset = sum;
    }

    public void Clear()
    {
        shakes.Clear();
        CurrentOffset = Vector3.Zero;
    }

    private readonly record struct Shake(Vector3 Velocity, float Time, float Duration, float Frequency);
}
