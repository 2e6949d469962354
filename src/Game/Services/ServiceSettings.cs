using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;

namespace Tavrio.HyperCasual;

/// <summary>
/// Build and service configuration that never lives in code: ad unit ids, attribution tokens, the hidden
/// command's sequence, the analytics switch. Read from "services.json" (a flat JSON object of strings) in the
/// data directory, then from environment variables "ORE_EXPRESS_" + the key in upper snake case, which win.
/// Every value defaults to empty. The <see cref="Secrets"/> (the attribution tokens, the social app id and the
/// hidden command's sequence) are never logged and never written to any file. The rest are not secret: the ad
/// unit ids ship inside every app and are carried by design in the ad-revenue reports ("ad_unit" in
/// attribution.jsonl, "ad_unit_name" in analytics.jsonl); the switches and the country code are plain options.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    public const string EnvironmentPrefix = "ORE_EXPRESS_";

    public static readonly string[] Keys =
    [
        "maxInterstitialAdUnitId", "maxRewardedAdUnitId", "maxBannerAdUnitId",
        "adjustAppToken", "adjustEngagementEventToken", "adjustLevelEndEventToken", "adjustLevelLoopEventToken",
        "adjustLevelStartEventToken", "adjustSessionStartEventToken", "fbAppId",
        "hiddenCommandPassword", "analyticsDummy", "adCountryCode",
        "houseAds", "forceOffline", "noConnectionToleranceSeconds",
    ];

    /// <summary>The settings whose values never reach a log line or a file; every other key is not secret.</summary>
    public static readonly string[] Secrets =
    [
        "adjustAppToken", "adjustEngagementEventToken", "adjustLevelEndEventToken", "adjustLevelLoopEventToken",
        "adjustLevelStartEventToken", "adjustSessionStartEventToken", "fbAppId", "hiddenCommandPassword",
    ];

    private readonly Dictionary<string, string> values;

    public ServiceSettings(string? dataDirectory = null, IReadOnlyDictionary<string, string>? values = null)
    {
        DataDirectory = dataDirectory;
        this.values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (values != null)
        {
            foreach (var (k, v) in values)
                this.values[k] = v ?? "";
        }
    }

    /// <summary>Where service files (analytics.jsonl, attribution.jsonl) go; none keeps them off disk.</summary>
    public string? DataDirectory { get; }

    public string this[string key] => values.TryGetValue(key, out var v) ? v : "";

    public bool IsOn(string key) => this[key].Trim().ToLowerInvariant() is "1" or "true" or "on" or "yes";

    /// <summary>These settings with <paramref name="key"/> set to <paramref name="value"/> where nothing set it (development defaults).</summary>
    public ServiceSettings WithDefault(string key, string value)
    {
        if (this[key].Length > 0)
            return this;
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal) { [key] = value };
        return new ServiceSettings(DataDirectory, copy);
    }

    /// <summary>Loads the file in <paramref name="dataDirectory"/> (when there is one) and the environment.</summary>
    public static ServiceSettings Load(string dataDirectory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(path, BoundedFile.DataFileCap));
                foreach (var m in doc.RootElement.EnumerateObject())
                {
                    if (Array.IndexOf(Keys, m.Name) < 0)
                        Log.Warning($"{path}: unknown setting \"{m.Name}\" is ignored");
                    else if (m.Value.ValueKind == JsonValueKind.String)
                        found[m.Name] = m.Value.GetString()!;
                    else
                        found[m.Name] = m.Value.GetRawText();
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Error($"{path} cannot be read ({e.Message}); services start with the environment's settings only");
            }
        }
        foreach (var key in Keys)
        {
            var v = environment(EnvironmentName(key));
            if (v != null)
                found[key] = v;
        }
        return new ServiceSettings(dataDirectory, found);
    }

    /// <summary>"adjustAppToken" → "ORE_EXPRESS_ADJUST_APP_TOKEN".</summary>
    public static string EnvironmentName(string key)
    {
        var s = new System.Text.StringBuilder(EnvironmentPrefix);
        foreach (var c in key)
        {
            if (char.IsUpper(c))
                s.Append('_');
            s.Append(char.ToUpperInvariant(c));
        }
        return s.ToString();
    }
}
