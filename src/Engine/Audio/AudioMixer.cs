namespace OreExpress.Engine.Audio;

/// <summary>
/// Sums every playing source into one interleaved stereo float stream at <see cref="SampleRate"/>.
/// Runs on the main thread (outputs are pumped from the frame loop), so sources need no locking.
/// Resampling is linear; a volume change ramps over one buffer so fades do not click; the sum goes through the
/// master bus's <see cref="Limiter"/> (and a clamp to full scale behind it). Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 48000;

    private readonly List<AudioSource> sources = [];
    private float[]? recording;
    private int recorded;
    private bool skippedSound;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        SampleRate = sampleRate;
        Limiter = new MasterLimiter(sampleRate);
    }

    /// <summary>The master bus's peak limiter: busy moments come out at its ceiling instead of clipping.</summary>
    public MasterLimiter Limiter { get; }

    /// <summary>Interleaved stereo frames copied into the recording so far.</summary>
    public int RecordedFrames => recorded / 2;

    /// <summary>
    /// Copies what the mixer puts out, as the output receives it, into <paramref name="into"/> until it is full (for
    /// tests and for ears); none stops the recording.
    /// </summary>
    public void Record(float[]? into)
    {
        recording = into;
        recorded = 0;
    }

    public int SampleRate { get; }

    /// <summary>Whether a recording is still taking what the mixer puts out.</summary>
    public bool IsRecording => recording != null && recorded < recording.Length;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Sample frames mixed since creation.</summary>
    public long FramesMixed { get; private set; }

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source))
            sources.Add(source);
    }

    internal void Remove(AudioSource source) => sources.Remove(source);

    /// <summary>Stops every source, as an output device reset does.</summary>
    public void StopAll()
    {
        foreach (var s in sources)
            s.Stop();
        Limiter.Reset();
    }

    /// <summary>Overwrites <paramref name="stereo"/> (left, right, ...) with the next frames of the mix.</summary>
    public void Mix(Span<float> stereo)
    {
        if (skippedSound)
        {
            skippedSound = false;
            Limiter.Reset();
        }
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsPlaying)
                MixSource(s, stereo, frames);
        }
        Limiter.Process(stereo);
        for (var i = 0; i < stereo.Length; i++)
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        if (recording != null && recorded < recording.Length)
        {
            var n = Math.Min(recording.Length - recorded, stereo.Length);
            stereo[..n].CopyTo(recording.AsSpan(recorded));
            recorded += n;
        }
        FramesMixed += frames;
    }

    /// <summary>
    /// Moves the playing sources on by <paramref name="frames"/> exactly as <see cref="Mix"/> would (each ends and loops
    /// at the same sample) without summing them: for an output that throws the mix away. The limiter is not fed, so
    /// the next <see cref="Mix"/> after sound went by this way starts it afresh, as after a device reset.
    /// </summary>
    public void Advance(int frames)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsPlaying)
            {
                Step(s, frames, default(Skip), default);
                skippedSound = true;
            }
        }
        FramesMixed += frames;
    }

    private void MixSource(AudioSource s, Span<float> output, int frames)
    {
        var clip = s.Clip;
        if (clip == null || clip.IsReleased || clip.Frames == 0)
        {
            s.Stop();
            return;
        }
        var target = s.Volume;
        var gain = s.MixedGain < 0 ? target : s.MixedGain;
        var sum = new Sum(clip.Samples, clip.Frames, s.Loop, clip.Channels == 2, gain, (target - gain) / frames);
        Step(s, frames, sum, output);
    }

    // One walk through a source's samples for both mixing and skipping, so a skipped source ends and loops on the
    // very sample a mixed one does; the sink is a struct, so the skipping walk compiles without the summing.
    private void Step<TSink>(AudioSource s, int frames, TSink sink, Span<float> output)
        where TSink : struct, ISampleSink, allows ref struct
    {
        var clip = s.Clip;
        if (clip == null || clip.IsReleased || clip.Frames == 0)
        {
            s.Stop();
            return;
        }
        var length = clip.Frames;
        var step = s.Pitch * (double)clip.SampleRate / SampleRate;
        var pos = s.Position;
        var loop = s.Loop;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    s.Stop();
                    s.MixedGain = -1f;
                    return;
                }
                pos %= length;
            }
            sink.Add(output, i, pos);
            pos += step;
        }
        s.Position = pos;
        s.MixedGain = s.Volume;
    }

    private interface ISampleSink
    {
        void Add(Span<float> output, int frame, double pos);
    }

    private struct Skip : ISampleSink
    {
        public readonly void Add(Span<float> output, int frame, double pos)
        {
        }
    }

    // Linear interpolation between neighbouring samples, the gain ramping from the last mix's to the source's volume.
    private ref struct Sum(ReadOnlySpan<float> samples, int length, bool loop, bool stereo, float gain, float gainStep) : ISampleSink
    {
        private readonly ReadOnlySpan<float> data = samples;
        private float gain = gain;

        public void Add(Span<float> output, int frame, double pos)
        {
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= length)
                i1 = loop ? 0 : i0;
            gain += gainStep;
            if (stereo)
            {
                var l0 = data[i0 * 2];
                var r0 = data[(i0 * 2) + 1];
                output[frame * 2] += (l0 + ((data[i1 * 2] - l0) * frac)) * gain;
                output[(frame * 2) + 1] += (r0 + ((data[(i1 * 2) + 1] - r0) * frac)) * gain;
            }
            else
            {
                var v0 = data[i0];
                var v = (v0 + ((data[i1] - v0) * frac)) * gain;
                output[frame * 2] += v;
                output[(frame * 2) + 1] += v;
            }
        }
    }
}
