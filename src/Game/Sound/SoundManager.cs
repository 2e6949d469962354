/*
 * Turns requests for music and effects into plays on Channel voices, with clips drawn from one
 * ClipManager. ManualStart builds the channels and the cache; ManualUpdate then moves loads,
 * fades, delays and hand-overs along, so a request may take effect some frames later. Music
 * alternates between two channels: nextBgmChannelIndex is the one the next request will use, and
 * the other counts as current. Master, group and own level are added in dB, and a play request
 * whose sum is at or below silenceDb is dropped.
 */
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Music on two channels that hand over with a fade-out, an optional fade-in and an overlap; effects on a fixed
/// pool of channels with stop-same and voice stealing; master fades; a reference-counted, least-recently-used
/// clip cache. Every level is in dB relative to full scale. The app services call <see cref="ManualStart"/>
/// once and <see cref="ManualUpdate"/> every frame; everyone else goes through <see cref="Instance"/>.
/// </summary>
public sealed class SoundManager : Component, IDisposable
{
    /// <summary>What <see cref="PlaySe"/> returns when nothing was started (the negative of int.MaxValue).</summary>
    public const int InvalidChannelIndex = -2147483647;

    /// <summary>The overlap value that means: start when the current music has ended.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    public int seChannelCount = 4;
    public float masterVolume;
    public float bgmVolume;
    public float seVolume;
    public string assetRootPath = "sounds";
    public float silenceDb = -80f;
    public int clipCacheSize = 32;
    /// <summary>
    /// Load every clip under <see cref="assetRootPath"/> at start (as many as the cache holds), so the first time a
    /// rarely heard effect plays costs no load in the middle of play.
    /// </summary>
    public bool preloadAll;

    private Channel[] bgmChannels = [];
    private Channel[] seChannels = [];
    private int nextBgmChannelIndex;
    private ClipManager? clipManager;
    /// <summary>
    /// True while the latest music is held paused until the channel before it goes idle.
    /// </summary>
    private bool bgmReserved;
    private float masterVolumeFadeStart;
    private float masterVolumeFadeTarget;
    private float masterVolumeFadeDuration;
    private float masterVolumeFadeTimer;

    // One per thread that runs a game: the game has one main thread, and games run side by side (tests) each
    // reach their own.
    [ThreadStatic]
    private static SoundManager? instance;

    /// <summary>The started sound manager of the game running on this thread.</summary>
    public static SoundManager? Instance
    {
        get => instance;
        private set => instance = value;
    }

    public IReadOnlyList<Channel> BgmChannels => bgmChannels;

    public IReadOnlyList<Channel> SeChannels => seChannels;

