namespace OreExpress.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(entry));
    }
}
