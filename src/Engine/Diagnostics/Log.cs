using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace OreExpress.Engine.Diagnostics;

/// <summary>
/// The process-wide log. Hooks are called synchronously on the thread that logged, so a hook must be
/// thread-safe and quick. Sinks and hooks that throw are dropped from that message, never thrown at the caller.
/// The sinks write a run of identical messages once per <see cref="FloodPeriod"/> with a count of the repeats.
/// Tests capture what their own flow logs with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly ConcurrentDictionary<int, (Action<LogEntry> Hook, object Flow)> hooks = new();
    private static readonly AsyncLocal<LogCapture?> capture = new();
    private static readonly AsyncLocal<object?> flow = new();
    private static readonly List<ILogSink> sinks = [];
    private static readonly Lock sinkLock = new();
    private static int nextHookId;

    // The sinks write a message that repeats without end (a fault every frame) once per period, with a count.
    private static readonly RepeatGate sinkGate = new(FloodPeriod);
    private static readonly long started = Stopwatch.GetTimestamp();

    /// <summary>Seconds within which the sinks write an identical message once.</summary>
    public const double FloodPeriod = 10;

    /// <summary>Minimum level written to the sinks; hooks and captures see everything.</summary>
    public static LogLevel SinkLevel { get; set; } = LogLevel.Info;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, "", context, null);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, "", context, null);

    /// <summary>A warning for the log file and the hooks only: a developer's concern the player cannot act on.</summary>
    public static void QuietWarning(string message, object? context = null) => Write(LogLevel.Warning, message, "", context, null, quiet: true);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, "", context, null);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", context, exception);

    /// <summary>
    /// Registers a hook; dispose the result to remove it. A hook hears the flow it was added in (and the threads and
    /// tasks that flow starts) and threads that belong to no flow; in the game that is everything, while games that
    /// tests run side by side in one process each hear only their own.
    /// </summary>
    public static IDisposable AddHook(Action<LogEntry> hook)
    {
        var id = Interlocked.Increment(ref nextHookId);
        hooks[id] = (hook, flow.Value ??= new object());
        return new Unhook(id);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (sinkLock)
            sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinkLock)
            sinks.Remove(sink);
    }

    /// <summary>Collects what is logged from the current async flow (and tasks it starts) until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value);
        capture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (capture.Value == c)
            capture.Value = c.Outer;
    }

    private static void Write(LogLevel level, string message, string stackTrace, object? context, Exception? exception, bool quiet = false)
    {
        var entry = new LogEntry(level, message, stackTrace, context, exception, quiet);
        for (var c = capture.Value; c != null; c = c.Outer)
            c.Add(entry);
        var from = flow.Value;
        foreach (var (hook, owner) in hooks.Values)
        {
            if (from != null && from != owner)
                continue;
            try
            {
                hook(entry);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"log hook failed: {e.Message}");
            }
        }
        if (level < SinkLevel)
            return;
        var held = sinkGate.Pass(message + "\n" + stackTrace, Stopwatch.GetElapsedTime(started).TotalSeconds);
        if (held < 0)
            return;
        if (held > 0)
            entry = entry with { Message = $"{message} (and {held.ToString(CultureInfo.InvariantCulture)} more times in {sinkGate.Period.ToString(CultureInfo.InvariantCulture)} s)" };
        lock (sinkLock)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"log sink {sink.GetType().Name} failed: {e.Message}");
                }
            }
        }
    }

    private sealed class Unhook(int id) : IDisposable
    {
        public void Dispose() => hooks.TryRemove(id, out _);
    }
}
