using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Platform;

/// <summary>
/// Our desktop stand-in for the install-attribution SDK: after <see cref="Start"/> with a non-empty app token,
/// tracked events and ad revenue are appended to "attribution.jsonl" in the data directory, each event under its
/// role ("session_start", "level_end" ...), never its token. A desktop install has no attribution, so the
/// attribution callback is never called by the SDK itself. Tokens are never written to the log or the file.
/// </summary>
public sealed class AttributionSdk(ServiceSettings settings) : IAttributionSdk
{
    public const string FileName = "attribution.jsonl";

    private JsonLinesFile? file;

    public bool Started { get; private set; }

    /// <summary>Where attributions would be delivered, on the SDK's own thread.</summary>
    public Action<AttributionData>? AttributionChanged { get; private set; }

    public void Start(string? appToken, string? fbAppId, Action<AttributionData>? attributionChanged = null)
    {
        AttributionChanged = attributionChanged;
        if (Started)
            return;
        Started = true;
        if (string.IsNullOrEmpty(appToken))
        {
            // A desktop build normally has no token: a note for the log file, not a problem to show the player.
            Log.Info("Attribution: no app token is configured (setting adjustAppToken); events are not tracked");
            return;
        }
        if (settings.DataDirectory != null)
            file = new JsonLinesFile(Path.Combine(settings.DataDirectory, FileName));
        Log.Info($"Attribution started (production, cost data on{(string.IsNullOrEmpty(fbAppId) ? "" : ", social app id set")})");
        Write(w => w.WriteString("start", "production"));
    }

    /// <summary>Tracks an event; the file names its <paramref name="role"/>, since the token itself is a secret.</summary>
    public void TrackEvent(string token, string role)
    {
        if (token.Length > 0)
            Write(w => w.WriteString("event", role));
    }

    public void TrackAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement) => Write(w =>
    {
        w.WriteString("ad_revenue", source);
        w.WriteNumber("revenue", double.IsFinite(revenue) ? revenue : 0);
        w.WriteString("currency", currency);
        w.WriteString("network", network);
        w.WriteString("ad_unit", adUnit);
        w.WriteString("placement", placement);
    });

    public void RequestTrackingAuthorizationStatus() => Log.Info("Attribution: tracking authorisation re-checked (the desktop has none to ask)");

    private void Write(Action<System.Text.Json.Utf8JsonWriter> line)
    {
        if (file == null)
            return;
        // A write that fails is reported once by the file itself; the report is not worth a crash or a stack trace.
        file.Append(line);
    }
}
