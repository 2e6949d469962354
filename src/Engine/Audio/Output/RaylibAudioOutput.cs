using Raylib_cs;

namespace OreExpress.Engine.Audio.Output;

/// <summary>
/// The default device through raylib: one 32-bit float stereo stream, polled from the frame loop. Each
/// processed sub-buffer is refilled from the mixer on the main thread, so nothing crosses threads.
/// Sub-buffers of <see cref="BufferFrames"/> (about 43 ms) survive frames of up to that length without gaps.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 2048;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool open;

    private RaylibAudioOutput()
    {
    }

    public string Name => "raylib";

    public bool IsDevice => true;

    public int SampleRate => AudioMixer.DefaultSampleRate;

    /// <summary>Opens the default device; null with a reason when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        var output = new RaylibAudioOutput();
        if (!output.Open(out reason))
            return null;
        return output;
    }

    private bool Open(out string reason)
    {
        reason = "";
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
                Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "the audio device did not initialise";
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                reason = "the audio stream could not be created";
                return false;
            }
            Raylib.PlayAudioStream(stream);
            open = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = $"native audio library unavailable: {e.Message}";
            return false;
        }
    }

    public void Pump(AudioMixer mixer, float unscaledSeconds)
    {
        if (!open)
            return;
        // Both sub-buffers may be free after a long frame; refill each once.
        for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer)
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Reinitialise()
    {
        Close();
        if (!Open(out var reason))
            Diagnostics.Log.Warning($"The audio device could not be reopened ({reason}); the game runs silently");
    }

    private void Close()
    {
        if (!open)
            return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    public void Dispose() => Close();
}
