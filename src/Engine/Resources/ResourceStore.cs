using System.Collections.Concurrent;
using System.Text;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Resources;

/// <summary>
/// Read-only assets under one root folder, addressed by relative paths with '/' (the extension may be left out).
/// Paths are confined to the root: absolute paths and ".." are refused. Asynchronous loads read on a worker and
/// are handed over on the main thread by <see cref="Poll"/> (once per frame); with <see cref="Synchronous"/> set
/// (the headless host) they complete at the next poll, so runs repeat exactly.
/// Loaders by extension turn bytes into assets (text for .txt/.json/.csv, audio clips for .wav/.ogg, bytes
/// otherwise).
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] textExtensions = [".txt", ".json", ".csv", ".bytes"];
    private readonly ConcurrentDictionary<string, Func<byte[], string, object>> loaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ResourceRequest> pending = [];
    private readonly string root;

    public ResourceStore(string root)
    {
        this.root = Path.GetFullPath(root);
        foreach (var ext in textExtensions)
            loaders[ext] = static (bytes, path) => new TextAsset(path, Decode(bytes));
        Audio.AudioClipLoaders.Register(this);
    }

    /// <summary>A file every assets folder of ours holds (the UI's font), so a stray "assets" folder above the program is passed by.</summary>
    public const string Marker = "fonts/DejaVuSans.ttf";

    /// <summary>Where the program's assets were looked for and found (or not), from the program's own folder.</summary>
    public static AssetsSearch DefaultSearch { get; } = AssetsSearch.From(AppContext.BaseDirectory);

    /// <summary>
    /// The assets folder beside the program (a published build), or the nearest one above it (running from a build
    /// tree); when there is none, a store over the folder beside the program, and <see cref="DefaultSearch"/> says so.
    /// </summary>
    public static ResourceStore Default { get; } = new(DefaultSearch.Root ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Root => root;

    public bool Synchronous { get; set; }

    public void RegisterLoader(string extension, Func<byte[], string, object> loader) => loaders[extension] = loader;

    /// <summary>The full path of an asset, or null (logged) when the path is refused or nothing is there.</summary>
    public string? Resolve(string path)
    {
        var full = Confined(path, "path");
        if (full == null)
            return null;
        if (File.Exists(full))
            return full;
        var dir = Path.GetDirectoryName(full)!;
        if (Directory.Exists(dir))
        {
            var name = Path.GetFileName(full);
            foreach (var candidate in Directory.EnumerateFiles(dir, name + ".*").Order(StringComparer.Ordinal))
            {
                if (Path.GetFileNameWithoutExtension(candidate) == name)
                    return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// The assets directly in <paramref name="folder"/> (a relative path, "" for the root), as paths relative to that
    /// folder without their extensions, in ordinal order, only those with one of <paramref name="extensions"/> when
    /// given; empty when the folder is refused or missing.
    /// </summary>
    public IReadOnlyList<string> List(string folder, IReadOnlyList<string>? extensions = null)
    {
        var dir = string.IsNullOrEmpty(folder) ? root : Confined(folder, "folder");
        if (dir == null || !Directory.Exists(dir))
            return [];
        return [.. Directory.EnumerateFiles(dir)
            .Where(f => extensions == null || extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];
    }

    // The full path of a relative one under the root, or null (logged, naming it a path or a folder) when it is
    // refused or leads out of the root.
    private string? Confined(string path, string what)
    {
        if (!IsAllowed(path, out var reason))
        {
            Log.Error($"Resource {what} refused: \"{path}\" ({reason})");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Resource {what} refused: \"{path}\" (outside the assets folder)");
            return null;
        }
        return full;
    }

    public bool Exists(string path) => IsAllowed(path, out _) && Resolve(path) != null;

    public byte[]? LoadBytes(string path)
    {
        var full = Resolve(path);
        return full == null ? null : Storage.BoundedFile.ReadAllBytes(full, Storage.BoundedFile.AssetCap);
    }

    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : Decode(bytes);
    }

    /// <summary>Loads and converts an asset by its extension's loader; null when missing.</summary>
    public object? Load(string path)
    {
        var full = Resolve(path);
        return full == null ? null : Convert(full, Storage.BoundedFile.ReadAllBytes(full, Storage.BoundedFile.AssetCap));
    }

    public T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Starts an asynchronous load; poll <see cref="ResourceRequest.IsDone"/> each frame.</summary>
    public ResourceRequest LoadAsync(string path)
    {
        var request = new ResourceRequest(path);
        var full = Resolve(path);
        if (full == null)
        {
            request.Complete(null);
            return request;
        }
        if (!Synchronous)
        {
            request.Work = Task.Run(() => Convert(full, Storage.BoundedFile.ReadAllBytes(full, Storage.BoundedFile.AssetCap)));
        }
        else
            request.Deferred = () => Convert(full, Storage.BoundedFile.ReadAllBytes(full, Storage.BoundedFile.AssetCap));
        lock (pending)
            pending.Add(request);
        return request;
    }

    /// <summary>Hands finished loads over; called once per frame on the main thread.</summary>
    public void Poll()
    {
        lock (pending)
        {
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                var r = pending[i];
                if (r.Deferred != null)
                {
                    r.Complete(Safe(r.Path, r.Deferred));
                    pending.RemoveAt(i);
                }
                else if (r.Work is { IsCompleted: true } work)
                {
                    r.Complete(work.IsCompletedSuccessfully ? work.GetAwaiter().GetResult() : Failed(r.Path, work.Exception));
                    pending.RemoveAt(i);
                }
            }
        }
    }

    private object Convert(string full, byte[] bytes)
    {
        var ext = Path.GetExtension(full);
        return loaders.TryGetValue(ext, out var loader) ? loader(bytes, full) : new BytesAsset(full, bytes);
    }

    private static object? Safe(string path, Func<object> load)
    {
        try
        {
            return load();
        }
        catch (Exception e)
        {
            return Failed(path, e);
        }
    }

    private static object? Failed(string path, Exception? e)
    {
        Log.Error($"Resource \"{path}\" could not be loaded: {e?.GetBaseException().Message}");
        return null;
    }

    private static bool IsAllowed(string path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path))
            reason = "empty";
        else if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length > 1 && path[1] == ':'))
            reason = "absolute paths are not allowed";
        else if (path.Split('/', '\\').Any(p => p == ".."))
            reason = "\"..\" is not allowed";
        else if (path.Contains('\0'))
            reason = "contains a NUL character";
        return reason.Length == 0;
    }

    private static string Decode(byte[] bytes) => new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
}
