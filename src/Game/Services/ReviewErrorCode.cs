namespace Tavrio.HyperCasual;

/// <summary>How a step of the in-app review flow ended; the names are what the review log lines carry.</summary>
public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    RequestFailed,
    LaunchFailed,
}
