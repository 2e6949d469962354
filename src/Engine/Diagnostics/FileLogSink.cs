namespace OreExpress.Engine.Diagnostics;

/// <summary>
/// Writes a run's log file; the file is opened once and flushed after every line so a crash loses nothing. The
/// previous run's file is kept beside it (log.txt becomes log.1.txt), so the run that went wrong can still be read
/// after a restart.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path))
            File.Move(path, PreviousPath(path), overwrite: true);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>Where the previous run's log is kept: "log.txt" → "log.1.txt".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public void Write(LogEntry entry) => writer.WriteLine(LogFormat.Line(entry));

    public void Dispose() => writer.Dispose();
}
