namespace Tavrio.HyperCasual;

/// <summary>The binding of the analytics SDK that <see cref="Analytics"/> drains into. Main thread only.</summary>
public interface IAnalyticsAdapter
{
    /// <summary>The SDK's dependency check is still running; events wait.</summary>
    bool Initializing { get; }

    /// <summary>The SDK is usable; when false after initialising, events are dropped.</summary>
    bool Ready { get; }

    void SendEvent(Analytics.Event e);

    void SendUserProperty(Analytics.UserProperty property);
}
