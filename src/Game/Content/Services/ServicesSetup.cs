using OreExpress.Engine;
using Tavrio.HyperCasual;

namespace OreExpress.Content.Services;

/// <summary>
/// Builds the app-services object as the scene holds it: the service with its ad service, test kit and
/// attribution wrapper, the hidden command, and the service canvas with the level-move buttons; registers the
/// templates the service creates on demand. The game manager then calls <see cref="SystemService.ManualStart"/>.
/// </summary>
public static class ServicesSetup
{
    public static SystemService Build(Scene scene, ServiceSettings settings)
    {
        RegisterTemplates(scene);
        var root = scene.CreateObject("SystemService");
        var canvas = scene.CreateObject("ServiceCanvas", root.Transform);
        var levelButtons = scene.CreateObject("LevelButtons", canvas.Transform);
        var kit = scene.Spawn(CpiTestKit.TemplateName, root.Transform).GetComponent<CpiTestKit>();
        var command = root.AddComponent<HiddenCommand>(c => c.password = settings["hiddenCommandPassword"]);
        var ads = root.AddComponent<AdService>();
        return root.AddComponent<SystemService>(s =>
        {
            s.resolutionSettings.urpAssets = [.. scene.Rendering.Presets];
            s.hiddenCommand = command;
            s.adService = ads;
            s.cpiTestKit = kit;
            s.canvas = canvas;
            s.canvasTransform = canvas.Transform;
            s.levelButtonsRoot = levelButtons;
            s.dataPath = settings.DataDirectory;
            s.streamingAssetsPath = scene.Resources.Root;
        });
    }

    /// <summary>The templates "Tavrio/Prefabs/FpsView" and "Tavrio/HyperCasual/Prefabs/CpiTestKit"; registering twice is harmless.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        if (!scene.Templates.TryGet(SystemService.FpsViewTemplate, out _))
            scene.Templates.Add(SystemService.FpsViewTemplate, go => go.AddComponent<FpsView>());
        if (!scene.Templates.TryGet(CpiTestKit.TemplateName, out _))
        {
            scene.Templates.Add(CpiTestKit.TemplateName, go =>
            {
                var wrapper = go.AddComponent<AdjustWrapper>();
                go.AddComponent<CpiTestKit>(k => k.adjust = wrapper);
            });
        }
    }
}
