using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Platform;

/// <summary>
/// The desktop's in-app review: a request always succeeds; the launch opens <see cref="ReviewDialog"/> and ends
/// when the player rates or picks "Not now", which is logged. As on a phone, the caller learns only that the flow
/// ended. A launch while the dialog is already open ends at once, the way a platform declines a second prompt.
/// </summary>
public sealed class DesktopReview(Scene scene) : IInAppReview
{
    private ReviewDialog? dialog;

    public ReviewDialog? Dialog => dialog;

    /// <summary>The stars of the last rating; 0 after "Not now", −1 before any answer.</summary>
    public int LastRating { get; private set; } = -1;

    public ReviewOperation RequestReviewFlow() => ReviewOperation.Done(ReviewErrorCode.NoError, this);

    public ReviewOperation LaunchReviewFlow(object? info)
    {
        if (info != this)
            return ReviewOperation.Done(ReviewErrorCode.LaunchFailed);
        dialog ??= ReviewDialog.Create(scene);
        if (dialog.Visible)
            return ReviewOperation.Done(ReviewErrorCode.NoError);
        var op = new ReviewOperation();
        dialog.Open(stars =>
        {
            LastRating = stars;
            Log.Info(stars > 0 ? $"Review dialog: rated {stars} of {ReviewDialog.StarCount}" : "Review dialog: not now");
            op.Complete(ReviewErrorCode.NoError);
        });
        return op;
    }
}
