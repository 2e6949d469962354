namespace OreExpress.Engine.Diagnostics;

/// <summary>
/// Writes a run's log file; the file is opened once and flushed after every line so a crash loses nothing. The
/// previous run's file is kept beside it (log.txt becomes log.1.txt), so the run that went wrong can still be read
/// after a restart. A line that cannot be written (a full disk) is counted and dropped without a word — the log
/// has nowhere to say it — and the next line that gets through says how many were lost; closing never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream stream;
    private readonly System.Text.Encoding encoding = new System.Text.UTF8Encoding(false);
    private int lost;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path))
            File.Move(path, PreviousPath(path), overwrite: true);
        // Unbuffered: a line that fails leaves nothing behind in a buffer to fail again at every later write.
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
    }

    /// <summary>Lines dropped since the last line that was written.</summary>
    public int LostLines => lost;

    /// <summary>Where the previous run's log is kept: "log.txt" → "log.1.txt".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public void Write(LogEntry entry)
    {
        var line = LogFormat.Line(entry) + "\n";
        if (lost > 0)
            line = $"({lost.ToString(System.Globalization.CultureInfo.InvariantCulture)} log lines could not be written here: the disk was full or failing)\n" + line;
        try
        {
            stream.Write(encoding.GetBytes(line));
            lost = 0;
        }
        catch (IOException)
        {
            lost++;
        }
    }

    public void Dispose()
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a failing close of a full disk's file has nothing left to lose.
        }
    }
}
