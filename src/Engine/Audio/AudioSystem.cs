using OreExpress.Engine.Audio.Output;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Audio;

/// <summary>
/// The scene's audio: owns the mixer and pumps the output once per frame on the unscaled clock (a hit-stop does
/// not slow sound). Every resource store decodes clips (see <see cref="AudioClipLoaders"/>).
/// </summary>
public sealed class AudioSystem : ISceneSystem, IDisposable
{
    public int Order => SystemOrder.Audio;

    private readonly Scene scene;

    public AudioSystem(Scene scene, IAudioOutput output)
    {
        this.scene = scene;
        Output = output;
        Mixer = new AudioMixer(output.SampleRate);
    }

    /// <summary>Opens the default device, or the null output (one warning) when none can be opened.</summary>
    public static AudioSystem WithDevice(Scene scene) => new(scene, OpenDeviceOrNull());

    public AudioMixer Mixer { get; }

    public IAudioOutput Output { get; private set; }

    public static IAudioOutput OpenDeviceOrNull()
    {
        var device = RaylibAudioOutput.TryOpen(out var reason);
        if (device != null)
            return device;
        // One line for the player; the detail is for the log file.
        Log.Warning("no audio device: sound is off");
        Log.Info($"Audio device: {reason}");
        return new NullAudioOutput();
    }

    public void OnFrame(float dt) => Output.Pump(Mixer, scene.Clock.UnscaledFrameDuration);

    /// <summary>Reopens the output with its current configuration; like a real device reset, every source stops.</summary>
    public void ResetOutput()
    {
        Output.Reinitialise();
        Mixer.StopAll();
    }

    /// <summary>Renders the next <paramref name="seconds"/> of the mix into a 16-bit stereo WAV file instead of the output.</summary>
    public void RenderToWav(string path, float seconds) => OfflineRender.ToWav(Mixer, path, seconds);

    public void Dispose() => Output.Dispose();
}
