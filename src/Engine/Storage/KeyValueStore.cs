using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Storage;

/// <summary>
/// The persistent key-value store: int, float and string entries. Changes live in memory until
/// <see cref="Save"/>, which writes the whole store atomically and durably (a temporary file is written and
/// flushed to disk, then renamed over the old one), so a crash at any moment leaves the old or the new file.
/// A file that cannot be read is logged, moved aside under a new name (never deleted), and the store starts empty.
/// </summary>
public sealed class KeyValueStore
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
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save the store to {path}: {e.Message}");
            return false;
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

    private void Load()
    {
        if (path == null || !File.Exists(path))
            return;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file is not a JSON object");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1)
                    throw new FormatException($"entry '{key}' is malformed");
                var (kind, value) = o.First();
                loaded[key] = kind switch
                {
                    "i" => new Entry('i', value!.GetValue<long>(), 0, null),
                    "f" => new Entry('f', 0, double.Parse(value!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture), null),
                    "s" => new Entry('s', 0, 0, value!.GetValue<string>()),
                    _ => throw new FormatException($"entry '{key}' has unknown kind '{kind}'"),
                };
            }
            foreach (var (k, v) in loaded)
                entries[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            for (var n = 1; File.Exists(aside); n++)
                aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
            Log.Error($"The store file {path} cannot be read ({e.Message}); it was moved to {aside} and the store starts empty");
            try
            {
                File.Move(path, aside);
            }
            catch (Exception moveError)
            {
                Log.Error($"Could not move the unreadable store file aside: {moveError.Message}");
            }
        }
    }
}
