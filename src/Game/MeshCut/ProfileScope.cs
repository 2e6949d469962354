namespace OreExpress.MeshCut;

/// <summary>
/// Brackets one step of a cut for a profiler. It changes no result; with no <see cref="Hook"/> set it costs a null check.
/// </summary>
public readonly struct ProfileScope : IDisposable
{
    /// <summary>Called with the step's label and true when it begins, false when it ends (main thread).</summary>
    public static Action<string, bool>? Hook { get; set; }

    public ProfileScope(string name)
    {
        Name = name;
        Hook?.Invoke(name, true);
    }

    public string Name { get; }

    public void Dispose()
    {
        if (Name != null)
            Hook?.Invoke(Name, false);
    }
}
