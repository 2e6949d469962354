namespace OreExpress.Engine.Diagnostics;

/// <summary>A log destination. Called under the log's sink lock, from any thread.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
