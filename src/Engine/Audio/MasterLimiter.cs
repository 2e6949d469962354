namespace OreExpress.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter on the master bus: the mix is delayed by <see cref="LookAheadSeconds"/> and the gain
/// starts to fall that long before a peak would pass <see cref="CeilingDb"/>, so the peak comes out at the ceiling
/// with no hard clip and no click. The gain a frame needs is held as the minimum over the look-ahead window, let go
/// at most as fast as the release allows, and averaged over the window; each gain in that average has seen the
/// peak, so the peak never gets more than it may. Below the ceiling the mix passes unchanged (only delayed), so a
/// single hit that fits leaves the rest untouched. Stereo-linked; allocates nothing once made.
/// </summary>
public sealed class MasterLimiter
{
    public const float DefaultCeilingDb = -1f;
    public const float LookAheadSeconds = 0.005f;
    public const float ReleaseSeconds = 0.15f;

    private readonly int window;
    private readonly float[] delay;
    private readonly float[] box;
    private readonly long[] dequeIndex;
    private readonly float[] dequeValue;
    private readonly float releaseCoefficient;
    private float ceiling;
    private int delayPos;
    private int boxPos;
    private double boxSum;
    private int dequeHead;
    private int dequeCount;
    private long frame;
    private float held = 1f;

    public MasterLimiter(int sampleRate, float ceilingDb = DefaultCeilingDb)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        var lookAhead = Math.Max(1, (int)MathF.Round(LookAheadSeconds * sampleRate));
        window = lookAhead + 1;
        delay = new float[lookAhead * 2];
        box = new float[window];
        dequeIndex = new long[window];
        dequeValue = new float[window];
        releaseCoefficient = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        CeilingDb = ceilingDb;
        Reset();
    }

    /// <summary>The highest level that leaves the limiter, in dB relative to full scale (at most 0).</summary>
    public float CeilingDb
    {
        get => 20f * MathF.Log10(ceiling);
        set => ceiling = MathF.Pow(10f, Math.Min(0f, value) / 20f);
    }

    /// <summary>Off, the mix passes straight through (clamped to full scale by the mixer, as before the limiter).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames the limited mix lags its input.</summary>
    public int LatencyFrames => window - 1;

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float CurrentGain { get; private set; } = 1f;

    /// <summary>The lowest gain applied since the last <see cref="Reset"/>.</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Silence in the delay line and full gain, as after a device reset.</summary>
    public void Reset()
    {
        Array.Clear(delay);
        Array.Fill(box, 1f);
        boxSum = window;
        boxPos = 0;
        delayPos = 0;
        dequeHead = 0;
        dequeCount = 0;
        frame = 0;
        held = 1f;
        CurrentGain = 1f;
        LowestGain = 1f;
    }

    /// <summary>Limits interleaved stereo in place (left, right, ...).</summary>
    public void Process(Span<float> stereo)
    {
        if (!Enabled)
            return;
        var frames = stereo.Length / 2;
        var gain = CurrentGain;
        for (var i = 0; i < frames; i++)
        {
            var l = stereo[i * 2];
            var r = stereo[(i * 2) + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var needed = peak > ceiling ? ceiling / peak : 1f;

            // Sliding minimum of the needed gain over the window: a deque whose values rise from head to tail.
            if (dequeCount > 0 && frame - dequeIndex[dequeHead] >= window)
            {
                dequeHead = (dequeHead + 1) % window;
                dequeCount--;
            }
            while (dequeCount > 0 && dequeValue[(dequeHead + dequeCount - 1) % window] >= needed)
                dequeCount--;
            var tail = (dequeHead + dequeCount) % window;
            dequeIndex[tail] = frame;
            dequeValue[tail] = needed;
            dequeCount++;
            var least = dequeValue[dequeHead];

            held = MathF.Min(least, held + ((1f - held) * releaseCoefficient));
            boxSum += held - box[boxPos];
            box[boxPos] = held;
            boxPos = (boxPos + 1) % window;
            gain = (float)(boxSum / window);

            var dl = delay[delayPos * 2];
            var dr = delay[(delayPos * 2) + 1];
            delay[delayPos * 2] = l;
            delay[(delayPos * 2) + 1] = r;
            delayPos = (delayPos + 1) % (window - 1);
            stereo[i * 2] = dl * gain;
            stereo[(i * 2) + 1] = dr * gain;
            if (gain < LowestGain)
                LowestGain = gain;
            frame++;
        }
        CurrentGain = gain;
    }
}
