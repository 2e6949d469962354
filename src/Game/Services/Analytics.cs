namespace Tavrio.HyperCasual;

/// <summary>
/// The queue of everything that leaves the app for the analytics service. Events wait until the adapter has
/// finished initialising; then a ready adapter receives them in order and a not-ready one drops them.
/// Used on the main thread (the thread that created it); another thread may only add events (the log hook's
/// exception report): those are queued under the lock and handed over by the main thread's next update.
/// </summary>
public sealed partial class Analytics
{
    private readonly Queue<Event> eventQueue = new();
    private readonly Lock gate = new();
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly AdjustWrapper? adjust;
    private UserProperty? userProperty;
    private bool userPropertySent;
    private IAnalyticsAdapter? adapter;
    private bool sending;

    public Analytics(AdjustWrapper? adjust) => this.adjust = adjust;

    /// <summary>Set by the start routine once the ad SDK is up.</summary>
    public IAnalyticsAdapter? Adapter
    {
        get => adapter;
        set => adapter = value;
    }

    /// <summary>Events not yet handed over.</summary>
    public int QueuedCount
    {
        get
        {
            lock (gate)
                return eventQueue.Count;
        }
    }

    /// <summary>True while the adapter is sending on the main thread; its own failure reports must not feed back.</summary>
    public bool IsSendingOnThisThread => sending && Environment.CurrentManagedThreadId == mainThread;

    public void ManualUpdate() => TrySend();

    public void AddEvent(EventType type, params Param[] parameters) => Enqueue(new Event(type, null, parameters));

    public void AddEvent(string? name, params Param[] parameters) => Enqueue(new Event(EventType.Custom, name, parameters));

    public void AddEvent(EventType type, string? name, params Param[] parameters) => Enqueue(new Event(type, name, parameters));

    public void AddErrorEvent(string? message) => AddEvent("tq_error", new Param("arg", message));

    public void AddRevenueEvent(string userPlacement, double revenue, string networkName, string adUnitId, string maxPlacement, string adFormat)
    {
        AddEvent("tq_revenue",
            new Param("placement", userPlacement),
            new Param("revenue", revenue),
            new Param("ad_placement", maxPlacement));
        AddEvent(EventType.AdImpression,
            new Param(ParamType.AdPlatform, "AppLovin"),
            new Param(ParamType.AdSource, networkName),
            new Param(ParamType.AdUnitName, adUnitId),
            new Param(ParamType.AdFormat, adFormat),
            new Param(ParamType.Value, revenue),
            new Param(ParamType.Currency, "USD"),
            new Param("ad_placement", maxPlacement));
        adjust?.SendMaxRevenueEvent(revenue, networkName, adUnitId, maxPlacement);
    }

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        lock (gate)
        {
            userProperty ??= new UserProperty();
            foreach (var (k, v) in pairs)
                userProperty.Set(k, v);
        }
        TrySend();
    }

    private void Enqueue(Event e)
    {
        lock (gate)
            eventQueue.Enqueue(e);
        TrySend();
    }

    private void TrySend()
    {
        // Only the main thread drains, one event at a time, so order holds without sending under the lock.
        // A send that logs a failure re-enters through the log hook; the outer loop delivers what that queued.
        if (sending || Environment.CurrentManagedThreadId != mainThread)
            return;
        var a = adapter;
        if (a == null || a.Initializing)
            return;
        sending = true;
        try
        {
            UserProperty? pending = null;
            lock (gate)
            {
                if (!userPropertySent && userProperty != null)
                {
                    pending = userProperty;
                    userPropertySent = true;
                }
            }
            if (pending != null && a.Ready)
                a.SendUserProperty(pending);
            while (true)
            {
                Event next;
                lock (gate)
                {
                    if (!eventQueue.TryDequeue(out next!))
                        break;
                }
                if (a.Ready)
                    a.SendEvent(next);
            }
        }
        finally
        {
            sending = false;
        }
    }
}
