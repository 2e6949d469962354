/*
 * Picks the data directory by taking the first usable source in a fixed order; it only builds a
 * path and neither creates nor checks anything on disk.
 */
namespace OreExpress.Engine.Storage;

/// <summary>Where saves, logs and service files live: --data-dir, else $ORE_EXPRESS_DATA_DIR, else $XDG_DATA_HOME/ore-express, else ~/.local/share/ore-express.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "ORE_EXPRESS_DATA_DIR";

    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
            return Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value here is skipped and the home directory is used, whereas the two sources
        // above are resolved against the working directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "ore-express");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "ore-express");
    }
}
