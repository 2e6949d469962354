namespace OreExpress.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples in [-1, 1], one or two channels, at its own sample rate
/// (the mixer resamples). <see cref="Release"/> drops the samples; sources that still play it fall silent and stop.
/// </summary>
public sealed class AudioClip
{
    private float[] samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips have one or two channels");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; private set; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public bool IsReleased { get; private set; }

    /// <summary>Interleaved samples in [−1, 1].</summary>
    public ReadOnlySpan<float> Samples => samples;

    public void Release()
    {
        IsReleased = true;
        samples = [];
        Frames = 0;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
