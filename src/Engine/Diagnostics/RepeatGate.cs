namespace OreExpress.Engine.Diagnostics;

/// <summary>
/// Flood control for reports: the first of a run of identical messages passes, its repeats within
/// <see cref="Period"/> seconds are held back and counted, and the first repeat after the period passes with
/// that count. So a fault that repeats every frame costs one report per period. Thread-safe; the caller gives
/// the time, so any clock serves.
/// </summary>
public sealed class RepeatGate(double period, int capacity = 128)
{
    private readonly Dictionary<string, (double Since, int Held)> seen = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public double Period { get; } = period;

    /// <summary>−1 to hold the message back; otherwise how many repeats were held back before it (0 when new).</summary>
    public int Pass(string message, double now)
    {
        lock (gate)
        {
            if (seen.TryGetValue(message, out var s) && now - s.Since < Period)
            {
                seen[message] = (s.Since, s.Held + 1);
                return -1;
            }
            if (seen.Count >= capacity && !seen.ContainsKey(message))
                Forget(now);
            seen[message] = (now, 0);
            return s.Held;
        }
    }

    // Many different messages at once: forget the finished periods, or, when none has finished, everything
    // (a few repeats then pass again, memory stays bounded).
    private void Forget(double now)
    {
        foreach (var (key, s) in seen)
        {
            if (now - s.Since >= Period)
                seen.Remove(key);
        }
        if (seen.Count >= capacity)
            seen.Clear();
    }
}
