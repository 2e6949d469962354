namespace OreExpress.Engine.Diagnostics;

/// <summary>Writes to the console: warnings and worse to standard error, the rest to standard output.</summary>
/// <param name="minimum">Lines below this level are left to the other sinks (a player's console shows problems only).</param>
/// <param name="output">Where lines below warnings go; the standard output when none.</param>
/// <param name="error">Where warnings and worse go; the standard error when none.</param>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info, TextWriter? output = null, TextWriter? error = null) : ILogSink
{
    public void Write(LogEntry entry)
    {
        if (entry.Level < minimum || (entry.Quiet && entry.Level < LogLevel.Error))
            return;
        var writer = entry.Level >= LogLevel.Warning ? error ?? Console.Error : output ?? Console.Out;
        writer.WriteLine(LogFormat.Line(entry));
    }
}
