namespace OreExpress.Engine.Resources;

/// <summary>An asynchronous load; <see cref="Asset"/> is set (or stays null for a missing asset) when <see cref="IsDone"/>.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }

    public bool IsDone { get; private set; }

    public object? Asset { get; private set; }

    /// <summary>The loaded asset's type name, for reporting a wrong kind of asset under a name.</summary>
    public string? AssetTypeName => Asset?.GetType().Name;

    internal Task<object>? Work { get; set; }

    internal Func<object>? Deferred { get; set; }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}
