using OreExpress.Engine;
using OreExpress.Engine.Audio;

namespace Tavrio.HyperCasual;

/// <summary>
/// One playback voice over an engine audio source on its own child object. Levels are in dB: the fader level
/// plus the group offset (master + BGM or SE) is written to the source only when it changes. A one-shot that
/// ends frees the channel at the next update; a looping source that the engine stopped from outside (a device
/// reset) resumes where it was.
/// </summary>
public sealed class Channel : IDisposable
{
    private readonly GameObject sourceObject;
    private readonly AudioSource source;
    private bool playRequested;
    private bool actuallyStarted;
    private float delay;
    private float fadeSpeed;
    private float fadedVolume;
    private bool paused;
    private float lastTime;

    internal Channel(string name, Transform parent)
    {
        sourceObject = parent.GameObject.Scene.CreateObject(name, parent);
        source = sourceObject.AddComponent<AudioSource>();
    }

    public bool Playing { get; private set; }

    public Clip? Clip { get; private set; }

    public float BaseVolume { get; private set; }

    public float Volume { get; private set; }

    /// <summary>Unscaled clock seconds when the sound should end; <see cref="double.MaxValue"/> while looping.</summary>
    public double EstimatedEndTime { get; private set; }

    public bool Busy => playRequested || Playing;

    public string? ClipName => Clip?.Name;

    public float Time => source.Time;

    public bool Looping => source.Loop;

    public float Pitch => source.Pitch;

    public bool Paused => paused;

    public string Name => sourceObject.Name;

    internal AudioSource Source => source;

    public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
        float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio = false)
    {
        _ = useNativeAudio;
        if (clip.Exception != null)
            return;
        StopImmediately();
        BaseVolume = Volume = Math.Min(baseVolume, 0f);
        source.Loop = loop;
        source.Pitch = pitch;
        Clip = clip;
        clip.Refer();
        playRequested = true;
        if (fadeDuration == 0)
        {
            fadeSpeed = 0;
            fadedVolume = baseVolume;
        }
        else
        {
            fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
            fadedVolume = silenceDb;
        }
        source.Volume = SoundManager.FromDecibel(fadedVolume + volumeModifier);
        this.delay = delay;
        paused = startWithPaused;
        ManualUpdate(0, volumeModifier, silenceDb);
        EstimatedEndTime = loop ? double.MaxValue : Now + clip.Length;
    }

    public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
    {
        if (paused)
            return;
        if (playRequested)
            TryPlay(deltaTime);
        if (!Playing)
            return;
        if (fadeSpeed != 0)
        {
            // An infinitely fast fade-out (duration 0) lands on silence even in a frame of zero length.
            fadedVolume = float.IsNegativeInfinity(fadeSpeed) ? silenceDb : Math.Clamp(fadedVolume + (fadeSpeed * deltaTime), silenceDb, 0f);
            if (fadeSpeed > 0 && fadedVolume >= BaseVolume)
            {
                // A fade-in ends at the requested level rather than running on to 0 dB.
                fadedVolume = BaseVolume;
                fadeSpeed = 0;
            }
            if (fadeSpeed < 0 && fadedVolume <= silenceDb)
            {
                StopImmediately();
                return;
            }
        }
        UpdateVolume(volumeModifier);
    }

    public void TryPlay(float deltaTime)
    {
        var d = delay;
        delay = d - deltaTime;
        if (d > 0 || Clip == null || Clip.Loading)
            return;
        playRequested = false;
        if (Clip.audioAsset != null)
        {
            source.Clip = Clip.audioAsset;
            source.Play();
            Playing = true;
        }
    }

    public void UpdateVolume(float volumeModifier)
    {
        if (source.IsPlaying)
        {
            lastTime = source.Time;
            var level = fadedVolume + volumeModifier;
            if (level != Volume)
            {
                Volume = level;
                source.Volume = SoundManager.FromDecibel(level);
            }
            if (!actuallyStarted && source.Time != 0)
                actuallyStarted = true;
        }
        else if (actuallyStarted)
        {
            if (source.Loop)
                TryResume();
            else
                StopImmediately();
        }
    }

    public void TryResume()
    {
        source.Time = lastTime;
        source.Play();
    }

    public void StopImmediately()
    {
        source.Stop();
        if (Clip != null)
        {
            Clip.Release();
            Clip = null;
        }
        playRequested = false;
        actuallyStarted = false;
        Playing = false;
    }

    /// <summary>Fades out from the present level and stops at silence; a duration of 0 stops at the next update.</summary>
    public void Stop(float fadeDuration, float silenceDb)
    {
        var speed = (silenceDb - BaseVolume) / fadeDuration;
        // A channel already at or below silence (or 0/0) still has to stop, not fade up or stall.
        fadeSpeed = speed < 0 ? speed : float.NegativeInfinity;
    }

    public void EndPause() => paused = false;

    public void SetPitch(float pitch) => source.Pitch = pitch;

    public void SetVolume(float volume) => fadedVolume = volume;

    public void Dispose()
    {
        source.Stop();
        if (Clip != null)
        {
            Clip.Release();
            Clip = null;
        }
        sourceObject.Scene.Destroy(sourceObject);
    }

    private double Now => sourceObject.Scene.Clock.UnscaledTime;
}
