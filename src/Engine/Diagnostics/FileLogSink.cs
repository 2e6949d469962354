namespace OreExpress.Engine.Diagnostics;

/// <summary>Appends to a log file; the file is opened once and flushed after every line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogEntry entry) => writer.WriteLine(LogFormat.Line(entry));

    public void Dispose() => writer.Dispose();
}
