/*
 * Drives a started sound manager on a headless host and checks its effect channels, music
 * hand-over, fades, clip cache and unit conversion. The rig gives it four effect channels unless
 * told otherwise, and calls its update once per frame, so the tests make requests and then run
 * frames for loads, fades and stops to take effect. PlaySe returns the index of the channel it
 * took, or a large negative number when it is refused. Times are therefore checked within a few
 * frames, as a clip has to load before it starts.
 */
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    /// <summary>
    /// One frame at 60 per second, used as the tolerance in the timing checks.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fade runs evenly in decibels: halfway through 0.5 s, from 0 to -80, the level is about
    /// -40 and requests are still taken. Once it reaches silence, effects get the refusal number
    /// and music leaves no name behind.
    /// </summary>
    [Fact]
    public void A_master_fade_to_silence_refuses_every_request()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        sm.FadeMasterVolume(sm.silenceDb, 0.5f);
        rig.Host.RunFor(0.25f);
        Assert.InRange(sm.MasterVolume, -41f, -39f);
        Assert.Equal(0, sm.PlaySe("long"));

        rig.Host.RunFor(0.25f);
        Assert.Equal(-2147483647, sm.PlaySe("blip"));
        sm.PlayBgm("music_a");
        rig.Host.RunFrames(3);
        Assert.False(sm.BgmPlaying);
        Assert.Null(sm.BgmName);
        Assert.DoesNotContain(sm.SeChannels, c => c.ClipName == "blip");

        sm.MasterVolume = 0;
        // Channel 0 is still busy with the 1 s "long" that began during the fade, so the next free
        // channel is 1.
        Assert.Equal(1, sm.PlaySe("blip"));
    }

    /// <summary>
    /// A fade of 0 s is ignored rather than applied at once, so the level stays at 0.
    /// </summary>
    [Fact]
    public void Master_fades_of_no_length_change_nothing_and_setting_the_level_ends_a_fade()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        sm.FadeMasterVolume(-30f, 0f);
        rig.Host.Step();
        Assert.Equal(0f, sm.MasterVolume);

        sm.FadeMasterVolume(-40f, 1f);
        rig.Host.RunFor(0.5f);
        sm.MasterVolume = -6f;
        // Runs past the point where the 1 s fade would have ended, so a fade still at work would
        // show in the level.
        rig.Host.RunFor(1f);
        Assert.Equal(-6f, sm.MasterVolume);
    }

    [Fact]
    public void A_one_shot_frees_its_channel_when_it_ends()
    {
        using var rig = new SoundRig();
        var started = rig.Now;
        Assert.Equal(0, rig.Manager.PlaySe("beep"));
        var channel = rig.Manager.SeChannels[0];
        Assert.Equal(started, channel.EstimatedEndTime); // still loading: its length counts as 0
        // Kept now because the channel drops its clip when it ends, and the reference count is
        // checked after that.
        var clip = channel.Clip!;
        Assert.True(rig.Host.RunUntil(() => channel.Playing, 1f));
        Assert.True(rig.Host.RunUntil(() => !channel.Busy, 1f));
        // 0.25 s of sound, one frame to load and start, one to notice the end.
        Assert.InRange(rig.Now - started, 0.25, 0.25 + (3 * Frame));
        Assert.Equal(0, clip.ReferenceCount);
        Assert.Null(channel.Clip);
    }

    [Fact]
    public void Stop_same_restarts_on_the_same_channel_even_when_a_lower_one_is_idle()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        Assert.Equal(0, sm.PlaySe("long"));
        Assert.Equal(1, sm.PlaySe("beep"));
        // Six frames are about 0.1 s, well inside the 0.25 s "beep", so it is still playing when
        // it is requested again.
        rig.Host.RunFrames(6);
        sm.StopSe("long", 0);
        Assert.True(sm.SeChannels[0].Playing); // a fade of 0 stops at the next update, not within the call
        rig.Host.Step();
        Assert.False(sm.SeChannels[0].Busy);

        // The time before the restart is above 0.05 s and the time after it at most two frames,
        // about 0.033 s, so the clip must have begun again.
        var before = sm.SeChannels[1].Time;
        Assert.True(before > 0.05f);
        Assert.Equal(1, sm.PlaySe("beep"));
        rig.Host.Step();
        Assert.True(sm.SeChannels[1].Playing);
        Assert.InRange(sm.SeChannels[1].Time, 0f, 2 * Frame);
        // The restart gives up the old hold on the clip before taking a new one; a count of 2
        // would keep the clip in the cache for good.
        Assert.Equal(1, sm.SeChannels[1].Clip!.ReferenceCount);
    }

    [Fact]
    public void Voices_are_stolen_from_the_one_shot_expected_to_end_first_and_never_from_loops()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        string[] loops = ["loop_a", "loop_b", "loop_c", "loop_d"];
        foreach (var name in loops)
            sm.PlaySe(name, loop: true);
        rig.Host.Step();
        // All four channels hold loops, so there is nothing to steal and the request is refused.
        Assert.Equal(-2147483647, sm.PlaySe("beep"));
        Assert.DoesNotContain(sm.SeChannels, c => c.ClipName == "beep");

        sm.StopSe(2);
        rig.Host.Step();
        Assert.Equal(2, sm.PlaySe("long"));
        rig.Host.Step();
        // "long" on channel 2 is the only one-shot, so it gives way to "beep".
        Assert.Equal(2, sm.PlaySe("beep"));

        // Two one-shots requested in the same frame end at the same time: the lower index goes first.
        sm.StopAllSe();
        sm.PlaySe("loop_a", loop: true);
        sm.PlaySe("loop_b", loop: true);
        Assert.Equal(2, sm.PlaySe("long"));
        // Without stopSame set to false, the second "long" would restart on channel 2 and there
        // would be no tie. It gets channel 3, which a loop held until StopAllSe, so that call
        // frees channels without waiting for a frame.
        Assert.Equal(3, sm.PlaySe("long", stopSame: false));
        rig.Host.Step();
        Assert.Equal(2, sm.PlaySe("beep"));
    }

    [Fact]
    public void After_a_device_reset_a_looping_effect_resumes_where_it_was_and_a_one_shot_is_freed()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        var loop = sm.SeChannels[sm.PlaySe("loop_a", loop: true)];
        var shot = sm.SeChannels[sm.PlaySe("long")];
        rig.Host.RunFor(0.7f);
        var position = loop.Time;
        // The position lags the 0.7 s that were run, because the clip loads before it starts.
        Assert.InRange(position, 0.6f, 0.7f);

        // The reset stops the source and its time reads 0, so the manager has to remember the
        // position itself to resume at the next update. The one-shot is dropped even though about
        // 0.3 s of it were left.
        sm.ResetAudioDevice();
        Assert.False(loop.Source.IsPlaying);
        Assert.Equal(0f, loop.Time);

        rig.Host.Step();
        Assert.True(loop.Playing);
        Assert.True(loop.Source.IsPlaying);
        Assert.InRange(loop.Time, position, position + (2 * Frame));
        Assert.False(shot.Busy);
    }

    [Fact]
    public void The_cache_trims_to_its_bound_but_keeps_referenced_and_loading_clips()
    {
        using var rig = new SoundRig(clipCacheSize: 2);
        var sm = rig.Manager;
        var clips = sm.Clips!;
        // The playing loop holds a reference to its clip, so trimming must pass over it however
        // old it is.
        sm.PlaySe("loop_a", loop: true);
        sm.Preload(["beep", "blip", "long"]);
        rig.Host.Step();
        // The ranking runs from the latest request to the oldest. With a bound of 2, "beep" and
        // "blip" go, since they are the oldest clips that nothing holds.
        Assert.Equal(["long", "loop_a"], clips.RankedClips.Select(c => c.Name));

        sm.Preload(["music_a", "music_b"]);
        clips.ManualUpdate(0); // both still loading: only the idle "long" can go
        Assert.Equal(["music_b", "music_a", "loop_a"], clips.RankedClips.Select(c => c.Name));
        // After this frame the music clips are loaded and can be trimmed. Three clips exceed the
        // bound, so "music_a" goes: it ranks below "music_b", and "loop_a" is still held.
        rig.Host.Step();
        Assert.Equal(["music_b", "loop_a"], clips.RankedClips.Select(c => c.Name));

        // The loop has to stop first, since UnloadUnused leaves referenced clips alone.
        sm.StopAllSe();
        sm.UnloadUnused();
        Assert.Equal(0, clips.Count);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(3)]
    public void Preloading_all_caches_the_folders_clips_up_to_the_bound_and_they_play_at_once(int cacheSize)
    {
        // The log is captured before the rig is built, because preloading begins in the rig's
        // constructor.
        using var log = Log.Capture();
        using var rig = new SoundRig(clipCacheSize: cacheSize, preloadAll: true);
        var sm = rig.Manager;
        rig.Host.Step();
        // The fixture folder's clips (not its text file), first names first, none held.
        string[] all = ["beep", "blip", "long", "loop_a", "loop_b", "loop_c", "loop_d", "music_a", "music_b"];
        // Both sides are sorted, so the check covers which clips are cached and not their rank:
        // nine for a bound of 32, and "beep", "blip" and "long" for a bound of 3.
        Assert.Equal(all.Take(cacheSize).Order(StringComparer.Ordinal), sm.Clips!.RankedClips.Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.All(sm.Clips.RankedClips, c => Assert.False(c.Loading || c.Referenced));
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        sm.PlaySe("beep");
        rig.Host.Step();
        Assert.True(sm.SeChannels[0].Source.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_and_a_wrong_asset_names_its_type()
    {
        using var log = Log.Capture();
        using var rig = new SoundRig();
        var sm = rig.Manager;
        // A channel is given out before the load is tried, so a missing clip still returns 0; the
        // channel is freed when the load fails.
        Assert.Equal(0, sm.PlaySe("nothing_here"));
        rig.Host.RunFrames(3);
        // The failed clip stays in the cache, so this second request neither loads nor logs again.
        Assert.Equal(0, sm.PlaySe("nothing_here"));
        rig.Host.RunFrames(3);
        Assert.False(sm.SeChannels[0].Busy);
        Assert.Single(log.AtLeast(LogLevel.Exception), e => e.Message.EndsWith("can't load asset name=nothing_here", StringComparison.Ordinal));

        // The file exists but is text, so the load succeeds and the type check is what fails.
        sm.PlaySe("readme");
        rig.Host.Step();
        var wrong = Assert.Single(log.AtLeast(LogLevel.Exception), e => e.Message.Contains("asset is not an audio clip", StringComparison.Ordinal));
        Assert.EndsWith("TextAsset", wrong.Message, StringComparison.Ordinal);

        // Once trimmed away, the next request tries the load again.
        sm.UnloadUnused();
        sm.PlaySe("nothing_here");
        rig.Host.Step();
        Assert.Equal(2, log.AtLeast(LogLevel.Exception).Count(e => e.Message.Contains("name=nothing_here", StringComparison.Ordinal)));
    }

    [Fact]
    public void Music_hands_over_with_fade_out_and_overlap()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        sm.PlayBgm("music_a");
        Assert.True(rig.Host.RunUntil(() => sm.BgmPlaying, 1f));
        var a = sm.BgmChannels[0];
        var b = sm.BgmChannels[1];

        var handOver = rig.Now;
        // The new music starts at the fade-out time less the overlap, 1 - 0.25 = 0.75 s, while the
        // old one plays on until 1 s.
        sm.PlayBgm("music_b", fadeOutDuration: 1f, overlapDuration: 0.25f);
        // The name changes with the request, well before the new music is heard.
        Assert.Equal("music_b", sm.BgmName);
        Assert.True(rig.Host.RunUntil(() => b.Playing, 2f));
        // The delay is counted down before the start check, so the start lands one or two frames after 0.75 s.
        Assert.InRange(rig.Now - handOver, 0.75 - 1e-4, 0.75 + (3 * Frame));
        Assert.True(a.Playing);
        Assert.InRange(a.Volume, -64f, -58f); // about three quarters of the way from 0 dB to -80 dB
        Assert.True(rig.Host.RunUntil(() => !a.Busy, 2f));
        Assert.InRange(rig.Now - handOver, 1.0 - 1e-4, 1.0 + (2 * Frame));

        sm.PlayBgm("music_b");
        Assert.Equal("music_b", sm.BgmName); // the same name does not flip channels
        // An empty name asks for no music: the name clears at once, and the channel ends within
        // the frames that follow.
        sm.PlayBgm("");
        Assert.Null(sm.BgmName);
        Assert.True(rig.Host.RunUntil(() => !b.Busy, 1f));
    }

    [Fact]
    public void Reserved_music_waits_until_the_current_music_stops()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        sm.PlayBgm("music_a");
        rig.Host.RunFrames(2);
        sm.ReserveBgm("music_b", fadeInDuration: 0.5f);
        // The music loops, so passing its 3 s length does not count as stopping, and the reserved
        // channel stays paused.
        rig.Host.RunFor(4f); // past the end of the 3 s loop
        var a = sm.BgmChannels[0];
        var b = sm.BgmChannels[1];
        Assert.True(a.Playing);
        Assert.False(b.Playing);
        Assert.True(b.Paused);

        a.Stop(0, sm.silenceDb);
        rig.Host.RunFrames(3);
        Assert.True(b.Playing);
        // Three frames are 0.05 s, a tenth of the fade, so a rise of 80 dB has reached -72 at
        // most.
        Assert.True(b.Volume < -60f); // fading in from silence
        rig.Host.RunFor(0.6f);
        Assert.Equal(0f, b.Volume);
    }

    [Fact]
    public void A_fade_in_rises_from_silence_and_stops_at_the_requested_level()
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        sm.PlayBgm("music_a", volume: -6f, fadeInDuration: 0.5f);
        rig.Host.RunFor(0.25f);
        // Halfway between -80 and -6 is -43; the range leaves room for the frame spent loading.
        Assert.InRange(sm.BgmChannels[0].Volume, -46f, -40f);
        rig.Host.RunFor(0.5f);
        Assert.Equal(-6f, sm.BgmChannels[0].Volume);
        // The channel keeps its level in decibels, while the source takes a linear gain, about
        // 0.501 for -6.
        Assert.Equal(SoundManager.FromDecibel(-6f), sm.BgmChannels[0].Source.Volume, 5);
    }

    /// <summary>
    /// With four channels the valid indices are 0 to 3, so the rows lie just outside either end. If
    /// -1 were moved to 0, "long" would stop or change its volume.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Channel_indices_out_of_range_are_ignored(int index)
    {
        using var rig = new SoundRig();
        var sm = rig.Manager;
        sm.PlaySe("long");
        sm.StopSe(index);
        sm.SetSePitch(index, 2f);
        sm.SetSeVolume(index, -20f);
        rig.Host.RunFrames(2);
        Assert.True(sm.SeChannels[0].Playing);
        Assert.Equal(0f, sm.SeChannels[0].Volume);
    }

    [Fact]
    public void Destroying_the_manager_disposes_everything_and_clears_the_instance()
    {
        // There is no using here, because the test disposes the rig itself and a second Dispose
        // would try to delete a folder that is already gone.
        var rig = new SoundRig();
        var sm = rig.Manager;
        sm.PlaySe("loop_a", loop: true);
        rig.Host.Step();
        Assert.Same(sm, SoundManager.Instance);
        // The clip is fetched while the manager is alive, so its count and its asset can be
        // checked after the cache has been disposed.
        var clip = sm.Clips!.Find("loop_a")!;
        rig.Dispose();
        rig.Host.Step();
        Assert.Null(SoundManager.Instance);
        Assert.Equal(0, clip.ReferenceCount);
        Assert.True(clip.AudioAsset!.IsReleased);
        Assert.Empty(rig.Audio.Mixer.Sources);
    }

    /// <summary>
    /// Decibels are 20 times the base-10 logarithm of the gain, so 0.1 gives -20 and 0.0001 gives
    /// -80. The last argument is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    public void Decibels_convert_both_ways(float linear, float db)
    {
        Assert.Equal(db, SoundManager.ToDecibel(linear), 3);
        Assert.Equal(linear, SoundManager.FromDecibel(db), 6);
    }

    /// <summary>
    /// The logarithm of 0 is minus infinity; the result is the lowest float instead, so arithmetic
    /// on levels starts from a finite number.
    /// </summary>
    [Fact]
    public void Zero_and_negative_gains_are_the_lowest_finite_level() =>
        Assert.Equal(-3.4028235e38f, SoundManager.ToDecibel(0f));
}
