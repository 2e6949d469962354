using OreExpress.Engine;
using Tavrio.HyperCasual;

namespace OreExpress.Platform;

/// <summary>
/// Our desktop stand-in for an analytics and crash-reporting SDK: once its dependency check has passed, events,
/// user properties and non-fatal exception reports are appended to "analytics.jsonl" in the data directory.
/// The check runs in the frame loop and answers on the main thread <see cref="CheckFrames"/> frames after it is
/// asked; it fails when there is no data directory, the file cannot be written, or the "analyticsDummy" setting
/// is on (then nothing at all is written).
/// </summary>
public sealed class AnalyticsSdk : ISceneSystem, IAnalyticsSdk
{
    public int Order => GameSystemOrder.Analytics;

    public const string FileName = "analytics.jsonl";
    public const int CheckFrames = 3;

    private readonly List<(int FramesLeft, Action<AnalyticsDependencyStatus> Done)> checks = [];
    private readonly JsonLinesFile? file;
    private readonly string unavailableReason;

    public AnalyticsSdk(ServiceSettings settings)
    {
        if (settings.IsOn("analyticsDummy"))
            unavailableReason = "switched off by the analyticsDummy setting";
        else if (settings.DataDirectory == null)
            unavailableReason = "no data directory";
        else
        {
            unavailableReason = "";
            file = new JsonLinesFile(Path.Combine(settings.DataDirectory, FileName));
        }
    }

    public string? FilePath => file?.Path;

    /// <summary>Starts the dependency check; <paramref name="done"/> runs on the main thread a few frames later.</summary>
    public void CheckDependencies(Action<AnalyticsDependencyStatus> done) => checks.Add((CheckFrames, done));

    void ISceneSystem.OnFrame(float dt)
    {
        for (var i = checks.Count - 1; i >= 0; i--)
        {
            var (left, done) = checks[i];
            if (left > 1)
            {
                checks[i] = (left - 1, done);
                continue;
            }
            checks.RemoveAt(i);
            done(Check());
        }
    }

    private AnalyticsDependencyStatus Check()
    {
        if (file == null)
        {
            OreExpress.Engine.Diagnostics.Log.Warning($"Analytics is unavailable: {unavailableReason}");
            return AnalyticsDependencyStatus.UnavailableDisabled;
        }
        if (file.CanWrite(out var reason))
            return AnalyticsDependencyStatus.Available;
        OreExpress.Engine.Diagnostics.Log.Warning($"Analytics cannot write {file.Path}: {reason}");
        return AnalyticsDependencyStatus.UnavailableOther;
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters)
    {
        file?.Append(w =>
        {
            w.WriteString("event", name);
            if (parameters == null)
                return;
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case Analytics.ValueType.Int: w.WriteNumber("int", p.Int); break;
                    case Analytics.ValueType.Float: WriteDouble(w, p.Float); break;
                    default: w.WriteString("string", p.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public void SetUserProperty(string key, string value) => file?.Append(w =>
    {
        w.WriteString("user_property", key);
        w.WriteString("value", value);
    });

    /// <summary>
    /// A non-fatal exception report with the build's version; any thread. A failed write is logged once at info level, which the log hook
    /// does not report again.
    /// </summary>
    public void RecordException(string message)
    {
        file?.Append(w =>
        {
            w.WriteString("exception", message);
            w.WriteString("version", GameVersion.Text);
        });
    }

    private static void WriteDouble(System.Text.Json.Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v))
            w.WriteNumber("float", v);
        else
            w.WriteString("float", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
