namespace Tavrio.HyperCasual;

/// <summary>
/// The platform's in-app review service: request the flow, then launch it with what the request returned. The
/// platform alone decides whether a dialog appears; the caller learns only how each step ended.
/// </summary>
public interface IInAppReview
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(object? info);
}
