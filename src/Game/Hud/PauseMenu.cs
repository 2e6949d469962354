using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using Tavrio.HyperCasual;

namespace OreExpress.Hud;

/// <summary>
/// Esc pauses the game: game time stops and a panel offers Resume, Settings and Quit; Esc again steps back (from
/// the settings to the panel, from the panel to the game). Pausing saves the services' record, so the play time
/// so far is kept even if the game never resumes. The settings page sets the three volumes, full screen and the
/// quality, applied as they change and written to the store when the page closes. Quit saves and asks the host to
/// end the run. The panel's backdrop covers the window, so nothing under it takes a click while it is open.
/// </summary>
public sealed class PauseMenu : Component
{
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly Color PanelColor = new(0.1f, 0.13f, 0.2f, 0.95f);
    private static readonly Color QuitColor = new(0.75f, 0.25f, 0.22f);
    private static readonly Color VersionColor = new(0.8f, 0.84f, 0.9f, 0.8f);

    public SystemService? services;
    public GameObject? panel;
    public GameObject? mainPage;
    public GameObject? settingsPage;
    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Toggle? fullscreenToggle;
    public Button? qualityButton;
    public GlyphLabel? qualityLabel;

    private GameSettings? settings;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    public bool SettingsShown => IsOpen && (settingsPage?.ActiveSelf ?? false);

    public GameSettings Settings => settings ??= new GameSettings(Scene);

