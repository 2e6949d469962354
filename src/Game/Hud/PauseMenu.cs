using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Game;
using Tavrio.HyperCasual;

namespace OreExpress.Hud;

/// <summary>
/// The pause action (Esc or the gamepad's Start unless rebound) pauses the game: game time stops and a panel offers
/// Resume, Settings and Quit; Esc (or B) steps back, page by page, to the game. Pausing saves the services' record, so
/// the play time so far is kept even if the game never resumes. The settings are grouped on pages — sound, display,
/// comfort and controls — applied as they change and written to the store when a page closes. Quit saves and asks
/// the host to end the run. The backdrop covers the window, so nothing under it takes a click while it is open; the
/// keyboard and a gamepad drive every page (see <see cref="FocusScope"/>). The panel grows with the player's text size
/// as far as the window lets it.
/// </summary>
public sealed partial class PauseMenu : Component
{
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly Color PanelColor = new(0.1f, 0.13f, 0.2f, 0.95f);
    private static readonly Color QuitColor = new(0.75f, 0.25f, 0.22f);
    private static readonly Color RowColor = new(0.25f, 0.3f, 0.42f);
    private static readonly Color VersionColor = new(0.8f, 0.84f, 0.9f, 0.8f);

    private const float PanelWidth = 760f;
    private const float TitleHeight = 150f;
    private const float RowHeight = 92f;
    private const float BottomMargin = 50f;

    public SystemService? services;
    public GameObject? panel;
    public UiRect? box;
    public GameObject? mainPage;
    public GameObject? settingsPage;
    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Toggle? fullscreenToggle;
    public Button? qualityButton;
    public GlyphLabel? qualityLabel;
    public Button? textSizeButton;
    public Toggle? highContrastToggle;
    public Button? motionButton;
    public Toggle? pauseUnfocusedToggle;

    /// <summary>Whether the development actions are listed among the controls (--dev).</summary>
    public bool developmentKeys;

    private readonly List<GameObject> pages = [];
    private readonly Dictionary<GameObject, float> pageHeights = [];
    private readonly Dictionary<GameObject, Button> openedBy = [];
    private GameSettings? settings;
    private FocusScope? scope;
    private float appliedScale = -1f;
    private bool wasFocused = true;
    private (int W, int H) appliedWindow;

    public bool IsOpen => panel?.ActiveSelf ?? false;

    /// <summary>True while any settings page (the list or one of its pages) shows.</summary>
    public bool SettingsShown => IsOpen && mainPage != null && !mainPage.ActiveSelf;

    public GameSettings Settings => settings ??= new GameSettings(Scene);

