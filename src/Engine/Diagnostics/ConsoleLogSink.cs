namespace OreExpress.Engine.Diagnostics;

/// <summary>Writes to the console: warnings and worse to standard error, the rest to standard output.</summary>
/// <param name="minimum">Lines below this level are left to the other sinks (a player's console shows problems only).</param>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level < minimum)
            return;
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(entry));
    }
}
