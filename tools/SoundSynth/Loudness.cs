namespace OreExpress.Tools.SoundSynth;

/// <summary>
/// Brings every clip to the same perceived loudness: the K-weighted level of its loudest 400 ms window
/// (momentary loudness, in LUFS) is set to <see cref="TargetLufs"/>, and peaks above the knee are rounded off so
/// nothing reaches <see cref="CeilingDb"/>. K-weighting matters here: a thud is mostly below 100 Hz, where the
/// ear is less sensitive than plain RMS suggests.
/// </summary>
internal static class Loudness
{
    public const double TargetLufs = -14;
    public const double CeilingDb = -1;
    private const double Knee = 0.6;

    /// <summary>Maximum momentary loudness (400 ms windows, 40 ms hop) after the two-stage K-weighting filter at 48 kHz.</summary>
    public static double MomentaryMaxLufs(float[] samples, int channels)
    {
        var weighted = new double[samples.Length];
        for (var c = 0; c < channels; c++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0, z1 = 0, z2 = 0;
            for (var i = c; i < samples.Length; i += channels)
            {
                var x = (double)samples[i];
                // Stage 1: high shelf (+4 dB above ~1.5 kHz), the head's effect.
                var y = (1.53512485958697 * x) - (2.69169618940638 * x1) + (1.19839281085285 * x2) + (1.69065929318241 * y1) - (0.73248077421585 * y2);
                x2 = x1;
                x1 = x;
                // Stage 2: high-pass near 38 Hz.
                var z = y - (2 * y1) + y2 + (1.99004745483398 * z1) - (0.99007225036621 * z2);
                y2 = y1;
                y1 = y;
                z2 = z1;
                z1 = z;
                weighted[i] = z;
            }
        }
        var window = (int)(0.4 * Dsp.Rate) * channels;
        var hop = (int)(0.04 * Dsp.Rate) * channels;
        var best = 0.0;
        for (var start = 0; start == 0 || start + window <= weighted.Length; start += hop)
        {
            var count = Math.Min(window, weighted.Length - start);
            var sum = 0.0;
            for (var i = start; i < start + count; i++)
                sum += weighted[i] * weighted[i];
            // Mean square per channel, summed over channels (both weighted 1), over the full window length.
            best = Math.Max(best, sum / (window / channels));
        }
        return -0.691 + (10 * Math.Log10(Math.Max(best, 1e-20)));
    }

    public static double WindowRms(float[] samples, int channels)
    {
        var window = (int)(0.3 * Dsp.Rate) * channels;
        if (samples.Length <= window)
            return Rms(samples, 0, samples.Length);
        var best = 0.0;
        var hop = Math.Max(channels, window / 10);
        for (var start = 0; start + window <= samples.Length; start += hop)
            best = Math.Max(best, Rms(samples, start, window));
        return best;
    }

    public static double Rms(float[] s, int start, int count)
    {
        var sum = 0.0;
        for (var i = start; i < start + count; i++)
            sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, count));
    }

    public static double Peak(float[] s)
    {
        var p = 0.0;
        foreach (var v in s)
            p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : -200;

    public static void Normalise(float[] samples, int channels)
    {
        // Limiting lowers the RMS a little, so converge in a few passes.
        var source = (float[])samples.Clone();
        var gain = Math.Pow(10, (TargetLufs - MomentaryMaxLufs(source, channels)) / 20);
        for (var pass = 0; pass < 6; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (float)SoftLimit(source[i] * gain);
            var error = TargetLufs - MomentaryMaxLufs(samples, channels);
            if (Math.Abs(error) < 0.05)
                break;
            gain *= Math.Pow(10, error / 20);
        }
    }

    private static double SoftLimit(double x)
    {
        var ceiling = Math.Pow(10, CeilingDb / 20);
        var a = Math.Abs(x);
        if (a <= Knee)
            return x;
        var room = ceiling - Knee;
        return Math.Sign(x) * (Knee + (room * Math.Tanh((a - Knee) / room)));
    }
}
