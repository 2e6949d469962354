namespace OreExpress.Engine.Resources;

/// <summary>
/// Finds the assets folder from the program's folder: "assets" beside it, as a published build unpacks, else the
/// nearest "assets" in a folder above it, as a developer build runs from bin/ inside the repository. Only a folder
/// holding <see cref="ResourceStore.Marker"/> counts.
/// </summary>
public sealed record AssetsSearch(string Start, string? Root)
{
    public bool Found => Root != null;

    /// <summary>The one message a player gets when nothing was found, naming where it looked.</summary>
    public string MissingMessage =>
        $"Ore Express cannot find its assets: no \"assets\" folder (with {ResourceStore.Marker}) beside the program in {Start} " +
        "or in any folder above it. Unpack the whole archive again, or run the game from its folder.";

    public static AssetsSearch From(string start)
    {
        var full = Path.GetFullPath(start);
        for (var dir = new DirectoryInfo(full); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, ResourceStore.Marker)))
                return new AssetsSearch(full, candidate);
        }
        return new AssetsSearch(full, null);
    }
}
