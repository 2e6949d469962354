using OreExpress.Engine.Audio;
using OreExpress.Engine.Audio.Output;

namespace OreExpress.Engine.Tests.Audio;

/// <summary>The device path runs where a sound server exists (CI starts one with a null sink); elsewhere only the fallback is checked.</summary>
public sealed class AudioDeviceTests
{
    [Fact]
    public void The_device_opens_takes_the_mix_and_reopens_or_the_null_output_stands_in()
    {
        var output = AudioSystem.OpenDeviceOrNull();
        try
        {
            if (!output.IsDevice)
            {
                Assert.IsType<NullAudioOutput>(output);
                return;
            }
            Assert.IsType<RaylibAudioOutput>(output);
            var mixer = new AudioMixer(output.SampleRate);
            output.Pump(mixer, 1f / 60f);
            Assert.Equal(800, mixer.FramesMixed); // the mix follows the frame clock, not the device
            output.Reinitialise();
            output.Pump(mixer, 1f / 60f);
        }
        finally
        {
            output.Dispose();
        }
    }
}
