/*
 * Builds two stereo music loops sample by sample from small tables of notes. LoopOne and LoopTwo
 * each describe a song as data and pass it to Render. Render asks the instrument methods for one
 * mono buffer per hit or note, fades and pans it into a left and a right buffer, and interleaves
 * the two at the end. Instruments know only pitch and length; start time, gain and stereo position
 * belong to Render.
 */
using static OreExpress.Tools.SoundSynth.Dsp;

namespace OreExpress.Tools.SoundSynth;

/// <summary>
/// Cheerful four-bar music loops: drums, a bouncing bass, off-beat chord stabs and a lead melody.
/// Every note's tail wraps round to the start, so the loop is seamless. Output is interleaved stereo.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Both markers are skipped as notes, but only Hold lengthens the note before it; Rest ends it
    /// and leaves silence.
    /// </summary>
    private const int Rest = -1;
    private const int Hold = 0;

    /// <summary>
    /// Chords and Bass hold one entry per bar and need at least four. Melody holds one entry per
    /// eighth, so 32 fill the loop. Pitches are MIDI numbers.
    /// </summary>
    private sealed record Song(double Bpm, int[][] Chords, int[] Bass, int[] Melody, bool BellLead, uint Seed);

    public static float[] LoopOne() => Render(new Song(
        120,
        [[60, 64, 67], [57, 60, 64], [57, 60, 65], [55, 59, 62]],
        [36, 33, 41, 43],
        [76, 79, 84, 79, 76, Hold, 74, 76,
         72, Hold, 76, Hold, 81, 79, 76, Hold,
         77, 76, 74, 72, 69, Hold, 72, 74,
         74, Hold, 79, Hold, 77, 74, 71, Hold],
        false, 1));

    public static float[] LoopTwo() => Render(new Song(
        128,
        [[57, 60, 65], [58, 62, 65], [55, 58, 62], [55, 60, 64]],
        [41, 46, 43, 36],
        [72, 77, 81, 77, 84, Hold, 81, Rest,
         82, Hold, 81, 79, 77, Hold, 74, Rest,
         79, 82, 86, 82, 79, Hold, 77, 79,
         76, Hold, 79, Hold, 72, 74, 76, Rest],
        true, 2));

    /// <summary>
    /// MIDI 69 is 440 Hz and 12 steps double it, so 57 gives 220. Dividing by 12.0 keeps the
    /// fraction; integer division would turn 60 into 440 Hz.
    /// </summary>
    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static float[] Render(Song song)
    {
        var beat = 60 / song.Bpm;
        var eighth = beat / 2;
        // Four bars of four beats: at 120 BPM a beat is 0.5 s, so the loop lasts 8 s.
        var frames = At(beat * 16);
        var left = new float[frames];
        var right = new float[frames];
        var noise = new Noise(song.Seed);

        void Put(float[] mono, double at, float gain, double pan)
        {
            // Fades mono in place, over 50 ms or 30% of its length if that is shorter: a 60 ms hat
            // gets 18 ms. This stops a click where the buffer ends.
            FadeOut(mono, Math.Min(0.05, mono.Length * 0.3 / Rate));
            // Equal-power pan; pan -1 left … 1 right.
            var a = (pan + 1) * Math.PI / 4;
            MixInto(left, mono, At(at), (float)(gain * Math.Cos(a)), wrap: true);
            MixInto(right, mono, At(at), (float)(gain * Math.Sin(a)), wrap: true);
        }

        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * beat * 4;
            for (var b = 0; b < 4; b++)
            {
                var tb = t0 + (b * beat);
                if (b is 0 or 2)
                    Put(Kick(), tb, 0.9f, 0);
                else
                    Put(Snare(noise), tb, 0.5f, 0.05);
                Put(Hat(noise), tb + eighth, 0.22f, -0.3);
                Put(Hat(noise), tb, 0.12f, -0.3);
                Put(Chord(song.Chords[bar], eighth * 0.9), tb + eighth, 0.22f, b % 2 == 0 ? -0.4 : 0.4);
            }
            // Bass: root, root, fifth, octave over eighths.
            int[] steps = [0, 0, 7, 0, 12, 0, 7, 5];
            // Steps are semitones above the bar's root: in LoopOne's first bar, s = 4 plays 36 +
            // 12 = 48.
            for (var s = 0; s < 8; s++)
                Put(Bass(Hz(song.Bass[bar] + steps[s]), eighth * 0.85), t0 + (s * eighth), 0.55f, 0);
        }
        for (var i = 0; i < song.Melody.Length; i++)
        {
            var note = song.Melody[i];
            if (note is Rest or Hold)
                continue;
            var len = 1;
            // Counts the Hold entries after the note, stopping at the table's end. In LoopOne, 76
            // at index 4 has one Hold, so len is 2 and dur is 2 * 0.25 - 0.02 = 0.48 s.
            while (i + len < song.Melody.Length && song.Melody[i + len] == Hold)
                len++;
            var dur = (len * eighth) - 0.02;
            Put(song.BellLead ? Bell(Hz(note), dur) : Lead(Hz(note), dur), i * eighth, 0.32f, 0.2);
        }
        var o = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            o[i * 2] = left[i];
            o[(i * 2) + 1] = right[i];
        }
        return o;
    }

    private static float[] Kick()
    {
        var o = Buffer(0.3);
        double p = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            // The pitch falls from 160 Hz towards 50 Hz, so phase is summed in cycles per sample;
            // multiplying the current frequency by t would give the wrong pitch.
            p += (50 + (110 * Math.Exp(-t / 0.03))) / Rate;
            o[i] = (float)(Math.Sin(2 * Math.PI * p) * Env(t, 0.002, 0.09));
        }
        return o;
    }

    private static float[] Snare(Noise noise)
    {
        var o = Buffer(0.22);
        var bp = Biquad.BandPass(1900, 0.8);
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            o[i] = (float)((bp.Process(noise.Next()) * 1.3 * Env(t, 0.001, 0.06))
                + (Math.Sin(2 * Math.PI * 190 * t) * 0.5 * Env(t, 0.001, 0.04)));
        }
        return o;
    }

    private static float[] Hat(Noise noise)
    {
        var o = Buffer(0.06);
        var hp = Biquad.HighPass(7500);
        for (var i = 0; i < o.Length; i++)
            o[i] = (float)(hp.Process(noise.Next()) * Env(i / (double)Rate, 0.0005, 0.015));
        return o;
    }

    private static float[] Bass(double hz, double dur)
    {
        var o = Buffer(dur + 0.05);
        var lp = Biquad.LowPass(700);
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var v = (Triangle(hz * t) * 0.8) + (Saw(hz * t, 6) * 0.4);
            // Three factors: full level until dur and then a 15 ms decay, a pluck that settles
            // from 1 to 0.7, and a 3 ms attack that avoids a click. The extra 0.05 s of buffer
            // holds the decay.
            var env = (t < dur ? 1 : Math.Exp(-(t - dur) / 0.015)) * (0.7 + (0.3 * Math.Exp(-t / 0.08))) * Math.Min(1, t / 0.003);
            o[i] = (float)(lp.Process(v) * env);
        }
        return o;
    }

    /// <summary>
    /// Here dur sets only the buffer length, and so where the fade in Put falls; the envelope
    /// ignores it. Dividing by the note count keeps larger chords from getting louder, and notes
    /// must not be empty.
    /// </summary>
    private static float[] Chord(int[] notes, double dur)
    {
        var o = Buffer(dur + 0.1);
        var lp = Biquad.LowPass(2600);
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var v = 0.0;
            foreach (var n in notes)
                v += Saw(Hz(n) * t, 8);
            o[i] = (float)(lp.Process(v / notes.Length) * Env(t, 0.003, 0.09));
        }
        return o;
    }

    private static float[] Lead(double hz, double dur)
    {
        var o = Buffer(dur + 0.08);
        var lp = Biquad.LowPass(3500);
        double p = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            // Vibrato fades in on held notes.
            var vib = 1 + (0.006 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.25));
            // Vibrato changes the frequency at every sample, so phase is accumulated as in Kick.
            p += hz * vib / Rate;
            // Release starts from 0.8, the level the sustain settles to. The two meet smoothly
            // only when dur is several times 0.05 s; at 0.23 s the sustain has reached about
            // 0.802.
            var env = Math.Min(1, t / 0.01) * (t < dur ? 0.8 + (0.2 * Math.Exp(-t / 0.05)) : 0.8 * Math.Exp(-(t - dur) / 0.03));
            o[i] = (float)(lp.Process(Square(p, 9)) * env);
        }
        return o;
    }

    /// <summary>
    /// Sums the note with quieter partials one and two octaves up. The envelopes do not depend on
    /// dur, which only sets how long the bell may ring, with 0.35 s added.
    /// </summary>
    private static float[] Bell(double hz, double dur)
    {
        var o = Buffer(dur + 0.35);
        for (var i = 0; i < o.Length; i++)
        {
            var t = i / (double)Rate;
            var v = (Math.Sin(2 * Math.PI * hz * t) * Env(t, 0.002, 0.35))
                + (Math.Sin(2 * Math.PI * hz * 4 * t) * 0.25 * Env(t, 0.001, 0.05))
                + (Math.Sin(2 * Math.PI * hz * 2 * t) * 0.2 * Env(t, 0.002, 0.15));
            o[i] = (float)(v * 1.2);
        }
        return o;
    }
}
