using System.Globalization;
using System.Security.Cryptography;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using Tavrio.HyperCasual;

namespace OreExpress.Replays;

/// <summary>
/// Where sessions are recorded (replays/ in the data directory, the last <see cref="Kept"/> kept) and what a recording
/// must hold to be played back: the composition options, the settings that shape play (never a token or the password:
/// those are not written anywhere), and the hashes of the data the session read, so a playback on other data warns.
/// </summary>
public static class SessionRecordings
{
    public const string Folder = "replays";
    public const string Extension = ".oxr";
    public const int Kept = 5;

    /// <summary>The settings that change what happens in play; everything else in services.json stays out of recordings.</summary>
    public static readonly string[] PlaySettings = ["houseAds", "forceOffline", "noConnectionToleranceSeconds", "analyticsDummy", "adCountryCode"];

    private const string SettingPrefix = "setting:";

    public static ReplayHeader Header(Scene scene, GameOptions options, ServiceSettings settings, string? startStore, string gameVersion)
    {
        var o = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["dev"] = options.Dev ? "1" : "0",
            ["autoplay"] = options.Autoplay ? "1" : "0",
            ["levels"] = string.Join('\n', options.Levels),
        };
        foreach (var key in PlaySettings)
        {
            if (settings[key] is { Length: > 0 } value)
                o[SettingPrefix + key] = value;
        }
        return new ReplayHeader
        {
            GameVersion = gameVersion,
            Seed = scene.Random.Seed,
            PhysicsStep = scene.Clock.PhysicsStep,
            MaxFrameDuration = scene.Clock.MaxFrameDuration,
            Width = scene.Screen.Width,
            Height = scene.Screen.Height,
            StartedUtc = DateTime.UtcNow,
            LocalStart = scene.Clock.LocalNow.AddSeconds(-scene.Clock.UnscaledTime),
            DataHashes = DataHashes(scene.Resources, options),
            Options = o,
            StartStore = startStore,
        };
    }

    public static GameOptions OptionsOf(ReplayHeader header) => new()
    {
        Dev = header.Options.GetValueOrDefault("dev") == "1",
        Autoplay = header.Options.GetValueOrDefault("autoplay") == "1",
        Levels = header.Options.GetValueOrDefault("levels") is { Length: > 0 } levels ? levels.Split('\n') : [],
    };

    /// <summary>The recorded settings, over a data directory of the playback's own (never the player's).</summary>
    public static ServiceSettings SettingsOf(ReplayHeader header, string dataDirectory)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in header.Options)
        {
            if (k.StartsWith(SettingPrefix, StringComparison.Ordinal))
                values[k[SettingPrefix.Length..]] = v;
        }
        return new ServiceSettings(dataDirectory, values);
    }

    /// <summary>What differs between the recording's game and data and this one's: one line each, empty when nothing does.</summary>
    public static List<string> Differences(ReplayHeader header, ResourceStore resources, string gameVersion)
    {
        var lines = new List<string>();
        if (header.GameVersion != gameVersion)
            lines.Add($"it was recorded by version {header.GameVersion}, this is {gameVersion}");
        var now = DataHashes(resources, OptionsOf(header));
        foreach (var (file, hash) in header.DataHashes.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!now.TryGetValue(file, out var current))
                lines.Add($"{file} is missing here");
            else if (current != hash)
                lines.Add($"{file} has changed since it was recorded");
        }
        return lines;
    }

    /// <summary>Content hashes of the master-data tables and the level files the options name (all levels when none).</summary>
    public static Dictionary<string, string> DataHashes(ResourceStore resources, GameOptions options)
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string relative)
        {
            var path = Path.Combine(resources.Root, relative);
            try
            {
                using var stream = File.OpenRead(path);
                hashes[relative.Replace('\\', '/')] = Convert.ToHexStringLower(SHA256.HashData(stream))[..16];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A file that cannot be read is missing from the hashes; the playback says so.
            }
        }
        foreach (var folder in new[] { "masterdata", GameSetup.LevelsFolder })
        {
            var dir = Path.Combine(resources.Root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                if (file.EndsWith(".csv", StringComparison.Ordinal) || (folder == GameSetup.LevelsFolder && options.Levels.Count == 0 && file.EndsWith(".json", StringComparison.Ordinal)))
                    Add(Path.Combine(folder, Path.GetFileName(file)));
            }
        }
        foreach (var level in options.Levels)
            Add(level);
        return hashes;
    }

    /// <summary>Starts recording a session in the data directory's replays/, keeping only the newest recordings.</summary>
    public static ReplayRecorder? Start(string dataDirectory, ReplayHeader header, IStateHashSource hash)
    {
        var dir = Path.Combine(dataDirectory, Folder);
        Prune(dir, Kept - 1);
        var name = "session-" + header.StartedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + Extension;
        var recorder = ReplayRecorder.Create(Path.Combine(dir, name), header, hash);
        if (recorder != null)
            Log.Info($"Recording the session to {recorder.Path}");
        return recorder;
    }

    /// <summary>Removes all but the newest <paramref name="keep"/> recordings (their names sort by start time).</summary>
    public static void Prune(string dir, int keep)
    {
        if (!Directory.Exists(dir))
            return;
        var files = Directory.GetFiles(dir, "session-*" + Extension).Order(StringComparer.Ordinal).ToList();
        for (var i = 0; i < files.Count - keep; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"An old recording {files[i]} could not be removed: {e.Message}");
            }
        }
    }
}