    /// <summary>Builds the panel on its own canvas above the HUD.</summary>
    public static PauseMenu Compose(Scene scene, SystemService services)
    {
        var canvas = UiFactory.CreateCanvas(scene, "PauseMenu", new Vector2(1920, 1080), 0.5f, sortOrder: 100);
        var backdrop = UiFactory.CreateImage(canvas.Transform, "Backdrop", Backdrop);
        backdrop.Rect.Stretch();
        // The build in the corner, so a screenshot of a problem says which version it came from.
        var version = UiFactory.CreateLabel(backdrop.Transform, "Version", "Ore Express " + GameVersion.Text, 30f, TextAlignment.BottomRight);
        version.Color = VersionColor;
        version.Rect.Place(new Vector2(1f, 0f), new Vector2(-24, 18), new Vector2(900, 50), new Vector2(1f, 0f));
        var box = UiFactory.CreateImage(backdrop.Transform, "Panel", PanelColor, 36f);
        box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 820));

        var main = UiFactory.CreateRect(box.Transform, "Main").Stretch();
        Title(main.Transform, "Paused");
        var resume = UiFactory.CreateButton(main.Transform, "Resume", "Resume", new Vector2(460, 110));
        resume.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -290), resume.Rect.SizeDelta);
        var settingsButton = UiFactory.CreateButton(main.Transform, "Settings", "Settings", new Vector2(460, 110));
        settingsButton.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -440), settingsButton.Rect.SizeDelta);
        var quit = UiFactory.CreateButton(main.Transform, "Quit", "Quit", new Vector2(460, 110), QuitColor);
        quit.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -590), quit.Rect.SizeDelta);

        var page = UiFactory.CreateRect(box.Transform, "SettingsPage").Stretch();
        Title(page.Transform, "Settings");
        var menu = canvas.GameObject.AddComponent<PauseMenu>(m =>
        {
            m.services = services;
            m.panel = backdrop.GameObject;
            m.mainPage = main.GameObject;
            m.settingsPage = page.GameObject;
            m.masterSlider = VolumeRow(page.Transform, "Master", -215);
            m.musicSlider = VolumeRow(page.Transform, "Music", -300);
            m.effectsSlider = VolumeRow(page.Transform, "Effects", -385);
            m.fullscreenToggle = UiFactory.CreateToggle(page.Transform, "Fullscreen", "Full screen", false, 56f);
            m.fullscreenToggle.Rect.Place(new Vector2(0f, 1f), new Vector2(70, -470), m.fullscreenToggle.Rect.SizeDelta, new Vector2(0f, 0.5f));
            m.qualityButton = UiFactory.CreateButton(page.Transform, "Quality", "Quality: Auto", new Vector2(560, 90), new Color(0.25f, 0.3f, 0.42f));
            m.qualityButton.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -540), m.qualityButton.Rect.SizeDelta);
            m.qualityLabel = m.qualityButton.GetComponentInChildren<GlyphLabel>();
        });
        var back = UiFactory.CreateButton(page.Transform, "Back", "Back", new Vector2(360, 100));
        back.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -670), back.Rect.SizeDelta);

        resume.Clicked += menu.Close;
        settingsButton.Clicked += menu.ShowSettings;
        quit.Clicked += menu.Quit;
        back.Clicked += menu.ShowMain;
        backdrop.GameObject.SetActive(false);
        return menu;
    }

    protected override void OnStarted()
    {
        // The services have started by now (the manager starts them when it is created), so a fixed quality sticks.
        Settings.ApplyVolumes(services?.SoundManager);
        Settings.ApplyQuality(services);
        Settings.ApplyFullscreen(startUp: true);
        masterSlider?.ValueChanged += OnMasterChanged;
        musicSlider?.ValueChanged += OnMusicChanged;
        effectsSlider?.ValueChanged += OnEffectsChanged;
        fullscreenToggle?.ValueChanged += OnFullscreenChanged;
        qualityButton?.Clicked += NextQuality;
    }

    protected override void OnDestroyed()
    {
        masterSlider?.ValueChanged -= OnMasterChanged;
        musicSlider?.ValueChanged -= OnMusicChanged;
        effectsSlider?.ValueChanged -= OnEffectsChanged;
        fullscreenToggle?.ValueChanged -= OnFullscreenChanged;
        qualityButton?.Clicked -= NextQuality;
        if (IsOpen)
            Clock.Paused = false;
    }

    protected override void OnFrame(float dt)
    {
        if (Scene.Input.WasPressed(Key.Escape))
        {
            if (!IsOpen)
                Open();
            else if (SettingsShown)
                ShowMain();
            else
                Close();
        }
        // F11 and Alt+Enter switch full screen behind the menu's back: keep the setting and the box in step.
        var fullscreen = Scene.Screen.Fullscreen;
        if (fullscreen != Settings.Fullscreen && Scene.Screen.FullscreenRequest == null)
        {
            Settings.Fullscreen = fullscreen;
            fullscreenToggle?.SetIsOnWithoutNotify(fullscreen);
        }
    }

    public void Open()
    {
        if (IsOpen)
            return;
        Clock.Paused = true;
        panel?.SetActive(true);
        ShowMain();
        services?.Save();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        if (SettingsShown)
            Scene.Store.Save();
        panel?.SetActive(false);
        Clock.Paused = false;
    }

    public void ShowSettings()
    {
        masterSlider?.SetValueWithoutNotify(Settings.MasterVolume);
        musicSlider?.SetValueWithoutNotify(Settings.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(Settings.EffectsVolume);
        fullscreenToggle?.SetIsOnWithoutNotify(Scene.Screen.Fullscreen);
        ShowQuality();
        mainPage?.SetActive(false);
        settingsPage?.SetActive(true);
    }

    public void ShowMain()
    {
        if (SettingsShown)
            Scene.Store.Save();
        settingsPage?.SetActive(false);
        mainPage?.SetActive(true);
    }

    /// <summary>Saves the record and the store, then asks the host to end the run (which saves again on its way out).</summary>
    public void Quit()
    {
        services?.Save();
        Scene.Store.Save();
        Scene.Screen.QuitRequested = true;
    }

    private void OnMasterChanged(float v)
    {
        Settings.MasterVolume = v;
        Settings.ApplyVolumes(services?.SoundManager);
    }

    private void OnMusicChanged(float v)
    {
        Settings.MusicVolume = v;
        Settings.ApplyVolumes(services?.SoundManager);
    }

    private void OnEffectsChanged(float v)
    {
        Settings.EffectsVolume = v;
        Settings.ApplyVolumes(services?.SoundManager);
    }

    private void OnFullscreenChanged(bool on)
    {
        Settings.Fullscreen = on;
        Settings.ApplyFullscreen();
    }

    private void NextQuality()
    {
        var choices = Settings.QualityChoices;
        var i = 0;
        for (; i < choices.Count; i++)
        {
            if (choices[i] == Settings.Quality)
                break;
        }
        Settings.Quality = choices[(i + 1) % choices.Count];
        Settings.ApplyQuality(services);
        ShowQuality();
    }

    private void ShowQuality() => qualityLabel?.Text = "Quality: " + Settings.Quality;

    private static void Title(Transform parent, string text)
    {
        var title = UiFactory.CreateLabel(parent, "Title", text, 72f);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(700, 100));
    }

    private static Slider VolumeRow(Transform parent, string name, float y)
    {
        var label = UiFactory.CreateLabel(parent, name + "Label", name, 44f, TextAlignment.Left);
        label.Rect.Place(new Vector2(0f, 1f), new Vector2(70, y), new Vector2(220, 60), new Vector2(0f, 0.5f));
        var slider = UiFactory.CreateSlider(parent, name, new Vector2(380, 30), 1f, 1f);
        slider.Rect.Place(new Vector2(0f, 1f), new Vector2(310, y), new Vector2(380, 30), new Vector2(0f, 0.5f));
        return slider;
    }
}
