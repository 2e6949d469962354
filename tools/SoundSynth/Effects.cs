using static OreExpress.Tools.SoundSynth.Dsp;

namespace OreExpress.Tools.SoundSynth;

/// <summary>The game's sound effects, each built from oscillators, filtered noise and envelopes.</summary>
internal static class Effects
{
    /// <summary>A toy-train horn: two reedy tones a minor third apart, a short toot then a long one.</summary>
    public static float[] TrainHorn()
    {
        var o = Buffer(1.25);
        Blast(o, 0.00, 0.22, 1);
        Blast(o, 0.32, 0.80, 2);
        return o;

        static void Blast(float[] o, double start, double length, uint seed)
        {
            var noise = new Noise(seed);
            var body = Biquad.BandPass(1100, 0.9);
            var low = Biquad.LowPass(3200);
            double p1 = 0, p2 = 0, p3 = 0;
            var n = At(length + 0.15);
            var s0 = At(start);
            for (var i = 0; i < n && s0 + i < o.Length; i++)
            {
                var t = i / (double)Rate;
                // Pitch sags in at the start like air filling the reed, with a faint wobble.
                var bend = 1 - (0.035 * Math.Exp(-t / 0.03)) + (0.004 * Math.Sin(2 * Math.PI * 5.5 * t));
                p1 += 392.0 * bend / Rate;
                p2 += 466.2 * bend / Rate;
                p3 += 196.0 * bend / Rate;
                var tone = Saw(p1, 14) + (0.9 * Saw(p2, 12)) + (0.25 * Saw(p3, 10));
                var breath = noise.Next() * 0.05;
                var v = low.Process((0.6 * tone) + (1.4 * body.Process(tone + breath)));
                var amp = t < 0.025 ? t / 0.025 : t < length ? 1 : Math.Exp(-(t - length) / 0.04);
                o[s0 + i] += (float)(v * amp);
            }
        }
    }

    /// <summary>Rolling wheels over rail joints: a rumble bed and clickety-clack pairs, seamless over 1.6 s.</summary>
    public static float[] TrainTracksLoop()
    {
        var o = Buffer(1.6);
        var noise = new Noise(7);
        var lp = Biquad.LowPass(180, 0.8);
        var hum = Biquad.BandPass(95, 2.0);
        var bed = new double[o.Length];
        for (var i = 0; i < bed.Length; i++)
            bed[i] = noise.Next();
        // Filter the same noise twice and keep the second pass, so the filters' state at the end flows into the start.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < o.Length; i++)
            {
                var n = bed[i];
                var v = (lp.Process(n) * 1.6) + (hum.Process(n) * 0.8);
                if (pass == 1)
                    o[i] = (float)(v * 0.35);
            }
        }
        double[] hits = [0.00, 0.11, 0.80, 0.91];
        for (var h = 0; h < hits.Length; h++)
            MixInto(o, Clack((uint)(11 + h), h % 2 == 0 ? 1.0 : 0.8), At(hits[h]), 1f, wrap: true);
        return o;

