namespace OreExpress.Engine.Audio;

/// <summary>
/// One voice: a clip, play/stop, a loop flag, pitch (by resampling), linear volume 0–1 and the playback position.
/// It is mixed by the scene's <see cref="AudioSystem"/> while it is enabled; a scene without one keeps it silent.
/// <see cref="Stop"/> rewinds to 0; a one-shot that reaches its end stops and rewinds by itself.
/// The position advances as the mixer renders, so it runs slightly ahead of what is heard on a device.
/// </summary>
public sealed class AudioSource : Component
{
    private static bool warnedNoSystem;
    private AudioMixer? mixer;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            IsPlaying = false;
            Position = 0;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Playback rate; 2 plays an octave up and twice as fast. Clamped to [0, 16].</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : 1f;
    }

    /// <summary>Linear gain, clamped to [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool IsPlaying { get; internal set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => clip == null || clip.SampleRate == 0 ? 0f : (float)(Position / clip.SampleRate);
        set
        {
            if (clip == null || !float.IsFinite(value))
                return;
            Position = Math.Clamp(value * (double)clip.SampleRate, 0, Math.Max(0, clip.Frames - 1));
        }
    }

    /// <summary>Position in the clip's sample frames (fractional while resampling).</summary>
    internal double Position { get; set; }

    /// <summary>The gain the mixer reached at the end of the last buffer; volume changes ramp over one buffer.</summary>
    internal float MixedGain { get; set; } = -1f;

    /// <summary>Starts playback from the current position (0 after a stop or an end).</summary>
    public void Play()
    {
        if (clip == null || clip.IsReleased || clip.Frames == 0)
            return;
        IsPlaying = true;
        MixedGain = -1f;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
    }

    protected internal override void OnEnabled()
    {
        var system = Scene.GetSystem<AudioSystem>();
        if (system == null)
        {
            if (!warnedNoSystem)
            {
                warnedNoSystem = true;
                Diagnostics.Log.Warning($"AudioSource on '{Name}': the scene has no audio system, sources stay silent");
            }
            return;
        }
        mixer = system.Mixer;
        mixer.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Stop();
        mixer?.Remove(this);
        mixer = null;
    }
}
