/*
 * Plays an autoplayed game with a recognizable marker in each secret setting, then searches all
 * written files and the captured log for those markers. The ad unit ids are the counterpart: they
 * have to turn up in the reports. The log capture has to start before the rig is built, and the
 * queued lines have to be flushed before the files are read.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;
using OreExpress.Platform;
using OreExpress.Game.Tests.Game;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>
/// The settings' promise, exactly: a secret setting's value never reaches the log or a file; the ad unit ids are
/// not secret and are carried by the revenue reports.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class SecretSettingsTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    public void Dispose() => ServicesRig.DeleteDir(dir);

    [Fact]
    public void Every_secret_stays_out_of_the_data_directory_and_the_log_while_the_ad_unit_ids_are_reported()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // All known keys are given a value first; the loop below then overwrites the secret ones
        // with text that can be searched for.
        foreach (var key in ServiceSettings.Keys)
            values[key] = "";
        foreach (var key in ServiceSettings.Secrets)
            values[key] = key == "hiddenCommandPassword" ? "918273645918273645" : "SECRET-" + key + "-7f3a";
        values["maxInterstitialAdUnitId"] = "unit-inter-4d2";
        values["maxRewardedAdUnitId"] = "unit-rewarded-4d2";
        values["maxBannerAdUnitId"] = "unit-banner-4d2";
        values["houseAds"] = "on";
        values["adCountryCode"] = "JP";
        Directory.CreateDirectory(dir);
        var settings = new ServiceSettings(dir, values);

        // Opened before the rig, so that messages logged during startup are searched as well.
        using var log = Log.Capture();
        var rig = new GameRig(KeyValueStore.Open(Path.Combine(dir, "prefs.json")), autoplay: true, settings: settings);
        // Long enough for level events, attribution events and a paid banner impression.
        rig.Host.RunFrames(60 * 70);
        rig.Setup.Services.Save();
        // Queued lines are not on disk yet; without the flush a leaked value could be missed.
        JsonLinesFile.FlushAll();

        var written = string.Join("\n", Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
        // Stack traces and contexts are searched too, since a value can end up there without being
        // in the message.
        var logged = string.Join("\n", log.Entries.Select(e => e.Message + "\n" + e.StackTrace + "\n" + e.Context));
        foreach (var key in ServiceSettings.Secrets)
        {
            Assert.DoesNotContain(values[key], written, StringComparison.Ordinal);
            Assert.DoesNotContain(values[key], logged, StringComparison.Ordinal);
        }
        // Shows that the reports were really written. Without this, the searches above would also
        // pass on empty files.
        Assert.Contains("\"event\":\"session_start\"", File.ReadAllText(Path.Combine(dir, "attribution.jsonl")), StringComparison.Ordinal);
        Assert.Contains("\"ad_unit\":\"unit-banner-4d2\"", File.ReadAllText(Path.Combine(dir, "attribution.jsonl")), StringComparison.Ordinal);
        Assert.Contains("unit-banner-4d2", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")), StringComparison.Ordinal);
    }
}
