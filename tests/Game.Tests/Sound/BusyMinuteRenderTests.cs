using OreExpress.Engine.Audio;
using OreExpress.Engine.Resources;
using Xunit.Abstractions;

namespace OreExpress.Game.Tests.Sound;

/// <summary>
/// The busiest minute of play rendered offline with every volume at 100 %: the music and the rolling train under
/// ram bursts (rock and impact), ore pickups, coin showers at the recycler, a gate bump and the level fanfare.
/// </summary>
public sealed class BusyMinuteRenderTests(ITestOutputHelper output)
{
    private const float Seconds = 60f;

    private static readonly string[] Clips =
    [
        "music_loop_1", "train_tracks_loop", "gemget", "coin_collect", "level_complete",
        "Rocks 1", "Rocks 2", "Rocks 3", "Rocks 4", "Rocks 5", "Rocks 6", "Rocks 7", "Rocks 8",
        "kick_hard_impact_01", "kick_hard_impact_02", "kick_hard_impact_03", "kick_hard_impact_04",
        "kick_hard_impact_05", "kick_hard_impact_06", "kick_hard_impact_07", "kick_hard_impact_08",
    ];

    /// <summary>The minute's requests, as the game makes them (levels and pitches of the train, the level and the banner).</summary>
    private static IEnumerable<(float At, Action<Tavrio.HyperCasual.SoundManager> Play)> Script()
    {
        yield return (0f, m => m.PlayBgm("music_loop_1", -9f, true, 1.2f, 1f, 0.6f));
        yield return (0.3f, m => m.PlaySe("train_tracks_loop", -1f, true, false));
        for (var burst = 0; burst < 14; burst++)
        {
            var t = 2f + (burst * 3.5f);
            var rock = $"Rocks {1 + (burst % 8)}";
            var impact = $"kick_hard_impact_0{1 + ((burst * 3) % 8)}";
            var rockPitch = 0.9f + (0.015f * (burst % 13));
            // A ram: the rock breaks with an impact, then the ore hops into the wagons one piece after another.
            yield return (t, m => m.PlaySe(rock, 0f, false, true, rockPitch));
            yield return (t + 0.02f, m => m.PlaySe(impact, -1f, false, true, 2f - rockPitch));
            for (var piece = 0; piece < 6; piece++)
            {
                var pitch = 0.8f + (0.4f * (piece + 1) / 10f);
                yield return (t + 0.5f + (piece * 0.12f), m => m.PlaySe("gemget", 0f, false, true, pitch));
            }
        }
        foreach (var shower in new[] { 20f, 41f })
        {
            for (var coin = 0; coin < 25; coin++)
                yield return (shower + (coin * 0.06f), m => m.PlaySe("coin_collect"));
        }
        yield return (30.05f, m => m.PlaySe("kick_hard_impact_08", -1f, false, true, 0.9f)); // a gate bump
        yield return (51.4f, m => m.PlaySe("level_complete"));
        yield return (51.45f, m => m.PlaySe("Rocks 8", 0f, false, true, 0.9f));
    }

    private static float[] Render(bool limiter)
    {
        using var rig = new SoundRig(assetsRoot: ResourceStore.Default.Root);
        rig.Manager.Preload(Clips);
        Assert.True(rig.Host.RunUntil(() => !rig.Manager.IsAnyClipLoading(Clips), 5f));
        var mixer = rig.Audio.Mixer;
        mixer.Limiter.Enabled = limiter;
        var minute = new float[(int)(Seconds * mixer.SampleRate) * 2];
        mixer.Record(minute);
        var start = rig.Host.Clock.UnscaledTime;
        var script = Script().OrderBy(e => e.At).ToList();
        var next = 0;
        while (mixer.RecordedFrames * 2 < minute.Length)
        {
            var now = rig.Host.Clock.UnscaledTime - start;
            while (next < script.Count && script[next].At <= now)
                script[next++].Play(rig.Manager);
            rig.Host.Step();
        }
        Assert.Equal(script.Count, next);
        return minute;
    }

    private static (float Peak, float RmsDb, int AtFullScale) Measure(float[] samples)
    {
        double sum = 0;
        var peak = 0f;
        var full = 0;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            peak = MathF.Max(peak, a);
            sum += (double)s * s;
            if (a >= 0.9999f)
                full++;
        }
        return (peak, (float)(10 * Math.Log10(sum / samples.Length)), full);
    }

    [Fact]
    public void The_busiest_minute_never_reaches_full_scale_and_keeps_its_loudness()
    {
        var unlimited = Render(limiter: false);
        var limited = Render(limiter: true);
        var before = Measure(unlimited);
        var after = Measure(limited);
        output.WriteLine($"clamped only: peak {before.Peak:0.0000}, RMS {before.RmsDb:0.00} dBFS, {before.AtFullScale} samples at full scale");
        output.WriteLine($"limited:      peak {after.Peak:0.0000}, RMS {after.RmsDb:0.00} dBFS, {after.AtFullScale} samples at full scale");
        // For listening: ORE_EXPRESS_RENDER_DIR=/some/dir keeps both renders as WAV files.
        if (Environment.GetEnvironmentVariable("ORE_EXPRESS_RENDER_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            WavWriter.Write(Path.Combine(dir, "busy-minute-clamped.wav"), unlimited, 2, AudioMixer.DefaultSampleRate);
            WavWriter.Write(Path.Combine(dir, "busy-minute-limited.wav"), limited, 2, AudioMixer.DefaultSampleRate);
        }

        // Without the limiter the sum is clamped: the minute really is busy enough to clip.
        Assert.True(before.AtFullScale > 0, $"no clipping without the limiter (peak {before.Peak})");
        Assert.Equal(0, after.AtFullScale);
        Assert.True(after.Peak <= MathF.Pow(10f, MasterLimiter.DefaultCeilingDb / 20f) + 1e-4f, $"peak {after.Peak}");
        Assert.InRange(after.RmsDb, before.RmsDb - 1.5f, before.RmsDb + 0.01f);
    }
}
