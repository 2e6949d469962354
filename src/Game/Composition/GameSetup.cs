using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Game;
using OreExpress.Hud;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Composition;

/// <summary>
/// Composes the game in a scene, the same way in the window and on the headless host: the engine systems, the
/// templates, the level sequence from assets/levels, the camera and the sun, the app services, the interface
/// and the game manager (which starts the services and the first level when it is created).
/// </summary>
public sealed class GameSetup
{
    public const string LevelsFolder = "levels";
    public static readonly Color Sky = Color.FromBytes(150, 206, 240);

    private GameSetup(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public Manager Manager { get; private set; } = null!;

    public GameHud Hud { get; private set; } = null!;

    public SystemService Services { get; private set; } = null!;

    /// <summary>The service settings the game was composed with.</summary>
    public ServiceSettings Settings { get; private set; } = null!;

    public AutoPilot? AutoPilot { get; private set; }

    public Camera Camera { get; private set; } = null!;

    public PauseMenu PauseMenu { get; private set; } = null!;

    /// <summary>The level files of the sequence as they were read: paths under the assets root, or full paths.</summary>
    public IReadOnlyList<string> LevelFiles { get; private set; } = [];

    private Action<GameObject>? decorateLevel;

    /// <summary>The upgrade tables every level is given when it is made (replaced when the master data are reloaded).</summary>
    public UpgradeMasterData?[] Upgrades { get; set; } = [];

    /// <summary>A level model as a playable template, composed as the sequence's levels are (the editor's play, a reloaded file).</summary>
    public Template LevelTemplate(string fileName, LevelFile level) => LevelLoader.ToTemplate(fileName, level, decorateLevel);

    public static GameSetup Compose(Scene scene, GameMasterData masterData, ServiceSettings settings, GameOptions options)
    {
        var setup = new GameSetup(scene);
        ConfigurePhysics(PhysicsWorld.For(scene));
        NavMeshSystem.For(scene);
        PhysicsDebugOverlay.For(scene).DevKeys = options.Dev;
        var world = RenderWorld.For(scene);
        world.Environment.FogColor = Sky;
        world.Environment.FogStart = 70f;
        world.Environment.FogEnd = 220f;
        world.Environment.AmbientColor = new Color(0.5f, 0.54f, 0.62f);
        TrainTemplates.Register(scene.Templates);
        WorldTemplates.Register(scene.Templates);
        RamContent.Register(scene.Templates, masterData);
        EconomyTemplates.Register(scene.Templates);
        UpgradePanelView.Register(scene.Templates);
        BiomeTemplates.Register(scene.Templates);

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 18, -18);
        setup.Camera = camera.AddComponent<Camera>(c =>
        {
            c.ClearColor = Sky;
            c.FieldOfView = 45f;
            c.FarClip = 400f;
            // A portrait window shows the width a 16:9 one does.
            c.KeepWidthBelowAspect = 16f / 9f;
        });
        camera.AddComponent<CameraBrain>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.5f, -1.1f, 0.6f)));
        sun.AddComponent<DirectionalLight>(l => l.Intensity = 1.05f);

        setup.Settings = settings;
        setup.Services = ServicesSetup.Compose(scene, settings);
        // A desktop monitor has about 96 dots per inch: start there, at the window's native size, rather than at a
        // phone's density, which would pick the shadow map for a screen more than twice as large.
        setup.Services.resolutionSettings.defaultUrpDpi = 96f;
        setup.Services.developmentKeys = options.Dev;
        setup.Hud = GameHud.Compose(scene);
        Controls.Compose(scene);
        setup.PauseMenu = PauseMenu.Compose(scene, setup.Services, options.Dev);
        var toasts = GatesAndCreatures.Compose(scene, setup.Hud.Canvas);
        var hud = setup.Hud;
        var upgradePanel = UpgradePanelView.Compose(hud.Canvas.Transform);
        var widgets = HudWidgets.Compose(hud, upgradePanel);
        setup.Upgrades = UpgradesOf(masterData);
        var levelFiles = new List<string>();
        setup.LevelFiles = levelFiles;
        var levels = LoadLevels(scene, options, names: levelFiles, decorate: setup.decorateLevel = root =>
        {
            // The level slides in and out: its scenery is merged in its own space and moves with it.
            root.AddComponent<StaticBatchRoot>();
            var level = root.GetComponent<Level>();
            if (level == null)
                return;
            level.cargoGauge = hud.CargoGauge;
            level.coinCountTexts = [hud.CoinText];
            level.swordUpdateDataList = setup.Upgrades;
            EconomySetup.Compose(level, hud, upgradePanel, widgets);
        });

        var managerObject = scene.CreateObject("Manager");
        var levelRoot = scene.CreateObject("LevelRoot", managerObject.Transform);
        var particle = scene.CreateObject("Celebration", managerObject.Transform);
        particle.SetActive(false);
        CelebrationBurst.Compose(particle, setup.Camera);
        managerObject.SetActive(false);
        setup.Manager = managerObject.AddComponent<Manager>(m =>
        {
            m.levelRoot = levelRoot.Transform;
            m.levels = levels;
            m.completeLabel = hud.CompleteLabel;
            m.failedLabel = hud.FailedLabel;
            m.journeyLabel = hud.JourneyLabel;
            m.journeyText = hud.JourneyText;
            m.particle = particle;
            m.systemService = setup.Services;
            m.joystick = hud.Joystick;
            m.speedText = hud.SpeedText;
            m.developmentKeys = options.Dev;
        });
        levelRoot.Transform.LocalPosition = setup.Manager.levelSlideInPositon;
        HudHints.Compose(hud, setup.Manager);
        // The needed-speed toasts give way to the panel, the banners and the pause menu, and go with their level.
        toasts.covers.AddRange([upgradePanel.Panel.GameObject, hud.CompleteLabel.GameObject, hud.FailedLabel.GameObject]);
        if (setup.PauseMenu.panel != null)
            toasts.covers.Add(setup.PauseMenu.panel);
        setup.Manager.onLevelSlideOut += toasts.Clear;
        upgradePanel.Close.Clicked += () => setup.Manager.CurrentLevel?.ShowUpgradePanel(false);
        if (options.Autoplay)
            setup.AutoPilot = managerObject.AddComponent<AutoPilot>(a => a.manager = setup.Manager);
        managerObject.SetActive(true);
        return setup;
    }

    /// <summary>The upgrade tables in the panel's order.</summary>
    public static UpgradeMasterData?[] UpgradesOf(GameMasterData masterData) =>
        [.. new[] { UpgradeMasterData.Type.MaxSpeed, UpgradeMasterData.Type.Acceleration, UpgradeMasterData.Type.Capacity }.Select(masterData.GetUpgrade)];

    /// <summary>The level files as templates, in play order; a broken file stops the start with its message.</summary>
    /// <param name="names">Receives each level's file as it was read: a path under the assets root, or a full path.</param>
    public static Template[] LoadLevels(Scene scene, GameOptions options, Action<GameObject>? decorate = null, List<string>? names = null)
    {
        var files = options.Levels.Count > 0
            ? options.Levels
            : Directory.Exists(Path.Combine(scene.Resources.Root, LevelsFolder))
                ? Directory.GetFiles(Path.Combine(scene.Resources.Root, LevelsFolder), "*.json")
                    .Select(f => LevelsFolder + "/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray()
                : [];
        if (files.Count == 0)
            throw new LevelFileException(LevelsFolder, "no level files were found");
        var templates = new Template[files.Count];
        for (var i = 0; i < files.Count; i++)
        {
            var name = files[i];
            var level = options.Levels.Count > 0 ? ReadLevel(scene, files[i], out name) : LevelLoader.Load(scene.Resources, name);
            // The train's body must stay off what it cannot pass on every island, whether or not the file says so.
            if (level.AgentRadius <= 0)
                level.AgentRadius = TrainTemplates.AgentRadius;
            LevelLoader.Verify(scene, name, level);
            templates[i] = LevelLoader.ToTemplate(name, level, decorate);
            names?.Add(name);
        }
        Log.Info($"Levels: {string.Join(", ", templates.Select(t => t.Name))}");
        return templates;
    }

    /// <summary>
    /// A level named on the command line: a path to a file (relative to the working folder, or absolute), or the
    /// short form under assets/ ("levels/level03.json"), or just the file's name in assets/levels ("level03.json").
    /// </summary>
    public static LevelFile ReadLevel(Scene scene, string given, out string name)
    {
        name = given;
        if (File.Exists(given))
        {
            name = Path.GetFullPath(given);
            byte[] bytes;
            try
            {
                bytes = Engine.Storage.BoundedFile.ReadAllBytes(name, Engine.Storage.BoundedFile.AssetCap);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LevelFileException(name, $"the file cannot be read: {e.Message}", e);
            }
            return LevelLoader.Parse(name, System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
        }
        var shortForm = given.Replace('\\', '/');
        if (!scene.Resources.Exists(shortForm) && !shortForm.Contains('/', StringComparison.Ordinal)
            && scene.Resources.Exists(LevelsFolder + "/" + shortForm))
            shortForm = LevelsFolder + "/" + shortForm;
        if (!scene.Resources.Exists(shortForm))
            throw new LevelFileException(given, $"no such level file: neither a file at {Path.GetFullPath(given)} nor {shortForm} under {scene.Resources.Root}");
        name = shortForm;
        return LevelLoader.Load(scene.Resources, shortForm);
    }

    private static void ConfigurePhysics(PhysicsWorld physics)
    {
        GameLayers.Compose(physics.Layers);
    }
}
