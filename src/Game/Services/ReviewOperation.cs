namespace Tavrio.HyperCasual;

/// <summary>One asynchronous step of the review flow; the platform completes it on the main thread.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>What a successful request hands to the launch; the platform's own data.</summary>
    public object? Info { get; private set; }

    public static ReviewOperation Done(ReviewErrorCode error, object? info = null) => new() { IsDone = true, Error = error, Info = info };

    public void Complete(ReviewErrorCode error, object? info = null)
    {
        if (IsDone)
            return;
        (Error, Info, IsDone) = (error, info, true);
    }
}
