using System.Text.Json;
using OreExpress.Composition;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Storage;
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>
/// One launch of the app services on a headless host, over a store file and a data folder that outlive it,
/// so a second rig on the same folder is the second launch. The service hooks the log, which every thread writes
/// to, and reports what it hears as events; the tests that read those run in one collection, apart from the rest.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public ServicesRig(string dataDir, int width = 1080, int height = 2400, float dpi = 400, IReadOnlyDictionary<string, string>? settings = null)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        Store = KeyValueStore.Open(Path.Combine(dataDir, "store.json"));
        Host = new HeadlessHost(width: width, height: height, store: Store);
        Host.Screen.Dpi = dpi;
        Host.Scene.AddSystem(new AudioSystem(Host.Scene, new NullAudioOutput()));
        Service = ServicesSetup.Compose(Host.Scene, new ServiceSettings(dataDir, settings));
    }

    public string DataDir { get; }

    public KeyValueStore Store { get; }

    public HeadlessHost Host { get; }

    public SystemService Service { get; }

    public string AnalyticsPath => Path.Combine(DataDir, AnalyticsSdk.FileName);

    public List<JsonElement> Lines => JsonLinesFile.ReadAll(AnalyticsPath);

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "ore-services-" + Guid.NewGuid().ToString("N"));

    /// <summary>Runs frames until the analytics adapter has finished its dependency check, then one more to drain the queue.</summary>
    public void RunUntilAnalyticsSettled()
    {
        Assert.True(Host.RunUntil(() => Service.analyticsAdapter is { Initializing: false }, 2f), "the analytics adapter never settled");
        Host.Step();
    }

    public List<JsonElement> Events(string name) => [.. Lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == name)];

    public void Dispose() => Host.Scene.DestroyNow(Service.GameObject);

    /// <summary>
    /// Deletes a data folder the services wrote into. The analytics and attribution files are appended by a thread
    /// of their own, up to half a second after a line is queued; one it creates while the folder is being deleted
    /// fails the delete ("Directory not empty"), so what they still hold is written first.
    /// </summary>
    public static void DeleteDir(string dir)
    {
        JsonLinesFile.FlushAll();
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "App services";
}
