using OreExpress.Content.Services;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Services;
using Tavrio.HyperCasual;

namespace OreExpress.App;

/// <summary>
/// Reads the service settings from the data directory, builds the app services and runs their start-up, as the
/// game's manager will once it exists. Call it after the scene has its store and before its first frame.
/// </summary>
internal static class ServicesBoot
{
    public static SystemService Start(Scene scene, string dataDir)
    {
        ServiceSettings.Current = ServiceSettings.Load(dataDir);
        if (scene.GetSystem<AudioSystem>() == null)
            scene.AddSystem(AudioSystem.WithDevice(scene));
        var service = ServicesSetup.Build(scene, ServiceSettings.Current);
        service.ManualStart(AbTest.abTestEntries, null);
        return service;
    }
}
