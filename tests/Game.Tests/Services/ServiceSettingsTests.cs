/*
 * Checks how service settings are loaded: a JSON file in the data directory gives the values,
 * environment variables override them, and whatever is set in neither reads as an empty string.
 * Load takes the environment as a lookup function, so the tests supply their own variables and
 * leave the process environment alone.
 */
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateDirectory(ServicesRig.NewDataDir()).FullName;

    [Fact]
    public void Settings_come_from_the_data_directory_file_and_the_environment_wins()
    {
        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{\"adjustAppToken\":\"fromfile\",\"analyticsDummy\":true,\"adjustEngagementEventToken\":\"eng\",\"bogus\":\"x\"}");
        // The variable name is the setting name in upper snake case behind a prefix:
        // adjustAppToken becomes ORE_EXPRESS_ADJUST_APP_TOKEN.
        var env = new Dictionary<string, string> { ["ORE_EXPRESS_ADJUST_APP_TOKEN"] = "fromenv" };
        using var log = Log.Capture();

        var s = ServiceSettings.Load(dir, k => env.GetValueOrDefault(k));

        // In order: a value in both places, one only in the file, one in neither, and a JSON true
        // read as a switch.
        Assert.Equal(("fromenv", "eng", "", true), (s["adjustAppToken"], s["adjustEngagementEventToken"], s["fbAppId"], s.IsOn("analyticsDummy")));
        Assert.True(log.Contains(LogLevel.Warning, "unknown setting \"bogus\""));
        // Token values must stay out of the log, both the one that won and the one it replaced.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fromenv", StringComparison.Ordinal) || e.Message.Contains("fromfile", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_settings_file_is_reported_once_and_everything_stays_empty()
    {
        File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{ not json");
        using var log = Log.Capture();

        // A lookup that returns null means no override, so only the broken file is in play.
        var s = ServiceSettings.Load(dir, _ => null);

        Assert.Single(log.AtLeast(LogLevel.Error));
        Assert.All(ServiceSettings.Keys, k => Assert.Equal("", s[k]));
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
