/*
 * Plays the train horn from the real game assets, renders the mix to a WAV file without a sound
 * device and measures the level of the result. It guards the whole path from the asset through the
 * mixer to the file.
 */
using OreExpress.Engine.Audio;
using OreExpress.Engine.Resources;

namespace OreExpress.Game.Tests.Sound;

public sealed class HornRenderTests
{
    [Fact]
    public void An_offline_render_of_the_train_horn_is_neither_silent_nor_clipping()
    {
        using var rig = new SoundRig(assetsRoot: ResourceStore.Default.Root);
        Assert.Equal(0, rig.Manager.PlaySe("train_horn"));
        // The request only reserves a channel. The clip is loaded and started by the next frame,
        // which must pass before rendering.
        rig.Host.Step();
        Assert.True(rig.Manager.SeChannels[0].Playing);

        var path = Path.Combine(Path.GetTempPath(), $"train_horn-{Guid.NewGuid():N}.wav");
        try
        {
            rig.Audio.RenderToWav(path, 1.3f);
            var mix = WavDecoder.Decode(File.ReadAllBytes(path), "render");
            Assert.Equal(2, mix.Channels);
            Assert.InRange(mix.Length, 1.29f, 1.31f);
            var samples = mix.Samples.ToArray();
            var peak = samples.Max(MathF.Abs);
            var rms = MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);
            // A peak at full scale would point to clipping, hence the limit just under 1.
            Assert.InRange(peak, 0.2f, 0.99f);
            // A lone click could reach the peak range, so the average energy must show a sustained
            // sound as well.
            Assert.True(rms > 0.05f, $"RMS {rms}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
