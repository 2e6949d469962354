using OreExpress.Engine.Audio;

namespace OreExpress.Engine.Tests.Audio;

public sealed class MasterLimiterTests
{
    private const int Rate = 48000;
    private static readonly float Ceiling = MathF.Pow(10f, MasterLimiter.DefaultCeilingDb / 20f);

    private static float[] Stereo(int frames, Func<int, float> left, Func<int, float>? right = null)
    {
        var s = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            s[i * 2] = left(i);
            s[(i * 2) + 1] = (right ?? left)(i);
        }
        return s;
    }

    // In blocks the size the outputs ask for, gains frame by frame alongside.
    private static float[] Run(MasterLimiter limiter, float[] input, List<float>? gains = null)
    {
        var output = (float[])input.Clone();
        for (var f = 0; f < output.Length / 2; f += 1024)
        {
            var n = Math.Min(1024, (output.Length / 2) - f);
            if (gains == null)
            {
                limiter.Process(output.AsSpan(f * 2, n * 2));
                continue;
            }
            for (var i = 0; i < n; i++)
            {
                limiter.Process(output.AsSpan((f + i) * 2, 2));
                gains.Add(limiter.CurrentGain);
            }
        }
        return output;
    }

    [Fact]
    public void A_mix_below_the_ceiling_passes_unchanged_only_delayed_by_the_look_ahead()
    {
        var limiter = new MasterLimiter(Rate);
        var input = Stereo(Rate / 2, i => 0.8f * MathF.Sin(i * 0.05f), i => -0.5f * MathF.Sin(i * 0.031f));
        var output = Run(limiter, input);
        var lag = limiter.LatencyFrames;
        Assert.Equal(240, lag);
        for (var i = 0; i < lag * 2; i++)
            Assert.Equal(0f, output[i]);
        for (var i = lag * 2; i < output.Length; i++)
            Assert.Equal(input[i - (lag * 2)], output[i], 6);
        Assert.Equal(1f, limiter.LowestGain);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(2f)]
    [InlineData(8f)]
    public void A_loud_tone_comes_out_at_the_ceiling_without_a_sample_above_it(float amplitude)
    {
        var limiter = new MasterLimiter(Rate);
        var output = Run(limiter, Stereo(Rate, i => amplitude * MathF.Sin(i * 2 * MathF.PI * 220 / Rate), i => 0.3f));
        Assert.All(output, s => Assert.True(MathF.Abs(s) <= Ceiling + 1e-5f, $"{s}"));
        // Held near the ceiling, not squashed far below it.
        var settled = output.AsSpan(Rate).ToArray().Max(MathF.Abs);
        Assert.InRange(settled, Ceiling * 0.97f, Ceiling + 1e-5f);
    }

    [Fact]
    public void A_single_hit_is_met_smoothly_ahead_of_time_and_let_go_within_a_second_without_touching_the_rest()
    {
        var limiter = new MasterLimiter(Rate);
        var hitAt = Rate / 2;
        // A quiet bed with one 10 ms click at twice full scale.
        var input = Stereo(2 * Rate, i => (i >= hitAt && i < hitAt + 480 ? 2f : 0.2f) * MathF.Sin(i * 0.07f));
        var gains = new List<float>();
        var output = Run(limiter, input, gains);
        Assert.All(output, s => Assert.True(MathF.Abs(s) <= Ceiling + 1e-5f, $"{s}"));
        var lag = limiter.LatencyFrames;
        // Untouched until the look-ahead sees the hit; the gain falls over the look-ahead, never in one step.
        Assert.All(gains.Take(hitAt - 1), g => Assert.Equal(1f, g));
        var steepest = gains.Zip(gains.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(steepest <= 1.01f / lag, $"gain step {steepest}");
        Assert.InRange(limiter.LowestGain, (Ceiling / 2f) - 0.01f, (Ceiling / 2f) + 0.05f);
        // Let go: back within 0.1 dB of full gain a second after the hit, the bed passes as it came in.
        var after = hitAt + Rate;
        Assert.True(gains[after] > 0.989f, $"gain {gains[after]} a second later");
    }
}
