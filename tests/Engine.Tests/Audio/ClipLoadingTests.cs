/*
 * Loads real files through a headless host's resource store and checks the decoded clips. The
 * files go into a temporary folder that serves as the assets root, the requests are made by name
 * without extension, and one host step must complete them all.
 */
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Tests.Audio;

public sealed class ClipLoadingTests
{
    [Fact]
    public void The_resource_store_decodes_wav_and_ogg_clips_asynchronously()
    {
        // The random suffix keeps test runs that overlap out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "ore-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"), Path.Combine(root, "tone.ogg"));
            // 4800 mono frames at 48000 Hz last 0.1 s, the length checked below.
            WavWriter.Write(Path.Combine(root, "beep.wav"), new float[4800], 1, 48000);
            File.WriteAllBytes(Path.Combine(root, "broken.wav"), "RIFF...."u8.ToArray());
            var host = new HeadlessHost(assetsRoot: root);
            var ogg = host.Scene.Resources.LoadAsync("tone");
            var wav = host.Scene.Resources.LoadAsync("beep");
            var broken = host.Scene.Resources.LoadAsync("broken");
            Assert.False(ogg.IsDone);
            host.Step();

            var oggClip = Assert.IsType<AudioClip>(ogg.Asset);
            Assert.Equal((1, 48000), (oggClip.Channels, oggClip.SampleRate));
            Assert.InRange(oggClip.Length, 0.19f, 0.21f);
            Assert.InRange(oggClip.Samples.ToArray().Max(), 0.4f, 0.6f);
            Assert.Equal("AudioClip", wav.AssetTypeName);
            Assert.Equal(0.1f, ((AudioClip)wav.Asset!).Length, 4);
            // A file that can't be decoded still completes its request, with a null asset, so a
            // caller that waits for IsDone isn't left hanging.
            Assert.True(broken.IsDone);
            Assert.Null(broken.Asset);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
