/*
 * Runs the interstitial coroutine in a headless ad rig and checks when an ad opens, what happens
 * to the sound around it, and when a review request takes the ad's place. Each test sets the state
 * that decides the outcome (a loaded ad, interstitialTimer, saveData), starts
 * CoTryShowInterstitial and then advances frames, since the coroutine moves on only as frames run.
 * Results are read back from the ad player, the sound manager, the recorded events and the
 * captured log. An open ad stays open until the test closes it through rig.Sdk.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class InterstitialPacingTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each case has a directory of its own,
    /// which Dispose deletes.
    /// </summary>
    private readonly string dir = ServicesRig.NewDataDir();

    private static SoundManager Sound(AdRig rig) => rig.Service.soundManager!;

    private static bool EffectPlaying(AdRig rig) => Sound(rig).SeChannels.Any(c => c.Playing);

    /// <summary>
    /// The limit is 30 s and equality counts: 29 with a loaded ad is too early, 30 with one shows
    /// it. The third row is due but has nothing loaded.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(29f, true, false)]
    [InlineData(30f, false, false)]
    [InlineData(30f, true, true)]
    public void An_attempt_shows_an_ad_only_when_due_and_ready_and_touches_the_sound_only_then(float timer, bool ready, bool shown)
    {
        using var rig = new AdRig(dir);
        if (ready)
            rig.LoadUntilReady(AdRig.Interstitial);
        // Looped, so the effect cannot run out by itself; if it is silent later, the ad stopped
        // it.
        Sound(rig).PlaySe("gemget", loop: true);
        rig.Step(2);
        // A refused attempt is made twice to show that it leaves nothing behind that changes the
        // next. A shown one ends the loop.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            // Set again on each pass, because the frames of the pass before have counted towards
            // it.
            rig.Service.interstitialTimer = timer;
            var routine = rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
            rig.RunFor(0.6f);
            Assert.Equal(shown, rig.Ads.Playing);
            Assert.Equal(!shown, EffectPlaying(rig));
            // 0.6 s outlasts the fade out, so the volume has reached the silence threshold by now.
            // A refused attempt leaves it at 0 dB.
            Assert.Equal(shown ? Sound(rig).SilenceThresholdDb : 0f, Sound(rig).MasterVolume, 2);
            if (shown)
            {
                rig.Sdk.CloseInterstitial(AdRig.Interstitial);
                rig.Step(2);
                Assert.True(rig.Service.LastInterstitialShown);
                // The timer starts again from zero with a shown ad; the small range allows for the
                // frames stepped since.
                Assert.InRange(rig.Service.interstitialTimer, 0f, 0.1f);
                Assert.Equal(1, rig.Ads.AudioDeviceResets);
                break;
            }
            Assert.False(routine.IsRunning);
            Assert.False(rig.Service.LastInterstitialShown);
            Assert.True(rig.Service.interstitialTimer >= timer);
            Assert.Equal(0, rig.Ads.AudioDeviceResets);
        }
        // Only an attempt that is due and finds no ad reports this event, once per attempt, hence
        // 2. An early attempt reports nothing.
        Assert.Equal(timer >= 30 && !ready ? 2 : 0, rig.Services.Events("tq_interstitial_not_ready").Count);
    }

    [Fact]
    public void Thirty_seconds_of_play_make_the_next_attempt_due()
    {
        using var rig = new AdRig(dir);
        rig.LoadUntilReady(AdRig.Interstitial);
        Assert.False(rig.Service.WillShowInterstitial(30, 0));
        // The second argument counts as seconds on top of the timer: 0 + 30 reaches the limit at
        // once, while 0 + 0 has to wait for 30 s of frames.
        Assert.True(rig.Service.WillShowInterstitial(30, 30));
        rig.RunFor(30f);
        Assert.True(rig.Service.WillShowInterstitial(30, 0));
        rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step();
        Assert.True(rig.Ads.Playing);
    }

    [Fact]
    public void Back_to_back_ads_restore_the_level_from_before_the_first_and_reset_the_device_once_each()
    {
        using var rig = new AdRig(dir);
        // A level other than the default 0 dB, so that restoring the default would fail the test.
        Sound(rig).MasterVolume = -6f;
        for (var ad = 0; ad < 2; ad++)
        {
            rig.LoadUntilReady(AdRig.Interstitial);
            rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(0, "level_complete"));
            rig.RunFor(0.6f);
            rig.Sdk.Ready.Clear();
            rig.Sdk.CloseInterstitial(AdRig.Interstitial);
            // The next ad comes while the fade back is only half way.
            rig.RunFor(0.25f);
            // The second ad therefore starts from a volume below -20 dB. Had it taken that as the
            // level to restore, the last check would not find -6 dB.
            Assert.True(Sound(rig).MasterVolume < -20f);
        }
        rig.RunFor(1f);
        Assert.Equal(-6f, Sound(rig).MasterVolume, 2);
        Assert.Equal(2, rig.Ads.AudioDeviceResets);
    }

    [Fact]
    public void Once_the_play_time_passes_the_threshold_the_next_attempt_asks_for_a_review_instead_and_never_again()
    {
        using var rig = new AdRig(dir);
        rig.LoadUntilReady(AdRig.Interstitial);
        // Exactly the threshold, which the log line below shows as 1200 >= 1200. The ad is loaded
        // and the timer is past 30, so only the review can keep the ad from showing.
        rig.Service.saveData.totalPlayTime = 1200;
        rig.Service.interstitialTimer = 100;
        using var log = Log.Capture();
        var attempt = rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step(2);
        var review = (DesktopReview)rig.Service.inAppReview!;
        Assert.True(review.Dialog!.Visible);
        // The coroutine waits for as long as the dialog is open; the click on a star lets it end.
        Assert.True(attempt.IsRunning);
        review.Dialog.Stars[3].Click();
        rig.Step(3);

        Assert.False(attempt.IsRunning);
        // Stars are indexed from zero, so Stars[3] is a rating of four.
        Assert.Equal(4, review.LastRating);
        Assert.Empty(rig.Sdk.Shows);
        Assert.Single(rig.Services.Events("tq_store_review"));
        Assert.True(log.Contains(LogLevel.Info, "StoreReview: 1200 >= 1200"));
        Assert.True(log.Contains(LogLevel.Info, "CoAndroidReview end : NoError"));
        // A review does not restart the ad timer, which is why the very next attempt below is due
        // without further play.
        Assert.True(rig.Service.interstitialTimer >= 100);
        // The flag is already in the store, not just in memory, so a restart would not ask again.
        Assert.Contains("\"reviewRequested\":true", rig.Services.Store.GetString(SystemService.SaveKey, ""), StringComparison.Ordinal);

        rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step();
        Assert.True(rig.Ads.Playing);
        Assert.Single(rig.Services.Events("tq_store_review"));
    }

    [Fact]
    public void A_failing_review_flow_is_logged_and_still_counts_as_asked()
    {
        using var rig = new AdRig(dir);
        rig.Service.inAppReview = new FailingReview();
        rig.Service.saveData.totalPlayTime = 5000;
        using var log = Log.Capture();
        rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step(3);
        Assert.True(log.Contains(LogLevel.Error, "RequestReviewFlow Error: RequestFailed"));
        // The flag is set although the request failed, so one failure uses up the only request.
        Assert.True(rig.Service.saveData.reviewRequested);
        Assert.Single(rig.Services.Events("tq_store_review"));
    }

    /// <summary>
    /// Completes the request at once with an error. Launching throws, so a flow that went on after
    /// a failed request would not pass unnoticed.
    /// </summary>
    private sealed class FailingReview : IInAppReview
    {
        public ReviewOperation RequestReviewFlow() => ReviewOperation.Done(ReviewErrorCode.RequestFailed);

        public ReviewOperation LaunchReviewFlow(object? info) => throw new InvalidOperationException("a failed request is never launched");
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
