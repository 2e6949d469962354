using OreExpress.Engine;
using OreExpress.Engine.UI;
using OreExpress.Platform;

namespace OreExpress.Game;

/// <summary>
/// The bot answers what the services put in front of it as a player would: "Not now" on the review card, and a
/// house ad closed (or skipped) once its close button shows. Each is answered after a moment's reading, on the
/// unscaled clock, since an ad holds the game clock. Without this a soak stalled for good at the review card.
/// </summary>
public sealed class BotDialogs
{
    private const float ReadSeconds = 1f;
    private const float LookSeconds = 0.5f;

    private ReviewDialog? review;
    private HouseAdView? ads;
    private float sinceLook = LookSeconds;
    private float openFor;

    /// <summary>Dialogs answered so far, by what was pressed ("Not now", "Close", ...).</summary>
    public List<string> Answered { get; } = [];

    /// <summary>Whether a dialog is in front of the game (the bot keeps its thumb off the stick meanwhile).</summary>
    public bool Update(Scene scene, float unscaledDt)
    {
        // The dialogs are made on first use: looked for now and then, not every frame.
        if ((review == null || ads == null) && (sinceLook += unscaledDt) >= LookSeconds)
        {
            sinceLook = 0;
            review ??= OnCanvases<ReviewDialog>(scene);
            ads ??= OnCanvases<HouseAdView>(scene);
        }
        if (review is { IsDestroyed: true })
            review = null;
        if (ads is { IsDestroyed: true })
            ads = null;
        var reviewOpen = review is { Visible: true };
        var adOpen = ads is { FullScreenVisible: true };
        if (!reviewOpen && !adOpen)
        {
            openFor = 0;
            return false;
        }
        if ((openFor += unscaledDt) < ReadSeconds)
            return true;
        if (reviewOpen)
        {
            openFor = 0;
            Answered.Add("Not now");
            review!.NotNow.Click();
        }
        else if (ads!.CloseButton.GameObject.ActiveInHierarchy)
        {
            openFor = 0;
            Answered.Add("Close");
            ads.CloseButton.Click();
        }
        return true;
    }

    // Each dialog is made on a canvas of its own, which stays on while the dialog is hidden: the scene's few canvases
    // are looked through, not its whole hierarchy (a crowded level's thousands of objects, twice a second).
    private static T? OnCanvases<T>(Scene scene) where T : Component
    {
        var canvases = UiSystem.For(scene).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].GameObject.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }
}
