namespace OreExpress.Engine.Audio;

/// <summary>
/// Plays nothing but renders the mix at real-time pace, so sources advance, end and loop exactly as on a
/// device. Used when no device opens, and by the headless host.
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
            mixer.Mix(scratch.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    public void Reinitialise() => owed = 0;

    public void Dispose()
    {
    }
}
