using System.Collections;
using System.Globalization;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    private const float adFadeSeconds = 0.5f;

    // The master level to come back to after an ad, and until when (unscaled) the fade back to it runs.
    private float adRestoreVolume;
    private double adRestoreUntil = double.MinValue;

    private readonly InterstitialPacing pacing = new();

    /// <summary>Play seconds before the store review is asked for, in place of an interstitial.</summary>
    public int reviewRequestTimeInSeconds
    {
        get => pacing.ReviewRequestTimeInSeconds;
        set => pacing.ReviewRequestTimeInSeconds = value;
    }

    /// <summary>Counted seconds since the last interstitial shown.</summary>
    public float interstitialTimer
    {
        get => pacing.Timer;
        set => pacing.Timer = value;
    }

    public bool LastInterstitialShown
    {
        get => pacing.LastShown;
        set => pacing.LastShown = value;
    }

    /// <summary>The interstitial pacing behind the attempts.</summary>
    public InterstitialPacing Pacing => pacing;

    public bool NetworkReachable => reachability?.NetworkReachable ?? Scene.Screen.NetworkReachable;

    /// <summary>Whether an attempt with this interval would be due after <paramref name="additionalTime"/> more seconds.</summary>
    public bool WillShowInterstitial(float interval, float additionalTime) => pacing.WillShow(interval, additionalTime);

    public void ResetInterstitialTimer() => pacing.Reset();

    public void LoadRewarded() => adService?.LoadRewarded();

    public void HideBanner() => adService?.HideBanner();

    /// <summary>
    /// One interstitial attempt: the offline notice first, then the store review once when its time has come
    /// (instead of an ad), otherwise an interstitial when the timer has reached the interval. Sound is silenced
    /// only around an ad that will really be shown.
    /// </summary>
    public IEnumerator CoTryShowInterstitial(float interval, string placement)
    {
        LastInterstitialShown = false;
        if (noConnectionWindow != null)
            yield return noConnectionWindow.CoTryShow();
        var step = pacing.Choose(saveData, interval);
        if (step == InterstitialPacing.Step.StoreReview)
        {
            Log.Info("StoreReview: " + saveData.totalPlayTime.ToString(CultureInfo.InvariantCulture) + " >= " + reviewRequestTimeInSeconds.ToString(CultureInfo.InvariantCulture));
            yield return StoreReview();
            analytics?.AddEvent("tq_store_review");
            saveData.reviewRequested = true;
            Save();
            yield break;
        }
        if (step == InterstitialPacing.Step.Nothing || adService == null)
            yield break;
        if (adService.Playing || !adService.InterstitialReady)
        {
            // Nothing will be shown: the ad service reports it, and the game's sound is left alone.
            yield return adService.CoShowInterstitial(placement);
            yield break;
        }
        SilenceForAd();
        yield return adService.CoShowInterstitial(placement);
        RestoreAfterAd();
        if (adService.LastAdShown)
            pacing.Shown();
    }

    /// <summary>Shows a rewarded ad; the caller reads <see cref="LastRewardedReceived"/> afterwards. The interstitial timer is untouched.</summary>
    public IEnumerator CoShowRewarded(string placement)
    {
        if (adService == null)
            yield break;
        if (adService.Playing || !adService.RewardedReady)
        {
            yield return adService.CoShowRewarded(placement);
            yield break;
        }
        SilenceForAd();
        yield return adService.CoShowRewarded(placement);
        RestoreAfterAd();
    }

    /// <summary>
    /// A rewarded ad on the player's request: rewarded ads load only when asked, so this asks, waits up to
    /// <paramref name="loadWaitSeconds"/> (unscaled) for one, then shows it; <see cref="LastRewardedReceived"/> says whether it paid.
    /// </summary>
    public IEnumerator CoLoadAndShowRewarded(string placement, float loadWaitSeconds)
    {
        if (adService == null)
            yield break;
        adService.LoadRewarded();
        var waited = 0f;
        while (!adService.RewardedReady && waited < loadWaitSeconds)
        {
            waited += Clock.UnscaledFrameDuration;
            yield return null;
        }
        yield return CoShowRewarded(placement);
    }

    /// <summary>
    /// Stops the effects and fades the master level to silence. The ad service resets the audio device when the
    /// ad is over, so it is not reset here.
    /// </summary>
    private void SilenceForAd()
    {
        if (soundManager == null)
            return;
        soundManager.StopAllSe();
        // Back-to-back ads: while the previous fade back still runs, the level to return to is where it started.
        if (Clock.UnscaledTime >= adRestoreUntil)
            adRestoreVolume = soundManager.MasterVolume;
        adRestoreUntil = double.MaxValue;
        soundManager.FadeMasterVolume(soundManager.SilenceThresholdDb, adFadeSeconds);
    }

    private void RestoreAfterAd()
    {
        if (soundManager == null)
            return;
        soundManager.FadeMasterVolume(adRestoreVolume, adFadeSeconds);
        adRestoreUntil = Clock.UnscaledTime + adFadeSeconds;
    }
}
