namespace OreExpress.Engine.Audio;

/// <summary>Where the mix goes: a device, or nowhere at real-time pace. Pumped once per frame on the main thread.</summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>True when a real device plays the mix.</summary>
    bool IsDevice { get; }

    int SampleRate { get; }

    /// <summary>Renders as much of the mix as the output needs after <paramref name="unscaledSeconds"/> of real time.</summary>
    void Pump(AudioMixer mixer, float unscaledSeconds);

    /// <summary>Closes and reopens the output with its current configuration.</summary>
    void Reinitialise();
}
