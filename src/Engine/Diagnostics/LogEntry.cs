namespace OreExpress.Engine.Diagnostics;

/// <summary>
/// One logged message. <see cref="StackTrace"/> is the exception's trace for exceptions, else empty. A
/// <see cref="Quiet"/> warning is for the log file: nothing a player can act on, so the console leaves it out.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, object? Context, Exception? Exception, bool Quiet = false);
