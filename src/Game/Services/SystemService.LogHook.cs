using System.Globalization;
using System.Text;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    private const int maxTraceParts = 8;

    /// <summary>Unscaled seconds within which an identical exception is reported once.</summary>
    public const double ExceptionReportPeriod = 10;

    private readonly RepeatGate exceptionGate = new(ExceptionReportPeriod);

    /// <summary>The log hook; called on whichever thread logged. Errors and exceptions become <see cref="LastError"/>.</summary>
    public void OnLogReceived(LogEntry entry)
    {
        if (entry.Level < LogLevel.Error)
            return;
        lastError = entry.Message;
        if (entry.Level == LogLevel.Exception)
        {
            // A failure the analytics adapter logs while it sends would report itself again without end.
            if (analytics is { IsSendingOnThisThread: true })
                return;
            OnException(entry.Message, entry.StackTrace);
        }
    }

    /// <summary>Reports an exception to crash reporting and as "tq_exception"; safe on any thread.</summary>
    public void OnException(string text, string? trace)
    {
        // A fault that repeats every frame is reported once per period, with the number of repeats held back.
        var held = exceptionGate.Pass(text + "\n" + trace, Clock.UnscaledTime);
        if (held < 0)
            return;
        analyticsSdk?.RecordException(text + "\n" + trace);
        var parts = SplitTrace(trace ?? "");
        var parameters = new Analytics.Param[parts.Length + (held > 0 ? 2 : 1)];
        parameters[0] = new Analytics.Param("message", text);
        if (held > 0)
            parameters[^1] = new Analytics.Param("repeats", held);
        var report = new StringBuilder("Analytics exception report: ").Append(text).Append('\n');
        if (held > 0)
            report.Append("\trepeats: ").Append(held.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (var i = 0; i < parts.Length; i++)
        {
            var name = "trace" + (i + 1).ToString(CultureInfo.InvariantCulture);
            parameters[i + 1] = new Analytics.Param(name, parts[i]);
            report.Append('\t').Append(name).Append(": ").Append(parts[i]).Append('\n');
        }
        Log.Error(report.ToString());
        analytics?.AddEvent("tq_exception", parameters);
    }

    /// <summary>The machine is low on memory: let go of every asset nothing uses (the sound clip cache holds the only ones).</summary>
    public void OnLowMemory()
    {
        Log.Warning("Low memory: unloading unused assets");
        soundManager?.UnloadUnused();
    }

    /// <summary>At most eight non-empty lines; the eighth keeps the rest of the trace unsplit.</summary>
    public static string[] SplitTrace(string trace) =>
        trace.Split(["\r\n", "\n"], maxTraceParts, StringSplitOptions.RemoveEmptyEntries);
}
