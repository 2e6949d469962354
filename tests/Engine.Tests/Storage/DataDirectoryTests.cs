/*
 * Checks where the save directory is placed for each platform and which source of the path wins.
 * DataDirectory.Resolve takes the command-line value, the platform, a lookup for environment
 * variables and the home folder as arguments. The tests can therefore feed it a dictionary and try
 * the rules of all three platforms on one host.
 */
using OreExpress.Engine.Storage;

namespace OreExpress.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// A trailing backslash in APPDATA is not doubled, and the Windows fallback joins with
    /// backslashes even onto /home/ada.
    /// </summary>
    public static TheoryData<DataPlatform, string?, string?, string> Defaults => new()
    {
        // platform, APPDATA, XDG_DATA_HOME, expected
        { DataPlatform.Linux, null, null, "/home/ada/.local/share/ore-express" },
        { DataPlatform.Linux, null, "/data/xdg", "/data/xdg/ore-express" },
        { DataPlatform.Linux, null, "relative/xdg", "/home/ada/.local/share/ore-express" }, // invalid by the XDG rules
        { DataPlatform.Linux, null, " ", "/home/ada/.local/share/ore-express" },
        { DataPlatform.Windows, @"C:\Users\ada\AppData\Roaming", null, @"C:\Users\ada\AppData\Roaming\Ore Express" },
        { DataPlatform.Windows, @"D:\Profiles\ada\", "/data/xdg", @"D:\Profiles\ada\Ore Express" },
        { DataPlatform.Windows, null, null, @"/home/ada\AppData\Roaming\Ore Express" }, // no APPDATA: the profile's roaming folder
        { DataPlatform.MacOS, null, "/data/xdg", "/home/ada/Library/Application Support/Ore Express" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_platform_keeps_the_saves_in_its_own_place_for_application_data(DataPlatform platform, string? appData, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = appData, ["XDG_DATA_HOME"] = xdg };
        // DataDirectory.EnvironmentVariable is not in the dictionary, so its lookup gives null
        // and, with no command-line value either, the platform default is reached.
        Assert.Equal(expected, DataDirectory.Resolve(null, platform, k => env.GetValueOrDefault(k), "/home/ada"));
    }

    [Theory]
    [InlineData(DataPlatform.Linux)]
    [InlineData(DataPlatform.Windows)]
    [InlineData(DataPlatform.MacOS)]
    public void The_command_line_wins_over_the_environment_variable_which_wins_over_the_default(DataPlatform platform)
    {
        // The variables behind the defaults are set too, so a wrong precedence would show up as a
        // different path.
        var env = new Dictionary<string, string?> { [DataDirectory.EnvironmentVariable] = "/srv/ore", ["APPDATA"] = @"C:\x", ["XDG_DATA_HOME"] = "/x" };
        // An override comes back as a full path with no application folder added.
        Assert.Equal(Path.GetFullPath("/tmp/given"), DataDirectory.Resolve("/tmp/given", platform, k => env.GetValueOrDefault(k), "/home/ada"));
        Assert.Equal(Path.GetFullPath("/srv/ore"), DataDirectory.Resolve(null, platform, k => env.GetValueOrDefault(k), "/home/ada"));
    }

}
