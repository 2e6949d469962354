using System.Collections;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Runs the review flow for a developer, without marking the review as asked.</summary>
    public void RequestInAppReviewForDebug() => StartRoutine(StoreReview());

    /// <summary>Requests and launches the platform's review flow, logging each step; errors end the flow.</summary>
    public IEnumerator StoreReview() => StoreReview(null);

    /// <summary>The review flow, then <paramref name="onComplete"/> (also after an error).</summary>
    public IEnumerator StoreReview(Action? onComplete)
    {
        if (inAppReview == null)
        {
            Log.Error("RequestReviewFlow Error: " + nameof(ReviewErrorCode.ServiceUnavailable));
            onComplete?.Invoke();
            yield break;
        }
        var request = inAppReview.RequestReviewFlow();
        while (!request.IsDone)
            yield return null;
        Log.Info("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Error("RequestReviewFlow Error: " + request.Error);
            onComplete?.Invoke();
            yield break;
        }
        var launch = inAppReview.LaunchReviewFlow(request.Info);
        Log.Info("CoAndroidReview: LauncheReviewFlow()");
        while (!launch.IsDone)
            yield return null;
        if (launch.Error != ReviewErrorCode.NoError)
            Log.Error("LaunchReviewFlow Error: " + launch.Error);
        Log.Info("CoAndroidReview end : " + launch.Error);
        onComplete?.Invoke();
    }
}
