using System.Globalization;
using System.Text;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.UI;
using OreExpress.Services;

namespace Tavrio.HyperCasual;

/// <summary>
/// The in-game debug panel that the hidden command opens: versions, resolution, A/B groups and the last error,
/// the overlay toggles, the A/B redraw, the mediation debugger and generated debug buttons. Created hidden by
/// the app services on first opening; the toggles start off each time it is created.
/// </summary>
public partial class DebugMenuBase : Component
{
    private const int abTestSlots = 6;

    public GameObject? visibleRoot;
    public GlyphLabel? versionsText;
    public GlyphLabel? resolutionText;
    public GlyphLabel? testGroupText;
    public GlyphLabel? errorText;
    public Toggle? fpsToggle;
    public Toggle? lvMoveToggle;
    public Button? abTestResetButton;
    public Button? mediationDebuggerButton;
    public Button? closeButton;
    public Transform? debugButtonRoot;
    public Template? debugButtonPrefab;
    public int debugButtonsPerColumn = 9;

    public SystemService? systemService;

    public bool Visible => visibleRoot?.ActiveSelf ?? false;

    public virtual void ManualStart(SystemService service)
    {
        systemService = service;
        fpsToggle?.SetIsOnWithoutNotify(false);
        fpsToggle?.ValueChanged += OnToggleFpsView;
        lvMoveToggle?.SetIsOnWithoutNotify(false);
        lvMoveToggle?.ValueChanged += OnToggleLvMove;
        abTestResetButton?.Clicked += ResetAbTestGroup;
        mediationDebuggerButton?.Clicked += OnClickMediationDebugger;
        closeButton?.Clicked += OnClickClose;
        AddDebugButton("Switch Speed: 1x/5x", SwitchSpeed);
        AddDebugButton("Reset Data", ResetData);
        AddDebugButton("Add Coin 1000", () => AddCoin(1000));
        AddDebugButton("Add Coin 100000", () => AddCoin(100000));
        AddDebugButton("Add Resource 10", () => AddResource(10));
        AddDebugButton("Show Navigation", ShowNavigation);
        AddServiceButtons();
        UpdateAbTestUi();
        Hide();
    }

    public virtual void Show()
    {
        visibleRoot?.SetActive(true);
        versionsText?.Text = string.Format(CultureInfo.InvariantCulture, "app: {0}\nbuild: {1}\nengine: {2}",
            OreExpress.GameVersion.Text, systemService?.BuildVersion ?? 0, typeof(Scene).Assembly.GetName().Version);
        UpdateResolutionText();
    }

    public virtual void Hide() => visibleRoot?.SetActive(false);

    /// <summary>A button from the template under the button root; a click runs the action, then relabels it when asked.</summary>
    public void AddDebugButton(string text, Action? action, Func<string>? onUpdateText = null)
    {
        if (debugButtonPrefab == null || debugButtonRoot == null)
            return;
        var index = debugButtonRoot.ChildCount;
        var go = Scene.Spawn(debugButtonPrefab, debugButtonRoot);
        go.Name = text;
        // No layout group: buttons stack downwards from the root's top, a button height and a gap apart, in
        // columns of debugButtonsPerColumn that grow to the left.
        if (go.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredY -= index % debugButtonsPerColumn * (rect.SizeDelta.Y + 6);
            rect.AnchoredX -= index / debugButtonsPerColumn * (rect.SizeDelta.X + 12);
        }
        var label = go.GetComponentInChildren<GlyphLabel>(true);
        label?.Text = text;
        var button = go.GetComponentInChildren<Button>(true);
        button?.Clicked += () =>
        {
            action?.Invoke();
            if (onUpdateText != null)
                label?.Text = onUpdateText();
        };
    }

    public void UpdateResolutionText() =>
        resolutionText?.Text = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}",
            Scene.Screen.Width, Scene.Screen.Height, systemService?.ScreenDpi ?? 0);

    public void UpdateAbTestUi()
    {
        if (testGroupText == null || systemService == null)
            return;
        var values = systemService.GetAbTestValueList();
        var text = new StringBuilder();
        for (var i = 0; i < abTestSlots; i++)
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(": ").Append(values.GetTestGroupRawValue(i)).Append('\n');
        testGroupText.Text = text.ToString();
    }

    public void ResetAbTestGroup()
    {
        systemService?.DebugResetAbTestEntries(AbTest.abTestEntries);
        UpdateAbTestUi();
    }

    public void OnClickMediationDebugger()
    {
        systemService?.ShowMediationDebugger();
        Log.Info("Show MediationDebugger");
    }

    public void OnClickClose() => Hide();

    public void OnToggleFpsView(bool on) => systemService?.SetEnableFpsView(on);

    public void OnToggleLvMove(bool on) => systemService?.SetEnableLevelMoveDebug(on);

    public void SwitchSpeed() => Clock.ClockRate = Clock.ClockRate > 1 ? 1 : 5;

    /// <summary>
    /// Empties the persistent store and writes it, then resets what the next save would write back: the services'
    /// record and the level's coin balance.
    /// </summary>
    private void ResetData()
    {
        Scene.Store.DeleteAll();
        Scene.Store.Save();
        systemService?.OnStoreWiped();
        ResetLevelProgress();
    }

    protected override void OnFrame(float dt)
    {
        if (Clock.FrameCount % 64 != 0)
            return;
        UpdateResolutionText();
        errorText?.Text = systemService?.LastError ?? "";
    }
}
