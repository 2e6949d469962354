namespace OreExpress.Engine.Audio;

/// <summary>
/// Plays nothing but runs the mix at real-time pace, so sources advance, end and loop exactly as on a device; the
/// samples themselves are summed only while a recording takes them (nobody hears them otherwise). Used when no
/// device opens, and by the headless host.
/// </summary>
public sealed class NullAudioOutput(int sampleRate = AudioMixer.DefaultSampleRate) : IAudioOutput
{
    public const int ChunkFrames = 1024;
    private readonly float[] scratch = new float[ChunkFrames * 2];
    private double owed;

    public string Name => "null";

    public bool IsDevice => false;

    public int SampleRate => sampleRate;

    public void Pump(AudioMixer mixer, float unscaledSeconds)
    {
        owed += Math.Max(0f, unscaledSeconds) * (double)sampleRate;
        var frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, ChunkFrames);
            if (mixer.IsRecording)
                mixer.Mix(scratch.AsSpan(0, n * 2));
            else
                mixer.Advance(n);
            frames -= n;
        }
    }

    public void Reinitialise() => owed = 0;

    public void Dispose()
    {
    }
}
