using OreExpress.Content.Services;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Storage;
using OreExpress.Services;
using Tavrio.HyperCasual;

namespace OreExpress.App;

/// <summary>
/// Opens the data directory (--data-dir, else the environment, else the user's data folder) for the scene's
/// store and the service settings, builds the app services and runs their start-up, as the game manager will.
/// </summary>
internal static class ServicesBoot
{
    public const string StoreFileName = "store.json";

    public static string? ArgumentValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static SystemService Start(Scene scene, string[] args)
    {
        var dataDir = DataDirectory.Resolve(ArgumentValue(args, "--data-dir"));
        Directory.CreateDirectory(dataDir);
        scene.Store = KeyValueStore.Open(Path.Combine(dataDir, StoreFileName));
        ServiceSettings.Current = ServiceSettings.Load(dataDir);
        if (scene.GetSystem<AudioSystem>() == null)
            scene.AddSystem(AudioSystem.WithDevice(scene));
        var service = ServicesSetup.Build(scene, ServiceSettings.Current);
        service.ManualStart(AbTest.abTestEntries, null);
        return service;
    }
}
