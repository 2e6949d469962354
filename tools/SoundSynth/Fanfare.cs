using static OreExpress.Tools.SoundSynth.Dsp;

namespace OreExpress.Tools.SoundSynth;

/// <summary>
/// The level-complete fanfare: a brassy triplet pick-up (G4 C5 E5), a held C major chord over a rising G5–C6
/// top note, and a cymbal-like shimmer under the last chord. About 2.2 s, mono.
/// </summary>
internal static class Fanfare
{
    public static float[] Make()
    {
        var o = Buffer(2.3);
        const double step = 0.11;
        Brass(o, 0.00, 392.0, 0.09);
        Brass(o, step, 523.3, 0.09);
        Brass(o, 2 * step, 659.3, 0.09);
        Brass(o, 3 * step, 784.0, 0.30);
        // The last chord: root, third and fifth under the top note, all held.
        var chord = 3 * step + 0.34;
        foreach (var hz in new[] { 261.6, 329.6, 392.0 })
            Brass(o, chord, hz, 1.1, 0.45);
        Brass(o, chord, 1046.5, 1.1, 0.8);
        Shimmer(o, chord, 1.2);
        return o;
    }

    // A saw through a low-pass that opens with the attack, like a trumpet's bright bloom.
    private static void Brass(float[] o, double start, double hz, double length, double gain = 0.7)
    {
        var s = At(start);
        var lp = Biquad.LowPass(1800);
        double p = 0;
        for (var i = 0; s + i < o.Length; i++)
        {
            var t = i / (double)Rate;
            if (t > length + 0.25)
                break;
            var vib = 1 + (0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, t / 0.3));
            p += hz * vib / Rate;
            var attack = Math.Min(1, t / 0.025);
            var body = t < length ? 0.75 + (0.25 * Math.Exp(-t / 0.08)) : 0.75 * Math.Exp(-(t - length) / 0.07);
            o[s + i] += (float)(lp.Process(Saw(p, 12)) * attack * body * gain);
        }
    }

    private static void Shimmer(float[] o, double start, double length)
    {
        var noise = new Noise(31);
        var hp = Biquad.HighPass(6000);
        var s = At(start);
        for (var i = 0; s + i < o.Length && i < At(length); i++)
        {
            var t = i / (double)Rate;
            o[s + i] += (float)(hp.Process(noise.Next()) * 0.18 * Env(t, 0.004, 0.45));
        }
    }
}
