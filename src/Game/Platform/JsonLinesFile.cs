using System.Text;
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;

namespace OreExpress.Platform;

/// <summary>
/// Appends one JSON object per line to a file, from any thread, without blocking the caller: each line is built
/// in memory where it happens (its time stamp is the event's) and queued; a background thread writes what has
/// queued in one append and one flush to disk per batch (every <see cref="DefaultBatchInterval"/> at most), so a burst of
/// events costs the frame no disk access. Lines keep their order and never interleave. When the file would pass
/// <see cref="MaxBytes"/> it is moved to "NAME.1" (replacing the older one) and a new file is begun, so the two
/// together never hold more than twice the cap. <see cref="Flush"/> (and <see cref="FlushAll"/>, which the process
/// runs on its way out) writes everything queued before returning. The file is never opened through a link. A line
/// that cannot be written (a full disk) is dropped: the first of a run of failures is logged once, at info level,
/// and the next batch that gets through says how many were lost. While the disk keeps failing, at most
/// <see cref="MaxPendingBytes"/> wait in memory; later lines are dropped and counted the same way.
/// </summary>
public sealed class JsonLinesFile
{
    /// <summary>The default size at which a file is rotated.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>Queued lines kept in memory at most while the writer is behind or the disk fails.</summary>
    public const long MaxPendingBytes = 1024 * 1024;

    private static readonly byte[] newline = "\n"u8.ToArray();
    private static readonly JsonWriterOptions writerOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly Lock registryGate = new();
    private static readonly List<WeakReference<JsonLinesFile>> live = [];

    // Guards the queue and the counters; the file itself is touched only under fileGate.
    private readonly object gate = new();
    private readonly Lock fileGate = new();
    private List<byte[]> pending = [];
    private List<byte[]> spare = [];
    private long pendingBytes;
    private long queued;
    private long written;
    private bool flushAsked;
    private Thread? writer;
    private int lost;
    private string failure = "";

    static JsonLinesFile() => AppDomain.CurrentDomain.ProcessExit += static (_, _) => FlushAll();

    public JsonLinesFile(string path, long maxBytes = DefaultMaxBytes, TimeSpan? batchInterval = null)
    {
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        BatchInterval = batchInterval ?? DefaultBatchInterval;
        lock (registryGate)
        {
            live.RemoveAll(static r => !r.TryGetTarget(out _));
            live.Add(new WeakReference<JsonLinesFile>(this));
        }
    }

    public string Path { get; }

    /// <summary>The size a file is rotated at: no file of this writer grows past it.</summary>
    public long MaxBytes { get; }

    /// <summary>How long the writer gathers lines before it writes them: one disk flush per batch.</summary>
    public static readonly TimeSpan DefaultBatchInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>This writer's gathering time (<see cref="DefaultBatchInterval"/> unless told).</summary>
    public TimeSpan BatchInterval { get; }

    /// <summary>The previous file, moved aside at the cap.</summary>
    public string RotatedPath => Path + ".1";

    /// <summary>Whether the file can be opened for appending (its folder is created). Throws nothing.</summary>
    public bool CanWrite(out string reason)
    {
        try
        {
            lock (fileGate)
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

    /// <summary>Queues one line; <paramref name="write"/> writes the members of the line's object. False when it was
    /// dropped at once (too many lines waiting); throws nothing for IO.</summary>
    public bool Append(Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            write(w);
            w.WriteEndObject();
        }
        buffer.Write(newline);
        var line = buffer.ToArray();
        lock (gate)
        {
            if (pendingBytes + line.Length > MaxPendingBytes)
            {
                lost++;
                return false;
            }
            pending.Add(line);
            pendingBytes += line.Length;
            queued++;
            if (writer == null)
            {
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "json lines " + System.IO.Path.GetFileName(Path) };
                writer.Start();
            }
            else
            {
                Monitor.PulseAll(gate);
            }
        }
        return true;
    }

    /// <summary>Writes every line queued so far and flushes it to disk before returning (quitting, tests, tools).</summary>
    public void Flush()
    {
        lock (gate)
        {
            var target = queued;
            if (writer == null)
                return;
            flushAsked = true;
            Monitor.PulseAll(gate);
            // Bounded: a writer that cannot make progress (a hung disk) must not hang the quit.
            var deadline = Environment.TickCount64 + 5000;
            while (written < target)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left)))
                    break;
            }
        }
    }

    /// <summary>Flushes every writer of the process (the way out runs this).</summary>
    public static void FlushAll()
    {
        List<JsonLinesFile> files = [];
        lock (registryGate)
        {
            foreach (var r in live)
            {
                if (r.TryGetTarget(out var f))
                    files.Add(f);
            }
        }
        foreach (var f in files)
            f.Flush();
    }

    private void WriteLoop()
    {
        while (true)
        {
            List<byte[]> batch;
            lock (gate)
            {
                while (pending.Count == 0)
                    Monitor.Wait(gate);
                // Gather a batch, unless someone waits for it.
                var due = Environment.TickCount64 + (long)Math.Min(BatchInterval.TotalMilliseconds, int.MaxValue);
                while (!flushAsked)
                {
                    var left = due - Environment.TickCount64;
                    if (left <= 0)
                        break;
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
                }
                flushAsked = false;
                batch = pending;
                pending = spare;
                spare = batch;
                pendingBytes = 0;
            }
            var count = batch.Count;
            WriteBatch(batch);
            batch.Clear();
            lock (gate)
            {
                written += count;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void WriteBatch(List<byte[]> batch)
    {
        int dropped;
        lock (fileGate)
        {
            try
            {
                FileStream? fs = null;
                var tooLong = 0;
                try
                {
                    fs = BoundedFile.OpenAppend(Path);
                    var size = fs.Length;
                    foreach (var line in batch)
                    {
                        if (line.Length > MaxBytes)
                        {
                            // A line that no file could hold is lost, not written past the cap.
                            tooLong++;
                            continue;
                        }
                        if (size > 0 && size + line.Length > MaxBytes)
                        {
                            fs.Flush(true);
                            fs.Dispose();
                            File.Move(Path, RotatedPath, overwrite: true);
                            fs = BoundedFile.OpenAppend(Path);
                            size = 0;
                        }
                        fs.Write(line);
                        size += line.Length;
                    }
                    fs.Flush(true);
                }
                finally
                {
                    fs?.Dispose();
                }
                lock (gate)
                {
                    dropped = lost;
                    lost = tooLong;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate)
                {
                    var first = lost == 0;
                    lost += batch.Count;
                    if (!first)
                        return;
                    failure = e.Message;
                }
                dropped = -1;
            }
        }
        // Logged outside the locks: the log hook may append here too (exceptions are reported to analytics).
        if (dropped < 0)
            Log.Info($"{Path} cannot be written ({failure}); its lines are dropped until it can");
        else if (dropped > 0)
            Log.Info($"{Path} is written again; {dropped.ToString(System.Globalization.CultureInfo.InvariantCulture)} lines were dropped");
    }

    /// <summary>Reads the lines back (tests, tools), after writing what a writer of this process still holds for the file.</summary>
    public static List<JsonElement> ReadAll(string path)
    {
        FlushFor(path);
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

    private static void FlushFor(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        List<JsonLinesFile> files = [];
        lock (registryGate)
        {
            foreach (var r in live)
            {
                if (r.TryGetTarget(out var f) && System.IO.Path.GetFullPath(f.Path) == full)
                    files.Add(f);
            }
        }
        foreach (var f in files)
            f.Flush();
    }
}
