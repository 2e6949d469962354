using System.Collections;
using OreExpress.Engine.Audio;

namespace Tavrio.HyperCasual;

public sealed partial class AdService
{
    /// <summary>How many times an ad's end has reset the audio device in this run (the mediation debugger reports it).</summary>
    public int AudioDeviceResets { get; private set; }

    /// <summary>Shows the loaded interstitial and ends when it is over; ends at once when nothing can be shown.</summary>
    public IEnumerator CoShowInterstitial(string placement)
    {
        if (Playing)
            yield break;
        Playing = false;
        LastAdShown = false;
        if (InterstitialId.Length == 0 || sdk == null)
        {
            HideEmergencyButton();
            yield break;
        }
        if (InterstitialReady)
        {
            Playing = true;
            currentFullScreenAdClicked = false;
            sdk.ShowInterstitial(InterstitialId, placement);
            yield return CoWaitForAd();
        }
        else
        {
            analytics?.AddEvent("tq_interstitial_not_ready");
        }
        HideEmergencyButton();
    }

    /// <summary>Shows the loaded rewarded ad and ends when it is over; <see cref="LastRewardedReceived"/> says whether it paid.</summary>
    public IEnumerator CoShowRewarded(string placement)
    {
        if (Playing)
            yield break;
        LastRewardedReceived = false;
        Playing = false;
        LastAdShown = false;
        if (RewardedId.Length == 0 || sdk == null || !RewardedReady)
        {
            HideEmergencyButton();
            yield break;
        }
        Playing = true;
        currentFullScreenAdClicked = false;
        sdk.ShowRewarded(RewardedId, placement);
        yield return CoWaitForAd();
        HideEmergencyButton();
    }

    /// <summary>Waits while the ad plays, offering the emergency button after the set wait; resets the audio device once it is over.</summary>
    private IEnumerator CoWaitForAd()
    {
        var time = 0f;
        while (Playing)
        {
            time += Clock.UnscaledFrameDuration;
            if (time >= emergencyNextButtonWaitTime && emergencyNextButton != null && !emergencyNextButton.GameObject.ActiveSelf)
                emergencyNextButton.GameObject.SetActive(true);
            yield return null;
        }
        // A full-screen ad may have taken the audio device over; reopen it as it was, once per ad.
        Scene.GetSystem<AudioSystem>()?.ResetOutput();
        AudioDeviceResets++;
    }

    private void OnClickEmergencyNext()
    {
        Playing = false;
        LastAdShown = true;
        HideEmergencyButton();
    }

    private void HideEmergencyButton() => emergencyNextButton?.GameObject.SetActive(false);
}