    public ClipManager? Clips => clipManager;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = value;
            // Ends a running fade, which would otherwise overwrite the new level at the next
            // update.
            masterVolumeFadeDuration = 0;
        }
    }

    public float SilenceThresholdDb => silenceDb;

    public bool BgmPlaying => bgmChannels.Length == 2 && (bgmChannels[0].Playing || bgmChannels[1].Playing);

    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };

    public string? BgmName => CurrentBgm?.ClipName;

    /// <summary>
    /// The index has already moved on after a request, so this is the channel requested last, even
    /// while the other still fades out.
    /// </summary>
    private Channel? CurrentBgm => bgmChannels.Length == 2 ? bgmChannels[1 - nextBgmChannelIndex] : null;

    private ClipManager ClipCache => clipManager ?? throw new InvalidOperationException("SoundManager.ManualStart has not run");

    public void ManualStart()
    {
        bgmChannels = [new Channel("BgmChannel0", Transform), new Channel("BgmChannel1", Transform)];
        seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (var i = 0; i < seChannels.Length; i++)
            seChannels[i] = new Channel("SeChannel" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
        clipManager = new ClipManager(Scene.Resources, assetRootPath, clipCacheSize);
        Instance = this;
        if (preloadAll)
            Preload(Scene.Resources.List(assetRootPath, AudioClipLoaders.Extensions).Take(clipCacheSize));
    }

    public void ManualUpdate(float deltaTime)
    {
        if (clipManager == null)
            return;
        // Clips come before channels, so that a sound waiting for its load can start in the frame
        // the load completes.
        clipManager.ManualUpdate(deltaTime);
        if (masterVolumeFadeDuration > 0)
        {
            masterVolumeFadeTimer += deltaTime;
            // At 0.5 s of a 2 s fade from 0 to -20 dB, t is 0.25 and the level -5 dB. The duration
            // stays set after the end, so the target is written each frame until MasterVolume is
            // set or another fade begins.
            var t = Math.Clamp(masterVolumeFadeTimer / masterVolumeFadeDuration, 0f, 1f);
            masterVolume = masterVolumeFadeStart + ((masterVolumeFadeTarget - masterVolumeFadeStart) * t);
        }
        for (var i = 0; i < seChannels.Length; i++)
            seChannels[i].ManualUpdate(deltaTime, masterVolume + seVolume, silenceDb);
        bgmChannels[0].ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        bgmChannels[1].ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        // The index flipped when the music was reserved, so here it names the older channel. Once
        // that is idle, the reserved one is unpaused and can start at the next update.
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    public void PlayBgm(string? name, float volume = 0, bool loop = true, float fadeOutDuration = 0.5f, float fadeInDuration = 0,
        float overlapDuration = 0, bool ignoreSame = true)
    {
        if (Refused(bgmVolume, volume))
            return;
        PlayBgmInternal(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    public void ReserveBgm(string? name, float volume = 0, bool loop = true, float fadeInDuration = 0, bool ignoreSame = true)
    {
        if (Refused(bgmVolume, volume))
            return;
        // The current music is not told to stop, so a looping one holds the reserved music back
        // for as long as it plays.
        PlayBgmInternal(name, volume, loop, 0, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);
    }

    /// <summary>
    /// The null name starts nothing and only fades the current channel out. The loudness check is
    /// bypassed, so music can be stopped while the master level is at silence.
    /// </summary>
    public void StopBgm(float fadeDuration = 0.5f) => PlayBgmInternal(null, 0, false, fadeDuration, 0, 0, false);

    private void PlayBgmInternal(string? clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration,
        float overlapDuration, bool ignoreSame)
    {
        if (clipManager == null)
        {
            Log.Error("SoundManager: music requested before ManualStart");
            return;
        }
        // The same music plays on, and the new volume, loop and fades are ignored. A null name
        // also returns here when the current channel has no clip.
        if (ignoreSame && string.Equals(clipName, BgmName, StringComparison.Ordinal))
            return;
        var current = bgmChannels[1 - nextBgmChannelIndex];
        if (float.IsNegativeInfinity(overlapDuration))
        {
            bgmReserved = true;
            overlapDuration = 0;
            fadeOutDuration = 0;
        }
        else
        {
            bgmReserved = false;
            if (current.Busy)
            {
                current.Stop(fadeOutDuration, silenceDb);
            }
            else
            {
                // With nothing to fade out, the new music need not wait. Only a positive overlap
                // is cleared; a negative one is a gap and still counts, -1 giving a delay of 1
                // second.
                fadeOutDuration = 0;
                if (overlapDuration > 0)
                    overlapDuration = 0;
            }
        }
        if (!string.IsNullOrEmpty(clipName))
        {
            var clip = ClipCache.Load(clipName, false);
            // The delay is the fade-out less the overlap: 0.5 s and 0.2 s start the new music
            // after 0.3 s.
            bgmChannels[nextBgmChannelIndex].RequestPlay(clip, volume, masterVolume + bgmVolume, loop, 1f,
                fadeOutDuration - overlapDuration, fadeInDuration, bgmReserved, silenceDb);
        }
        // Flips even when nothing was started, so after StopBgm the name is no longer read from
        // the channel that fades out.
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    /// <summary>Plays an effect; the SE channel index, or <see cref="InvalidChannelIndex"/> when nothing was started.</summary>
    public int PlaySe(string name, float volume = 0, bool loop = false, bool stopSame = true, float pitch = 1, float delay = 0,
        bool useNativeAudio = false)
    {
        if (Refused(seVolume, volume))
            return InvalidChannelIndex;
        // A busy channel with the same clip comes first if stopSame is set, then the first free
        // one, then the busy one estimated to end soonest. With four busy channels ending at 12,
        // 10, 15 and 11 s, channel 1 is taken over.
        int? free = null, oldest = null, chosen = null;
        var oldestEnd = double.MaxValue;
        for (var i = 0; i < seChannels.Length; i++)
        {
            var channel = seChannels[i];
            if (channel.Busy)
            {
                if (stopSame && string.Equals(channel.ClipName, name, StringComparison.Ordinal))
                {
                    channel.StopImmediately();
                    chosen = i;
                    break;
                }
                // A looping channel ends at double.MaxValue and cannot pass this strict test, so
                // it is never taken over for a different effect.
                if (channel.EstimatedEndTime < oldestEnd)
                {
                    oldest = i;
                    oldestEnd = channel.EstimatedEndTime;
                }
            }
            else
            {
                free ??= i;
            }
        }
        chosen ??= free ?? oldest;
        // Reached when there are no channels, as before ManualStart, or when all of them loop.
        if (chosen is not int index)
            return InvalidChannelIndex;
        var clip = ClipCache.Load(name, useNativeAudio);
        seChannels[index].RequestPlay(clip, volume, masterVolume + seVolume, loop, pitch, delay, 0, false, silenceDb, useNativeAudio);
        return index;
    }

    /// <summary>
    /// The index names a channel, not a sound: once the effect has ended, another may be playing
    /// there. An index out of range, such as InvalidChannelIndex, is ignored, so a result of PlaySe
    /// can be passed unchecked.
    /// </summary>
    public void StopSe(int channelIndex, float fadeDuration = 0)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length)
            seChannels[channelIndex].Stop(fadeDuration, silenceDb);
    }

    public void StopSe(string name, float fadeDuration = 0)
    {
        foreach (var channel in seChannels)
        {
            if (string.Equals(channel.ClipName, name, StringComparison.Ordinal))
                channel.Stop(fadeDuration, silenceDb);
        }
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length)
            seChannels[channelIndex].SetPitch(pitch);
    }

    public void SetSeVolume(int channelIndex, float volume)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length)
            seChannels[channelIndex].SetVolume(volume);
    }

    public void StopAllLoopSe()
    {
        foreach (var channel in seChannels)
        {
            if (channel.Looping)
                channel.StopImmediately();
        }
    }

    public void StopAllSe()
    {
        foreach (var channel in seChannels)
            channel.StopImmediately();
    }

    public void StopAll(bool immediately = false)
    {
        // Even with a duration of 0 the music stops only at the next update, while the effects
        // stop at once.
        StopBgm(immediately ? 0 : 0.5f);
        StopAllSe();
    }

    /// <summary>Fades the master level linearly in dB; a duration of 0 or less changes nothing.</summary>
    public void FadeMasterVolume(float targetVolume, float duration)
    {
        if (duration <= 0)
            return;
        masterVolumeFadeStart = masterVolume;
        masterVolumeFadeTarget = targetVolume;
        masterVolumeFadeDuration = duration;
        masterVolumeFadeTimer = 0;
    }

    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        // Loading takes no reference, so preloaded clips can be trimmed like others; later names
        // rank as more recent.
        foreach (var name in names)
            ClipCache.Load(name, useNativeAudio);
    }

    public void Preload(string name, bool useNativeAudio = false) => ClipCache.Load(name, useNativeAudio);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    public bool IsClipLoading(string name) => clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (IsClipLoading(name))
                return true;
        }
        return false;
    }

    /// <summary>Reopens the audio output with its current configuration; stopped loops resume at the next update.</summary>
    public void ResetAudioDevice() => Scene.GetSystem<AudioSystem>()?.ResetOutput();

    /// <summary>
    /// The logarithm has no finite value at 0, so float.MinValue stands for silence; 0.5 gives
    /// about -6 dB.
    /// </summary>
    public static float ToDecibel(float value) => value > 0 ? 20f * MathF.Log10(value) : float.MinValue;

    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);

    public void Dispose()
    {
        // Channels go first, so that each stops its source and releases its clip before the cache
        // disposes the clips.
        foreach (var channel in bgmChannels)
            channel.Dispose();
        foreach (var channel in seChannels)
            channel.Dispose();
        clipManager?.Dispose();
        bgmChannels = [];
        seChannels = [];
        clipManager = null;
    }

    protected override void OnDestroyed()
    {
        Dispose();
        // Another manager may have started on this thread since, and its entry must stay.
        if (Instance == this)
            Instance = null;
    }

    private bool Refused(float groupVolume, float volume) => masterVolume + groupVolume + volume <= silenceDb;
}
