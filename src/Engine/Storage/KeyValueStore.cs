using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OreExpress.Engine.Storage;

/// <summary>
/// The persistent key-value store: int, float and string entries. Changes live in memory until
/// <see cref="Save"/>, which writes the whole store atomically and durably (a temporary file is written and
/// flushed to disk, then renamed over the old one), so a crash at any moment leaves the old or the new file.
/// Loading reads the file entry by entry: every good entry is kept, each bad one is logged with its key, and a
/// copy of the file as it was is kept aside under a new name (never deleted) before the repaired store is written.
/// </summary>
public sealed partial class KeyValueStore
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly string? path;
    private bool saveRequested;

    private KeyValueStore(string? path) => this.path = path;

    private readonly record struct Entry(char Kind, long Int, double Float, string? Text);

    /// <summary>A store that lives only in memory (tests, tools).</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>Opens the store file at <paramref name="path"/>, or starts empty when there is none.</summary>
    public static KeyValueStore Open(string path)
    {
        var store = new KeyValueStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    public string? FilePath => path;

    public int Count => entries.Count;

    public bool Has(string key) => entries.ContainsKey(key);

    public void Delete(string key) => entries.Remove(key);

    public void DeleteAll() => entries.Clear();

    public void SetInt(string key, int value) => entries[key] = new Entry('i', value, 0, null);

    public void SetFloat(string key, float value) => entries[key] = new Entry('f', 0, value, null);

    public void SetString(string key, string value) => entries[key] = new Entry('s', 0, 0, value ?? "");

    /// <summary>The stored int, or <paramref name="fallback"/> when the key is missing or holds another kind.</summary>
    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == 'i' ? (int)e.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == 'f' ? (float)e.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == 's' ? e.Text! : fallback;

    /// <summary>A save has been asked for and not yet written.</summary>
    public bool SaveRequested => saveRequested;

    /// <summary>
    /// Asks for a save at the end of the current frame (the scene calls <see cref="Flush"/>): a burst of changes in
    /// one frame costs one durable write instead of one each.
    /// </summary>
    public void RequestSave() => saveRequested = true;

    /// <summary>Writes a requested save now; true when nothing was pending or the write succeeded.</summary>
    public bool Flush() => !saveRequested || Save();

    /// <summary>Writes the store to disk. In memory it does nothing. Failures are logged and returned as false.</summary>
    public bool Save()
    {
        saveRequested = false;
        if (path == null)
            return true;
        if (keepFileOnDisk)
        {
            ReportSaveFailure(null, keepReason);
            return false;
        }
        var temp = path + ".tmp";
        var created = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Serialize();
            // Whatever sits at the temporary name (a crash's leftover, or a planted link) goes first: deleting a
            // link removes the link, and CreateNew never opens an existing name, so the write cannot land outside.
            File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(true);
            }
            // rename() replaces the old file in one step: a reader sees the old or the new file, never neither.
            File.Move(temp, path, true);
            created = false;
            DirectorySync.Flush(Path.GetDirectoryName(path)!);
            saveFailureReported = false;
            lastSaved = DateTime.UtcNow;
            return true;
        }
        catch (Exception e)
        {
            if (created)
                DeleteQuietly(temp);
            ReportSaveFailure(e, e.Message);
            return false;
        }
    }

    private static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save, which deletes it before writing.
        }
    }

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, e) in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                'i' => new JsonObject { ["i"] = e.Int },
                'f' => new JsonObject { ["f"] = e.Float.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["s"] = e.Text },
            };
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
