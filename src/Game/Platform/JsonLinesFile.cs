using System.Text;
using System.Text.Json;

namespace OreExpress.Platform;

/// <summary>
/// Appends one JSON object per line to a file, from any thread: each line is built in memory and written with
/// a single append under a lock, then flushed, so lines never interleave and a crash loses at most the last.
/// </summary>
public sealed class JsonLinesFile(string path)
{
    private static readonly byte[] newline = "\n"u8.ToArray();
    private readonly Lock gate = new();

    public string Path { get; } = path;

    /// <summary>Whether the file can be opened for appending (its folder is created). Throws nothing.</summary>
    public bool CanWrite(out string reason)
    {
        try
        {
            lock (gate)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                using var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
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

    /// <summary>Writes one line; <paramref name="write"/> writes the members of the line's object. IO failures throw.</summary>
    public void Append(Action<Utf8JsonWriter> write)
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
        lock (gate)
        {
            using var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            fs.Flush(true);
        }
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
