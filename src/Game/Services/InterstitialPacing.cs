namespace Tavrio.HyperCasual;

/// <summary>
/// When an interstitial attempt shows something: the one-time store review first, once the play time has reached
/// <see cref="ReviewRequestTimeInSeconds"/>, in place of an ad; otherwise an ad once the interstitial timer has
/// reached the attempt's interval. The timer counts the play time the owner gives it and restarts when an ad was
/// shown. Needs no scene.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>What one attempt does.</summary>
    public enum Step
    {
        Nothing,
        StoreReview,
        Interstitial,
    }

    /// <summary>Play seconds before the store review is asked for, once.</summary>
    public int ReviewRequestTimeInSeconds { get; set; } = 1200;

    /// <summary>Counted seconds since the last interstitial shown.</summary>
    public float Timer { get; set; }

    /// <summary>The last attempt showed an ad.</summary>
    public bool LastShown { get; set; }

    public void Count(float seconds) => Timer += seconds;

    public void Reset() => Timer = 0;

    /// <summary>Whether an attempt with this interval would be due after <paramref name="additionalTime"/> more seconds.</summary>
    public bool WillShow(float interval, float additionalTime) => interval <= Timer + additionalTime;

    /// <summary>What an attempt with <paramref name="interval"/> does, given the save record's play time and review flag.</summary>
    public Step Choose(SaveData record, float interval) =>
        !record.reviewRequested && record.totalPlayTime >= ReviewRequestTimeInSeconds ? Step.StoreReview
        : Timer < interval ? Step.Nothing
        : Step.Interstitial;

    /// <summary>An interstitial was shown: the timer starts again.</summary>
    public void Shown()
    {
        Timer = 0;
        LastShown = true;
    }
}
