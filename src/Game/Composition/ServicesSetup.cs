using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Platform;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Composition;

/// <summary>
/// Builds the app-services object as the scene holds it: the service with its ad service, test kit and
/// attribution wrapper, the sound manager, the hidden command, and the service canvas with the two debug
/// level-move buttons; registers the templates the service creates on demand. The game manager then calls
/// <see cref="SystemService.ManualStart"/>.
/// </summary>
public static class ServicesSetup
{
    /// <summary>Above the game's HUD, so the debug tools stay reachable.</summary>
    public const int CanvasSortOrder = 100;

    public static SystemService Compose(Scene scene, ServiceSettings settings)
    {
        RegisterTemplates(scene);
        DebugMenuTemplate.Register(scene);
        NoConnectionWindowTemplate.Register(scene);
        var root = scene.CreateObject("SystemService");
        var canvas = UiFactory.CreateCanvas(scene, "ServiceCanvas", sortOrder: CanvasSortOrder);
        // Above the banner strip, which takes the bottom edge.
        var levelButtons = UiFactory.CreateRect(canvas.Transform, "LevelButtons").Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(440, 72));
        var grey = new Color(0.25f, 0.25f, 0.3f, 0.85f);
        var prev = UiFactory.CreateButton(levelButtons.Transform, "PrevLevelButton", "< Level", new Vector2(200, 72), grey);
        prev.GetComponent<UiRect>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(200, 72));
        var next = UiFactory.CreateButton(levelButtons.Transform, "NextLevelButton", "Level >", new Vector2(200, 72), grey);
        next.GetComponent<UiRect>()!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(200, 72));
        var kit = scene.FindComponent<CpiTestKit>(true) ?? scene.Spawn(CpiTestKit.TemplateName, root.Transform).GetComponent<CpiTestKit>();
        // The game's clips all fit the cache: loaded at start, a rare effect's first play costs no load mid-play.
        var sound = scene.FindComponent<SoundManager>(true) ?? root.AddComponent<SoundManager>(s => s.preloadAll = true);
        var command = root.AddComponent<HiddenCommand>(c => c.password = settings["hiddenCommandPassword"]);
        var emergency = UiFactory.CreateButton(canvas.Transform, "EmergencyNextButton", "Next >", new Vector2(220, 72), new Color(0.85f, 0.45f, 0.15f));
        emergency.GetComponent<UiRect>()!.Place(new Vector2(1f, 0f), new Vector2(-24, 110), new Vector2(220, 72), new Vector2(1f, 0f));
        var adSdk = scene.GetSystem<AdSdk>() ?? scene.AddSystem(new AdSdk(scene, settings));
        var analyticsSdk = scene.GetSystem<AnalyticsSdk>() ?? scene.AddSystem(new AnalyticsSdk(settings));
        if (kit?.adjust is { } adjust)
        {
            adjust.sdk ??= new AttributionSdk(settings);
            adjust.settings ??= settings;
        }
        var ads = root.AddComponent<AdService>(a =>
        {
            a.sdk = adSdk;
            a.emergencyNextButton = emergency;
        });
        var tolerance = settings["noConnectionToleranceSeconds"];
        return root.AddComponent<SystemService>(s =>
        {
            s.hiddenCommand = command;
            s.soundManager = sound;
            s.adService = ads;
            s.cpiTestKit = kit;
            s.canvas = canvas;
            s.canvasTransform = canvas.Transform;
            s.debugMenuPrefab = scene.Templates.Get(DebugMenuTemplate.Name);
            s.levelButtonsRoot = levelButtons.GameObject;
            s.prevLevelButton = prev;
            s.nextLevelButton = next;
            s.dataPath = settings.DataDirectory;
            s.streamingAssetsPath = scene.Resources.Root;
            s.reachability = new RouteReachability(scene.Clock, settings);
            s.inAppReview = new DesktopReview(scene);
            s.haptics = new DesktopHaptics();
            s.analyticsSdk = analyticsSdk;
            s.settings = settings;
            s.noConnectionToleranceSeconds = ParseTolerance(tolerance);
        });
    }

    /// <summary>Whole seconds from the setting; none (−1) when it is empty or not a whole number of at least 0.</summary>
    private static int ParseTolerance(string text)
    {
        if (text.Length == 0)
            return -1;
        if (int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0)
            return v;
        OreExpress.Engine.Diagnostics.Log.Warning("Setting noConnectionToleranceSeconds must be a whole number of seconds; the offline notice stays off");
        return -1;
    }

    /// <summary>The templates "Tavrio/Prefabs/FpsView" and "Tavrio/HyperCasual/Prefabs/CpiTestKit"; registering twice is harmless.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        if (!scene.Templates.TryGet(SystemService.FpsViewTemplate, out _))
            scene.Templates.Add(SystemService.FpsViewTemplate, BuildFpsView);
        if (!scene.Templates.TryGet(CpiTestKit.TemplateName, out _))
        {
            scene.Templates.Add(CpiTestKit.TemplateName, go =>
            {
                var wrapper = go.AddComponent<AdjustWrapper>();
                go.AddComponent<CpiTestKit>(k => k.adjust = wrapper);
            });
        }
    }

    /// <summary>Four lines of text in the top-left corner, hidden until the overlay is enabled.</summary>
    private static void BuildFpsView(GameObject go)
    {
        var rect = go.AddComponent<UiRect>();
        rect.Place(new Vector2(0, 1), new Vector2(12, -12), new Vector2(320, 150));
        var label = UiFactory.CreateLabel(go.Transform, "Text", "", 28f, TextAlignment.TopLeft);
        label.Rect.Stretch();
        label.Color = new Color(0.6f, 1f, 0.6f);
        label.WordWrap = false;
        label.Enabled = false;
        go.AddComponent<FpsView>(v => v.text = label);
    }
}
