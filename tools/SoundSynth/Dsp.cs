/*
 * Supplies the signal-processing pieces from which the sound effects are built, sample by sample.
 * Callers turn seconds into sample counts, advance a phase measured in cycles, shape oscillators
 * or noise with an envelope and add the result to a float buffer. Noise and Biquad carry state
 * from one call to the next, so each voice needs its own instance, fed in sample order.
 */
namespace OreExpress.Tools.SoundSynth;

/// <summary>Small building blocks: a seeded noise source, biquad filters, envelopes and oscillators.</summary>
internal static class Dsp
{
    /// <summary>
    /// The K-weighting coefficients in Loudness hold for 48 kHz, so they must change along with
    /// this rate.
    /// </summary>
    public const int Rate = 48000;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Band-limited-enough sawtooth from a few harmonics (no aliasing at our pitches).</summary>
    public static double Saw(double phase, int harmonics)
    {
        // Partials weighted 1/h approach a falling ramp with a peak of π/2, which 0.55 brings to
        // about 0.86 before ripple.
        var v = 0.0;
        for (var h = 1; h <= harmonics; h++)
            v += Math.Sin(2 * Math.PI * h * phase) / h;
        return v * 0.55;
    }

    public static double Square(double phase, int harmonics)
    {
        var v = 0.0;
        // The limit is the highest harmonic number, not a count: 7 sums harmonics 1, 3, 5 and 7.
        for (var h = 1; h <= harmonics; h += 2)
            v += Math.Sin(2 * Math.PI * h * phase) / h;
        return v * 0.8;
    }

    public static double Triangle(double phase)
    {
        // Floor wraps negative phases too. The wave starts at -1, crosses 0 at a quarter cycle and
        // peaks at a half.
        var p = phase - Math.Floor(phase);
        return p < 0.5 ? (4 * p) - 1 : 3 - (4 * p);
    }

    /// <summary>Attack–hold–exponential release envelope, time in seconds.</summary>
    public static double Env(double t, double attack, double decay)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return t / attack;
        // Release begins as soon as the attack ends, and decay is a time constant: the level is
        // about 0.37 after that many seconds.
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Raised-cosine fade over the last <paramref name="seconds"/> of every channel, so a cut tail does not click.</summary>
    public static void FadeOut(float[] samples, double seconds, int channels = 1)
    {
        var frames = samples.Length / channels;
        var n = Math.Min(frames, At(seconds));
        for (var i = 0; i < n; i++)
        {
            // Using i + 1 makes the last frame exactly silent; with n = 4 the gains are about
            // 0.85, 0.5, 0.15 and 0.
            var g = (float)(0.5 + (0.5 * Math.Cos(Math.PI * (i + 1) / n)));
            for (var c = 0; c < channels; c++)
                samples[((frames - n + i) * channels) + c] *= g;
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a frame offset, wrapping for loops.</summary>
    public static void MixInto(float[] dst, float[] src, int offset, float gain = 1f, bool wrap = false)
    {
        for (var i = 0; i < src.Length; i++)
        {
            // The offset counts array elements. With wrap, a 10-element target and offset 8,
            // source element 3 lands at index 1.
            var j = offset + i;
            if (wrap)
                j %= dst.Length;
            else if (j >= dst.Length)
                break;
            dst[j] += src[i] * gain;
        }
    }
}

/// <summary>xorshift noise: the same seed gives the same sound on every machine.</summary>
internal sealed class Noise(uint seed)
{
    /// <summary>
    /// Xorshift can never leave zero, so a zero seed is replaced.
    /// </summary>
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (double)uint.MaxValue * 2) - 1;
    }

    /// <summary>
    /// Each call uses up one draw, so an added or reordered call changes the values that follow.
    /// </summary>
    public double Range(double a, double b) => a + ((Next() + 1) * 0.5 * (b - a));
}

/// <summary>RBJ biquad (direct form I).</summary>
internal sealed class Biquad
{
    private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(double freq, double q = 0.707) => new Biquad().Set(0, freq, q);

    public static Biquad HighPass(double freq, double q = 0.707) => new Biquad().Set(1, freq, q);

    public static Biquad BandPass(double freq, double q) => new Biquad().Set(2, freq, q);

    public Biquad Set(int kind, double freq, double q)
    {
        // Clamping to 10–23900 Hz keeps w strictly between 0 and π, so alpha stays positive for a
        // positive q.
        var w = 2 * Math.PI * Math.Clamp(freq, 10, (Dsp.Rate / 2) - 100) / Dsp.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double nb0, nb1, nb2;
        switch (kind)
        {
            case 0:
                nb0 = (1 - cos) / 2;
                nb1 = 1 - cos;
                nb2 = nb0;
                break;
            case 1:
                nb0 = (1 + cos) / 2;
                nb1 = -(1 + cos);
                nb2 = nb0;
                break;
            default:
                nb0 = alpha;
                nb1 = 0;
                nb2 = -alpha;
                break;
        }
        var a0 = 1 + alpha;
        // Dividing by a0 here spares Process that term. The sample history is left alone, so a
        // running filter can be retuned.
        b0 = nb0 / a0;
        b1 = nb1 / a0;
        b2 = nb2 / a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
        return this;
    }

    public double Process(double x)
    {
        var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        // The older sample must be shifted first, or both history slots would hold the newest one.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