    /// <summary>Builds the panel on its own canvas above the HUD.</summary>
    public static PauseMenu Compose(Scene scene, SystemService services, bool developmentKeys = false)
    {
        var canvas = UiFactory.CreateCanvas(scene, "PauseMenu", HudLayout.ReferenceResolution, HudLayout.MatchWidthOrHeight, sortOrder: 100);
        var backdrop = UiFactory.CreateImage(canvas.Transform, "Backdrop", Backdrop);
        backdrop.Rect.Stretch();
        // The build in the corner, so a screenshot of a problem says which version it came from.
        var version = UiFactory.CreateLabel(backdrop.Transform, "Version", "Ore Express " + GameVersion.Text, 30f, TextAlignment.BottomRight);
        version.Color = VersionColor;
        version.Rect.Place(new Vector2(1f, 0f), new Vector2(-24, 18), new Vector2(900, 50), new Vector2(1f, 0f));
        var boxImage = UiFactory.CreateImage(backdrop.Transform, "Panel", PanelColor, 36f);
        boxImage.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, 820));

        var menu = canvas.GameObject.AddComponent<PauseMenu>(m =>
        {
            m.services = services;
            m.panel = backdrop.GameObject;
            m.box = boxImage.Rect;
            m.developmentKeys = developmentKeys;
        });
        menu.scope = boxImage.GameObject.AddComponent<FocusScope>(f =>
        {
            // Esc is the menu's own (it opens the menu too); B steps back like it.
            f.EscapeGoesBack = false;
            f.Back = menu.Back;
        });
        menu.BuildPages(boxImage.Transform);
        backdrop.GameObject.SetActive(false);
        return menu;
    }

    private void BuildPages(Transform parent)
    {
        var main = Page(parent, "Main", "Paused");
        mainPage = main.GameObject;
        var resume = RowButton(main, "Resume", "Resume");
        var settingsButton = RowButton(main, "Settings", "Settings");
        var quit = RowButton(main, "Quit", "Quit", QuitColor);
        resume.Clicked += Close;
        quit.Clicked += Quit;

        var list = Page(parent, "SettingsPage", "Settings");
        settingsPage = list.GameObject;
        settingsButton.Clicked += ShowSettings;
        var soundButton = RowButton(list, "Sound", "Sound");
        var displayButton = RowButton(list, "Display", "Display");
        var comfortButton = RowButton(list, "Comfort", "Comfort");
        var controlsButton = RowButton(list, "Controls", "Controls");
        RowButton(list, "Back", "Back").Clicked += ShowMain;
        openedBy[list.GameObject] = settingsButton;

        var sound = Page(parent, "SoundPage", "Sound");
        masterSlider = VolumeRow(sound, "Master");
        musicSlider = VolumeRow(sound, "Music");
        effectsSlider = VolumeRow(sound, "Effects");
        RowButton(sound, "Back", "Back").Clicked += ShowSettings;
        SubPage(soundButton, sound.GameObject);

        var display = Page(parent, "DisplayPage", "Display");
        fullscreenToggle = RowToggle(display, "Fullscreen", "Full screen");
        qualityButton = RowButton(display, "Quality", "Quality: Auto", RowColor);
        qualityLabel = qualityButton.GetComponentInChildren<GlyphLabel>();
        textSizeButton = RowButton(display, "TextSize", "Text size: 100 %", RowColor);
        highContrastToggle = RowToggle(display, "HighContrast", "High-contrast text");
        RowButton(display, "Back", "Back").Clicked += ShowSettings;
        SubPage(displayButton, display.GameObject);

        var comfort = Page(parent, "ComfortPage", "Comfort");
        motionButton = RowButton(comfort, "Motion", "Motion: Full", RowColor);
        pauseUnfocusedToggle = RowToggle(comfort, "PauseUnfocused", "Pause in the background");
        RowButton(comfort, "Back", "Back").Clicked += ShowSettings;
        SubPage(comfortButton, comfort.GameObject);

        var controls = Page(parent, "ControlsPage", "Controls");
        BuildControls(controls);
        SubPage(controlsButton, controls.GameObject);
    }

    private void SubPage(Button opener, GameObject page)
    {
        openedBy[page] = opener;
        opener.Clicked += () => Show(page);
    }

    protected override void OnStarted()
    {
        // The services have started by now (the manager starts them when it is created), so a fixed quality sticks.
        Settings.ApplyVolumes(services?.SoundManager);
        Settings.ApplyQuality(services);
        Settings.ApplyFullscreen(startUp: true);
        Settings.ApplyText();
        masterSlider?.ValueChanged += OnMasterChanged;
        musicSlider?.ValueChanged += OnMusicChanged;
        effectsSlider?.ValueChanged += OnEffectsChanged;
        fullscreenToggle?.ValueChanged += OnFullscreenChanged;
        qualityButton?.Clicked += NextQuality;
        textSizeButton?.Clicked += NextTextSize;
        highContrastToggle?.ValueChanged += OnHighContrastChanged;
        motionButton?.Clicked += NextMotion;
        pauseUnfocusedToggle?.ValueChanged += OnPauseUnfocusedChanged;
    }

    protected override void OnDestroyed()
    {
        masterSlider?.ValueChanged -= OnMasterChanged;
        musicSlider?.ValueChanged -= OnMusicChanged;
        effectsSlider?.ValueChanged -= OnEffectsChanged;
        fullscreenToggle?.ValueChanged -= OnFullscreenChanged;
        qualityButton?.Clicked -= NextQuality;
        textSizeButton?.Clicked -= NextTextSize;
        highContrastToggle?.ValueChanged -= OnHighContrastChanged;
        motionButton?.Clicked -= NextMotion;
        pauseUnfocusedToggle?.ValueChanged -= OnPauseUnfocusedChanged;
        if (IsOpen)
            Clock.Paused = false;
    }

    protected override void OnFrame(float dt)
    {
        if (CaptureFrame())
            return;
        var input = Scene.Input;
        var escape = input.WasPressed(Key.Escape);
        var pause = input.Actions.WasPressed(Controls.Pause);
        // Esc always steps back one page; the pause action (when it is another key, or Start) closes at once. An open
        // panel that takes Esc itself (the workshop's) gets it first.
        if (!IsOpen && escape && UiSystem.For(Scene).Focus.ActiveScope is { EscapeGoesBack: true })
            escape = pause = false;
        if (!IsOpen && (escape || pause))
            Open();
        else if (IsOpen && escape)
            Back();
        else if (IsOpen && pause)
            Close();
        // The window went to the background: pause there, as the player asked (the default). Only the change counts,
        // so a window that starts without the focus is not paused before the player saw it.
        var focused = Scene.Screen.Focused;
        if (wasFocused && !focused && !IsOpen && Settings.PauseWhenUnfocused)
            Open();
        wasFocused = focused;
        // F11 and Alt+Enter switch full screen behind the menu's back: keep the setting and the box in step.
        var fullscreen = Scene.Screen.Fullscreen;
        if (fullscreen != Settings.Fullscreen && Scene.Screen.FullscreenRequest == null)
        {
            Settings.Fullscreen = fullscreen;
            fullscreenToggle?.SetIsOnWithoutNotify(fullscreen);
        }
        if (IsOpen)
            FitBox();
    }

    /// <summary>Esc or B: from a settings page to the list, from the list to the panel, from the panel to the game.</summary>
    public void Back()
    {
        if (!IsOpen)
            return;
        var page = pages.Find(p => p.ActiveSelf);
        if (page == mainPage)
            Close();
        else if (page == settingsPage)
            ShowMain();
        else
            ShowSettings();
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
        StopCapture();
        if (SettingsShown)
            Scene.Store.Save();
        panel?.SetActive(false);
        Clock.Paused = false;
    }

    /// <summary>The list of settings pages.</summary>
    public void ShowSettings()
    {
        masterSlider?.SetValueWithoutNotify(Settings.MasterVolume);
        musicSlider?.SetValueWithoutNotify(Settings.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(Settings.EffectsVolume);
        fullscreenToggle?.SetIsOnWithoutNotify(Scene.Screen.Fullscreen);
        highContrastToggle?.SetIsOnWithoutNotify(Settings.HighContrast);
        pauseUnfocusedToggle?.SetIsOnWithoutNotify(Settings.PauseWhenUnfocused);
        ShowQuality();
        ShowTextSize();
        ShowMotion();
        if (settingsPage != null)
            Show(settingsPage);
    }

    public void ShowMain()
    {
        if (mainPage != null)
            Show(mainPage);
    }

    /// <summary>Shows the page of that name ("Main", "SettingsPage", "SoundPage", "DisplayPage", "ComfortPage", "ControlsPage").</summary>
    public void ShowPage(string name)
    {
        if (name == "SettingsPage")
            ShowSettings();
        else
            Show(pages.Find(p => p.Name == name) ?? throw new ArgumentException($"no page '{name}'", nameof(name)));
    }

    /// <summary>The page showing now.</summary>
    public GameObject? CurrentPage => pages.Find(p => p.ActiveSelf);

    private void Show(GameObject page)
    {
        StopCapture();
        var from = pages.Find(p => p.ActiveSelf);
        if (from != null && from != mainPage)
            Scene.Store.Save();
        foreach (var p in pages)
            p.SetActive(p == page);
        if (page.Name == "ControlsPage")
            RefreshControls();
        appliedScale = -1f;
        FitBox();
        // Back on a page, the focus returns to the button that opened the page left.
        var focus = UiSystem.For(Scene).Focus;
        if (from != null && openedBy.TryGetValue(from, out var opener) && opener.GameObject.ActiveInHierarchy)
            focus.Focus(opener);
        else
            focus.Focus(null);
    }

    /// <summary>Saves the record and the store, then asks the host to end the run (which saves again on its way out).</summary>
    public void Quit()
    {
        services?.Save();
        Scene.Store.Save();
        Scene.Screen.QuitRequested = true;
    }

    /// <summary>Sizes the box to the page shown and scales it with the text size, within the window.</summary>
    private void FitBox()
    {
        if (box == null)
            return;
        var page = pages.Find(p => p.ActiveSelf);
        var scale = Settings.TextScale;
        var window = (Scene.Screen.Width, Scene.Screen.Height);
        if (page == null || (scale == appliedScale && window == appliedWindow))
            return;
        appliedScale = scale;
        appliedWindow = window;
        var height = pageHeights.GetValueOrDefault(page, 820f);
        var width = page.Name == "ControlsPage" ? ControlsWidth : PanelWidth;
        box.SizeDelta = new Vector2(width, height);
        var canvas = HudLayout.For(window.Width, window.Height).Canvas;
        var fit = MathF.Min((canvas.X - 2 * HudLayout.Margin) / width, (canvas.Y - 2 * HudLayout.Margin) / height);
        box.Transform.LocalScale = new Vector3(MathF.Min(scale, fit), MathF.Min(scale, fit), 1f);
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

    private void OnHighContrastChanged(bool on)
    {
        Settings.HighContrast = on;
        Settings.ApplyText();
    }

    private void OnPauseUnfocusedChanged(bool on) => Settings.PauseWhenUnfocused = on;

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

    private void NextTextSize()
    {
        var steps = GameSettings.TextScales;
        var i = Array.IndexOf(steps, Settings.TextScale);
        Settings.TextScale = steps[(i + 1) % steps.Length];
        Settings.ApplyText();
        ShowTextSize();
        FitBox();
    }

    private void NextMotion()
    {
        Settings.Motion = (MotionLevel)(((int)Settings.Motion + 1) % Enum.GetValues<MotionLevel>().Length);
        ShowMotion();
    }

    private void ShowQuality() => qualityLabel?.Text = "Quality: " + Settings.Quality;

    private void ShowTextSize() => textSizeButton?.GetComponentInChildren<GlyphLabel>()?.Text = $"Text size: {Settings.TextScale * 100:0} %";

    private void ShowMotion() => motionButton?.GetComponentInChildren<GlyphLabel>()?.Text = "Motion: " + Settings.Motion;

    /// <summary>A page: a title on top and rows below it, the box sized to them when the page shows.</summary>
    private UiRect Page(Transform parent, string name, string title)
    {
        var page = UiFactory.CreateRect(parent, name).Stretch();
        var label = UiFactory.CreateLabel(page.Transform, "Title", title, 72f);
        label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(700, 100));
        pages.Add(page.GameObject);
        pageHeights[page.GameObject] = TitleHeight + BottomMargin;
        page.GameObject.SetActive(false);
        return page;
    }

    /// <summary>The top of the next row on <paramref name="page"/>, and the page grown by one row.</summary>
    private float NextRow(UiRect page, float height = RowHeight)
    {
        var top = pageHeights[page.GameObject] - BottomMargin;
        pageHeights[page.GameObject] = top + height + BottomMargin;
        return -top - (height / 2);
    }

    private Button RowButton(UiRect page, string name, string text, Color? color = null)
    {
        var y = NextRow(page);
        var button = UiFactory.CreateButton(page.Transform, name, text, new Vector2(560, 76), color);
        button.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, y), button.Rect.SizeDelta);
        return button;
    }

    private Toggle RowToggle(UiRect page, string name, string text)
    {
        var y = NextRow(page);
        var toggle = UiFactory.CreateToggle(page.Transform, name, text, false, 56f);
        toggle.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 56));
        return toggle;
    }

    private Slider VolumeRow(UiRect page, string name)
    {
        var y = NextRow(page);
        var label = UiFactory.CreateLabel(page.Transform, name + "Label", name, 44f, TextAlignment.Left);
        label.Rect.Place(new Vector2(0f, 1f), new Vector2(70, y), new Vector2(220, 60), new Vector2(0f, 0.5f));
        var slider = UiFactory.CreateSlider(page.Transform, name, new Vector2(380, 30), 1f, 1f);
        slider.Rect.Place(new Vector2(0f, 1f), new Vector2(310, y), new Vector2(380, 30), new Vector2(0f, 0.5f));
        return slider;
    }
}
