namespace OreExpress.Tools.SoundSynth;

/// <summary>
/// Brings every clip to the same short-term loudness: the RMS of its loudest 300 ms window is set to
/// <see cref="TargetDb"/>, and peaks above the knee are rounded off so nothing reaches <see cref="CeilingDb"/>.
/// </summary>
internal static class Loudness
{
    public const double TargetDb = -16;
    public const double CeilingDb = -1;
    private const double Knee = 0.6;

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
        var gain = Math.Pow(10, TargetDb / 20) / Math.Max(1e-9, WindowRms(source, channels));
        for (var pass = 0; pass < 6; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (float)SoftLimit(source[i] * gain);
            var error = TargetDb - Db(WindowRms(samples, channels));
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
