namespace OreExpress.Engine.Storage;

/// <summary>The desktop systems whose conventions decide where a player's saves live.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where saves, logs and service files live: --data-dir, else $ORE_EXPRESS_DATA_DIR, else the platform's place for
/// an application's own data: on Linux (and other Unix systems) $XDG_DATA_HOME/ore-express, else
/// ~/.local/share/ore-express; on Windows the roaming application data folder, %APPDATA%\Ore Express; on macOS
/// ~/Library/Application Support/Ore Express.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "ORE_EXPRESS_DATA_DIR";

    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    public static string Resolve(string? commandLine) =>
        Resolve(commandLine, CurrentPlatform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? commandLine, DataPlatform platform, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(commandLine))
            return Path.GetFullPath(commandLine);
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        return DefaultFor(platform, environment, home);
    }

    /// <summary>The platform's default, joined with its own separator (so each platform's answer can be checked anywhere).</summary>
    public static string DefaultFor(DataPlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
                var appData = environment("APPDATA");
                return Join('\\', string.IsNullOrWhiteSpace(appData) ? Join('\\', home, "AppData", "Roaming") : appData, "Ore Express");
            case DataPlatform.MacOS:
                return Join('/', home, "Library", "Application Support", "Ore Express");
            default:
                // XDG: a relative value is invalid and ignored.
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrWhiteSpace(xdg) && xdg.StartsWith('/')
                    ? Join('/', xdg, "ore-express")
                    : Join('/', home, ".local", "share", "ore-express");
        }
    }

    private static string Join(char separator, params string[] parts)
    {
        var joined = parts[0].TrimEnd(separator);
        for (var i = 1; i < parts.Length; i++)
            joined += separator + parts[i];
        return joined;
    }
}
