using Raylib_cs;

namespace OreExpress.Engine.Audio.Output;

/// <summary>
/// The default device through raylib: one 32-bit float stereo stream, polled from the frame loop.
/// The mix is rendered on the frame clock (exactly as the null output does) into a ring, and each sub-buffer
/// the device has processed is refilled from that ring. So sources advance with real time even when the device
/// stalls (start-up, a busy sound server): a stall drops the oldest audio instead of freezing every sound, and a
/// late frame pads silence. Nothing crosses threads: raylib's mixer thread only reads what UpdateAudioStream copied.
/// Latency is about one lead plus one sub-buffer (≈ 85 ms) on top of the server's own.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int BufferFrames = 2048;
    private const int RingFrames = BufferFrames * 8;
    private const int LeadFrames = BufferFrames;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private readonly float[] ring = new float[RingFrames * 2];
    private int readFrame;
    private int countFrames;
    private double owed;
    private AudioStream stream;
    private bool open;

    private RaylibAudioOutput()
    {
    }

    public string Name => "raylib";

    public bool IsDevice => true;

    public int SampleRate => AudioMixer.DefaultSampleRate;

    /// <summary>Frames that went to the device as silence because the mix was late.</summary>
    public long UnderrunFrames { get; private set; }

    /// <summary>Frames of mix dropped because the device did not take them in time.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Opens the default device; null with a reason when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        var output = new RaylibAudioOutput();
        return output.Open(out reason) ? output : null;
    }

    private bool Open(out string reason)
    {
        reason = "";
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                // A missing device is reported once, by the caller; keep raylib's own warning out of the log.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                NativeStderr.Silenced(Raylib.InitAudioDevice);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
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
            // raylib's centre pan scales a stream by 0.6875; undo it so full scale in the mix is full scale out.
            Raylib.SetAudioStreamVolume(stream, 1f / 0.6875f);
            Raylib.PlayAudioStream(stream);
            readFrame = 0;
            countFrames = 0;
            PadSilence(LeadFrames);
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
        owed += Math.Max(0f, unscaledSeconds) * (double)SampleRate;
        var frames = (int)owed;
        owed -= frames;
        Render(mixer, frames);
        // Both sub-buffers may be free after a long frame; refill each once.
        for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            var take = Math.Min(countFrames, BufferFrames);
            Take(buffer.AsSpan(0, take * 2));
            buffer.AsSpan(take * 2).Clear();
            if (take < BufferFrames)
            {
                UnderrunFrames += BufferFrames - take;
                PadSilence(LeadFrames / 2); // win back some lead so the next refill is whole
            }
            fixed (float* p = buffer)
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    private void Render(AudioMixer mixer, int frames)
    {
        while (frames > 0)
        {
            if (countFrames == RingFrames)
            {
                // The device has not taken audio for a while: drop the oldest chunk rather than hold the sounds back.
                var drop = Math.Min(BufferFrames, countFrames);
                readFrame = (readFrame + drop) % RingFrames;
                countFrames -= drop;
                DroppedFrames += drop;
            }
            var write = (readFrame + countFrames) % RingFrames;
            var n = Math.Min(frames, Math.Min(RingFrames - countFrames, RingFrames - write));
            mixer.Mix(ring.AsSpan(write * 2, n * 2));
            countFrames += n;
            frames -= n;
        }
    }

    private void PadSilence(int frames)
    {
        for (var i = 0; i < frames && countFrames < RingFrames; i++)
        {
            var write = (readFrame + countFrames) % RingFrames;
            ring[write * 2] = 0;
            ring[(write * 2) + 1] = 0;
            countFrames++;
        }
    }

    private void Take(Span<float> destination)
    {
        var frames = destination.Length / 2;
        var first = Math.Min(frames, RingFrames - readFrame);
        ring.AsSpan(readFrame * 2, first * 2).CopyTo(destination);
        ring.AsSpan(0, (frames - first) * 2).CopyTo(destination[(first * 2)..]);
        readFrame = (readFrame + frames) % RingFrames;
        countFrames -= frames;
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