        static float[] Clack(uint seed, double strength)
        {
            var c = Buffer(0.18);
            var noise = new Noise(seed);
            var metal = Biquad.BandPass(2300, 6);
            var metal2 = Biquad.BandPass(3700, 8);
            var thud = Biquad.LowPass(300);
            double phase = 0;
            for (var i = 0; i < c.Length; i++)
            {
                var t = i / (double)Rate;
                var n = noise.Next();
                phase += (130 - (50 * t / 0.18)) / Rate;
                var v = (metal.Process(n) * 3.0 * Env(t, 0.001, 0.018))
                    + (metal2.Process(n) * 2.0 * Env(t, 0.001, 0.012))
                    + (thud.Process(n) * 1.5 * Env(t, 0.002, 0.03))
                    + (Math.Sin(2 * Math.PI * phase) * 0.9 * Env(t, 0.002, 0.04));
                c[i] = (float)(v * strength);
            }
            return c;
        }
    }

    /// <summary>A rock hit: a crack of band-passed noise, a few debris grains, and a low knock. Index 1–8 varies it.</summary>
    public static float[] Rock(int index)
    {
        var r = new Noise((uint)(100 + index));
        var centre = 350 + (index * 130) + r.Range(-40, 40);
        var decay = 0.05 + (0.02 * ((index * 5) % 8));
        var length = 0.2 + (decay * 4);
        var o = Buffer(length);
        var noise = new Noise((uint)(200 + index));
        var crack = Biquad.BandPass(centre, 1.2);
        var grit = Biquad.HighPass(2500);
        var knock = Biquad.LowPass(centre * 0.35);
        var body = Biquad.BandPass(centre * 0.5, 3);
        var tone = Biquad.LowPass(5000);
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            var v = (crack.Process(n) * 2.2 * Env(t, 0.001, decay))
                + (grit.Process(n) * 0.25 * Env(t, 0.0005, decay * 0.2))
                + (knock.Process(n) * 2.5 * Env(t, 0.002, decay * 0.8))
                + (body.Process(n) * 2.0 * Env(t, 0.003, decay * 1.4));
            o[i] = (float)tone.Process(v);
        }
        // Debris: small chips landing just after the hit.
        var grains = 3 + (index % 4);
        for (var g = 0; g < grains; g++)
        {
            var at = r.Range(0.03, 0.09 + (decay * 2));
            var f = r.Range(1200, 3500);
            var bp = Biquad.BandPass(f, 2.5);
            var gn = new Noise((uint)(300 + (index * 16) + g));
            var amp = r.Range(0.25, 0.6);
            var s = At(at);
            for (var i = 0; i < At(0.03) && s + i < o.Length; i++)
                o[s + i] += (float)(bp.Process(gn.Next()) * amp * Env(i / (double)Rate, 0.0005, 0.006));
        }
        return o;
    }

    /// <summary>A heavy thud: a falling sine punch, a click and a low noise body with a touch of drive. Index 1–8 varies it.</summary>
    public static float[] Impact(int index)
    {
        var r = new Noise((uint)(400 + index));
        var startHz = 120 + (index * 12) + r.Range(-8, 8);
        var endHz = 38 + ((index % 4) * 5);
        var decay = 0.12 + (0.025 * ((index * 3) % 8));
        var o = Buffer(0.2 + (decay * 4));
        var noise = new Noise((uint)(500 + index));
        var body = Biquad.LowPass(420 + (index * 30));
        var click = Biquad.BandPass(2200 + (index * 150), 1.5);
        double phase = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var f = endHz + ((startHz - endHz) * Math.Exp(-t / 0.045));
            phase += f / Rate;
            var n = noise.Next();
            var v = (Math.Sin(2 * Math.PI * phase) * 1.4 * Env(t, 0.002, decay))
                + (body.Process(n) * 1.6 * Env(t, 0.001, decay * 0.5))
                + (click.Process(n) * 0.9 * Env(t, 0.0003, 0.006));
            o[i] = (float)Math.Tanh(v * 0.7);
        }
        return o;
    }

    /// <summary>A bright pickup chime: two quick rising bell notes with inharmonic partials.</summary>
    public static float[] GemGet()
    {
        var o = Buffer(0.9);
        Bell(o, 0.00, 1318.5, 0.16);
        Bell(o, 0.07, 1975.5, 0.30);
        return o;
    }

    /// <summary>A coin jingle: a two-note "ka-ching" and a shimmer of small metal rings.</summary>
    public static float[] CoinCollect()
    {
        var o = Buffer(0.75);
        var s2 = At(0.075);
        double p = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var f = i < s2 ? 987.8 : 1318.5;
            p += f / Rate;
            var env = i < s2 ? Env(t, 0.002, 0.2) : Env(t - 0.075, 0.002, 0.16);
            o[i] += (float)(Square(p, 7) * 0.35 * env);
        }
        var r = new Noise(77);
        for (var k = 0; k < 6; k++)
            Bell(o, 0.075 + (k * 0.035), r.Range(3000, 5200), 0.08, 0.18);
        return o;
    }

    private static void Bell(float[] o, double start, double hz, double decay, double gain = 0.5)
    {
        double[] ratios = [1, 2.0, 2.76, 5.40];
        double[] amps = [1, 0.3, 0.25, 0.08];
        var s = At(start);
        for (var i = 0; s + i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var v = 0.0;
            for (var k = 0; k < ratios.Length; k++)
            {
                // Partials above 12 kHz only add hiss (or fold over Nyquist); leave them out.
                if (hz * ratios[k] > 12000)
                    continue;
                v += Math.Sin(2 * Math.PI * hz * ratios[k] * t) * amps[k] * Env(t, 0.0015, decay / (1 + k));
            }
            o[s + i] += (float)(v * gain);
        }
    }
}
