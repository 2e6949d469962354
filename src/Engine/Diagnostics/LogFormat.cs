/*
 * Turns an entry into the text the console and file sinks write, with any stack trace on the lines
 * below.
 */
using System.Globalization;

namespace OreExpress.Engine.Diagnostics;

internal static class LogFormat
{
    public static string Line(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "error",
            _ => "exception",
        };
        var context = entry.Context is null ? "" : $" [{entry.Context}]";
        // Stamped when formatted, not when logged, so two sinks can show slightly different times
        // for one entry.
        var time = DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{time} {level}: {entry.Message}{context}";
        return entry.StackTrace.Length == 0 ? line : line + Environment.NewLine + entry.StackTrace;
    }
}
