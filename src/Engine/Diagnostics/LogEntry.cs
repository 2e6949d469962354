namespace OreExpress.Engine.Diagnostics;

/// <summary>One logged message. <see cref="StackTrace"/> is the exception's trace for exceptions, else empty.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace, object? Context, Exception? Exception);
