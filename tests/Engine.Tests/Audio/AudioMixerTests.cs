/*
 * Checks how sources are mixed: clip length against pitch and rate, summing and limiting, volume
 * ramps, looping and stopping, and that the null output agrees with real mixing. The tests take a
 * fresh host from Rig and play Constant clips through Source, so the expected samples follow from
 * simple arithmetic. Time then advances either by pulling samples straight from the mixer or by
 * stepping the host, whose output drives the same sources. Mixed buffers are interleaved stereo,
 * so a frame number is half a sample index.
 */
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    // The sum itself, sample for sample: the master limiter (which delays the mix by its look-ahead) is off
    // unless a test asks for it.
    private static (HeadlessHost Host, AudioSystem Audio) Rig(bool limiter = false)
    {
        var host = new HeadlessHost();
        host.Audio.Mixer.Limiter.Enabled = limiter;
        return (host, host.Audio);
    }

    private static AudioClip Constant(float value, int frames, int rate = 48000) =>
        new("c", Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    /// <summary>
    /// Puts the source on an object of its own and does not start it; the caller decides when to
    /// call Play.
    /// </summary>
    private static AudioSource Source(HeadlessHost host, AudioClip clip, float volume = 1, float pitch = 1, bool loop = false)
    {
        var s = host.Scene.CreateObject("s").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The clip has as many frames as its rate, so it lasts 1 / pitch seconds: pitch 0.5 gives 2 s,
    /// which still ends inside the 2.5 s render.
    /// </summary>
    [Theory]
    [InlineData(1f, 48000, 1.0f)]
    [InlineData(2f, 48000, 0.5f)]
    [InlineData(0.5f, 48000, 2.0f)]
    [InlineData(1f, 24000, 1.0f)] // a clip at half the rate is resampled, not played fast
    public void Pitch_and_clip_rate_set_how_long_a_clip_plays(float pitch, int rate, float seconds)
    {
        var (host, audio) = Rig();
        var source = Source(host, Constant(0.1f, rate, rate), pitch: pitch);
        source.Play();
        var rendered = OfflineRender.Render(audio.Mixer, 2.5f);
        // The clip is a non-zero constant, so the last non-zero sample marks its end; halving the
        // index turns it into a frame.
        var last = Array.FindLastIndex(rendered, v => v != 0) / 2;
        Assert.InRange(last / 48000f, seconds - 0.001f, seconds + 0.001f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Sources_sum_with_their_volumes_and_a_sum_past_full_scale_is_limited_or_at_least_clamped()
    {
        foreach (var limiter in new[] { false, true })
        {
            var (host, audio) = Rig(limiter);
            Source(host, Constant(0.5f, 48000), volume: 0.5f).Play();
            Source(host, Constant(0.2f, 48000)).Play();
            // The limiter delays the mix, so its first frames do not yet carry the new sum and are
            // skipped, two samples to a frame.
            var lag = limiter ? audio.Mixer.Limiter.LatencyFrames : 0;
            var mixed = OfflineRender.Render(audio.Mixer, 0.1f);
            // 0.5 * 0.5 + 0.2 = 0.45, below the ceiling, so both passes of the loop expect the
            // same value.
            Assert.All(mixed.Skip(lag * 2), v => Assert.Equal(0.45f, v, 5));

            // The first two sources are still playing, so the sum becomes 0.45 + 0.9 = 1.35, past
            // full scale.
            Source(host, Constant(0.9f, 48000)).Play();
            var loud = OfflineRender.Render(audio.Mixer, 0.1f).Skip(lag * 2).ToArray();
            var ceiling = MathF.Pow(10f, MasterLimiter.DefaultCeilingDb / 20f);
            Assert.All(loud, v => Assert.True(v <= (limiter ? ceiling + 1e-5f : 1f), $"{v}"));
            Assert.Equal(limiter ? ceiling : 1f, loud[^1], 4);
        }
    }

    [Fact]
    public void A_volume_change_ramps_over_one_buffer_instead_of_jumping()
    {
        var (host, audio) = Rig();
        var s = Source(host, Constant(1f, 48000));
        s.Play();
        var buffer = new float[256 * 2];
        // This first mix runs at volume 1, which gives the next one a level to ramp down from.
        audio.Mixer.Mix(buffer);
        s.Volume = 0f;
        audio.Mixer.Mix(buffer);
        Assert.True(buffer[0] > 0.99f);
        Assert.Equal(0f, buffer[^1], 5);
        // Sample 256 is the left channel of frame 128 of 256, halfway down the ramp, so about 0.5.
        Assert.True(buffer[256] is > 0.4f and < 0.6f);
    }

    [Fact]
    public void A_loop_wraps_and_keeps_its_position_while_the_null_output_runs_in_real_time()
    {
        var (host, _) = Rig();
        var s = Source(host, Constant(0.1f, 24000), loop: true); // 0.5 s
        s.Play();
        host.RunFor(1.2f);
        Assert.True(s.IsPlaying);
        // 1.2 s is two full turns of the 0.5 s clip plus 0.2 s.
        Assert.InRange(s.Time, 0.19f, 0.21f);

        s.Time = 0.4f;
        Assert.Equal(0.4f, s.Time, 4);
        s.Stop();
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_released_clip_stops_its_sources_and_a_reset_stops_every_source()
    {
        var (host, audio) = Rig();
        var clip = Constant(0.1f, 48000);
        var a = Source(host, clip, loop: true);
        // This clip has the same samples but is a separate object, so releasing the other must not
        // stop it.
        var b = Source(host, Constant(0.1f, 48000), loop: true);
        a.Play();
        b.Play();
        host.RunFrames(2);
        clip.Release();
        host.Step();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        audio.ResetOutput();
        Assert.False(b.IsPlaying);
    }

    // The headless host's output sums nothing unless recording; its sources must still end and loop on the same sample.
    [Fact]
    public void Sources_run_by_the_null_output_end_and_loop_exactly_as_mixed_ones()
    {
        var runs = new List<(float Time, bool Playing)[]>();
        foreach (var recording in new[] { false, true })
        {
            var (host, audio) = Rig();
            var sources = new[]
            {
                Source(host, Constant(0.1f, 1000, 44100), pitch: 1.37f),
                Source(host, Constant(0.1f, 700, 22050), pitch: 0.91f, loop: true),
                Source(host, Constant(0.1f, 48000), volume: 0.3f),
            };
            foreach (var s in sources)
                s.Play();
            // Recording makes the output really sum; the buffer holds two seconds of stereo at
            // 48000 Hz.
            if (recording)
                audio.Mixer.Record(new float[48000 * 4]);
            var seen = new List<(float, bool)>();
            for (var frame = 0; frame < 90; frame++)
            {
                host.Step();
                seen.AddRange(sources.Select(s => (s.Time, s.IsPlaying)));
            }
            Assert.Equal(recording, audio.Mixer.RecordedFrames > 0);
            runs.Add([.. seen]);
        }
        // Times are compared exactly, entry by entry, so a drift of one sample in either run would
        // fail.
        Assert.Equal(runs[1], runs[0]);
        // Guards against a run too short for any source to end, which would leave the ending
        // untested.
        Assert.Contains(runs[0], r => !r.Playing);
    }
}
