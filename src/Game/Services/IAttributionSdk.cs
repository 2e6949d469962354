namespace Tavrio.HyperCasual;

/// <summary>
/// The install-attribution SDK as <see cref="AdjustWrapper"/> uses it: start once with the app token, track events
/// by token and ad revenue. Attributions are delivered to the callback given at start, on the SDK's own thread.
/// Tokens are secrets: an implementation never logs or stores them in the clear.
/// </summary>
public interface IAttributionSdk
{
    bool Started { get; }

    /// <summary>Starts the SDK; a second call only replaces the callback.</summary>
    void Start(string? appToken, string? fbAppId, Action<AttributionData>? attributionChanged = null);

    /// <summary>Tracks an event by its token; <paramref name="role"/> names it where the token may not be shown.</summary>
    void TrackEvent(string token, string role);

    void TrackAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement);

    void RequestTrackingAuthorizationStatus();
}
