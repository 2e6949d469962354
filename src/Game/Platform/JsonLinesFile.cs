using System.Text;
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;

namespace OreExpress.Platform;

/// <summary>
/// Appends one JSON object per line to a file, from any thread: each line is built in memory and written with
/// a single append under a lock, then flushed, so lines never interleave and a crash loses at most the last.
/// The file is never opened through a link. A line that cannot be written (a full disk) is dropped: the first
/// of a run of failures is logged once, at info level, and the next line that gets through says how many were lost.
/// </summary>
public sealed class JsonLinesFile(string path)
{
    private static readonly byte[] newline = "\n"u8.ToArray();
    private readonly Lock gate = new();
    private int lost;
    private string failure = "";

    public string Path { get; } = path;

    /// <summary>Whether the file can be opened for appending (its folder is created). Throws nothing.</summary>
    public bool CanWrite(out string reason)
    {
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                using var fs = BoundedFile.OpenAppend(Path);
            }
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Writes one line; <paramref name="write"/> writes the members of the line's object. False when it was dropped; throws nothing for IO.</summary>
    public bool Append(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            write(w);
            w.WriteEndObject();
        }
        buffer.Write(newline);
        int dropped;
        lock (gate)
        {
            try
            {
                using var fs = BoundedFile.OpenAppend(Path);
                fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                fs.Flush(true);
                dropped = lost;
                lost = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (lost++ == 0)
                    failure = e.Message;
                else
                    return false;
                dropped = -1;
            }
        }
        // Logged outside the lock: the log hook may append here too (exceptions are reported to analytics).
        if (dropped < 0)
            Log.Info($"{Path} cannot be written ({failure}); its lines are dropped until it can");
        else if (dropped > 0)
            Log.Info($"{Path} is written again; {dropped.ToString(System.Globalization.CultureInfo.InvariantCulture)} lines were dropped");
        return dropped >= 0;
    }

    /// <summary>Reads the lines back (tests, tools).</summary>
    public static List<JsonElement> ReadAll(string path)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(path))
            return list;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length > 0)
                list.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return list;
    }
}
