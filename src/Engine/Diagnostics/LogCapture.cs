/*
 * Buffers the entries that Log.Write hands over as it walks from the flow's innermost capture
 * outwards through Outer, so a nested capture's entries reach the enclosing ones too. Queries copy
 * or evaluate under the same lock as Add.
 */
namespace OreExpress.Engine.Diagnostics;

/// <summary>What one flow logged, for tests. Thread-safe: tasks started by the flow log into it too.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
                return [.. entries];
        }
    }

    public int Count(LogLevel level, string message)
    {
        lock (gate)
            return entries.Count(e => e.Level == level && e.Message == message);
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate)
            return entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public IEnumerable<LogEntry> AtLeast(LogLevel level)
    {
        // The spread runs the lazy Where inside the lock; returning the query itself would
        // enumerate the list unlocked.
        lock (gate)
            return [.. entries.Where(e => e.Level >= level)];
    }

    internal void Add(LogEntry entry)
    {
        lock (gate)
            entries.Add(entry);
    }

    /// <summary>
    /// Dispose nested captures innermost first: EndCapture acts only on the flow's current capture.
    /// </summary>
    public void Dispose() => Log.EndCapture(this);
}
