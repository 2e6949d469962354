using System.Globalization;
using System.Text;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Storage;

namespace OreExpress.Replays;

/// <summary>
/// What a crash leaves for whoever fixes it, in crashes/crash-TIME/ of the data directory: the exception, the last lines
/// of the log, the session's recording up to the crash (so `--replay FOLDER --headless` runs into it again) and the
/// store as it was. Writing it never throws: a report that cannot be written is a console line, not a second crash.
/// </summary>
public static class CrashReport
{
    public const string Folder = "crashes";
    public const string ReplayFile = "replay" + SessionRecordings.Extension;
    private const int LogLines = 200;

    /// <summary>Writes the report; returns its folder, or null when nothing could be written.</summary>
    public static string? Write(string dataDirectory, Exception crash, string version, ReplayRecorder? recording, KeyValueStore? store, string? logPath)
    {
        var dir = Path.Combine(dataDirectory, Folder, "crash-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(dir);
            var text = new StringBuilder()
                .Append("Ore Express ").Append(version).Append(" crashed at ").Append(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)).Append('\n')
                .Append(crash).Append('\n');
            File.WriteAllText(Path.Combine(dir, "exception.txt"), text.ToString());
            if (logPath != null && File.Exists(logPath))
            {
                using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                var tail = new Queue<string>();
                while (reader.ReadLine() is { } line)
                {
                    tail.Enqueue(line);
                    if (tail.Count > LogLines)
                        tail.Dequeue();
                }
                File.WriteAllLines(Path.Combine(dir, "log-tail.txt"), tail);
            }
            if (recording?.Path is { } replay)
            {
                recording.Flush();
                File.Copy(replay, Path.Combine(dir, ReplayFile));
            }
            if (store != null)
                File.WriteAllText(Path.Combine(dir, "store.json"), store.Snapshot());
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The crash report could not be written to {dir}: {e.Message}");
            return Directory.Exists(dir) ? dir : null;
        }
    }

    /// <summary>A path given to --replay: a recording, or a crash report's folder holding one.</summary>
    public static string ResolveReplay(string path) =>
        Directory.Exists(path) && File.Exists(Path.Combine(path, ReplayFile)) ? Path.Combine(path, ReplayFile) : path;
}
