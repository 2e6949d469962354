using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    public const string FpsViewTemplate = "Tavrio/Prefabs/FpsView";

    /// <summary>Creates the debug menu on first use, under the service canvas, and shows it.</summary>
    public void ShowDebugMenu()
    {
        if (debugMenu == null)
        {
            if (debugMenuPrefab == null)
            {
                Log.Warning("SystemService.ShowDebugMenu: no debug menu template is set");
                return;
            }
            var go = Scene.Spawn(debugMenuPrefab, canvasTransform);
            debugMenu = go.GetComponentInChildren<DebugMenuBase>(true);
            if (debugMenu == null)
            {
                Log.Error($"SystemService.ShowDebugMenu: template '{debugMenuPrefab.Name}' has no debug menu");
                Scene.Destroy(go);
                return;
            }
            debugMenu.ManualStart(this);
        }
        debugMenu.Show();
        UpdateCanvas();
    }

    /// <summary>
    /// After the debug menu emptied the store: a fresh record (first-launch state, groups drawn again) replaces
    /// the one in memory, so the next save writes the reset, not the old record.
    /// </summary>
    public void OnStoreWiped()
    {
        saveData = new SaveData(resolutionSettings.defaultUrpDpi, false)
        {
            firstOpenTime = DateTime.UtcNow.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (lastSetAbTestEntries != null)
            InitializeAbTests(lastSetAbTestEntries);
        saveData.urpDpi = ApplyResolution(saveData.urpDpi, saveData.msaa, saveData.shadowCascadeEnabled);
        // Drawing the groups saved the fresh record; the store stays empty until the game next saves.
        Scene.Store.Delete(SaveKey);
        Scene.Store.Save();
        debugMenu?.UpdateAbTestUi();
        Log.Warning("Debug menu: the saved data was reset");
    }

    /// <summary>A debug interstitial: the attempt with no interval, so only readiness (and the review or offline notice) decide.</summary>
    public void DebugShowInterstitial() => StartRoutine(CoTryShowInterstitial(0, "debug"));

    /// <summary>A debug rewarded ad, loaded first when none is ready.</summary>
    public void DebugShowRewarded() => StartRoutine(CoDebugRewarded());

    private System.Collections.IEnumerator CoDebugRewarded()
    {
        yield return CoLoadAndShowRewarded("debug", 10f);
        Log.Info(LastRewardedReceived ? "Debug rewarded ad: reward granted" : "Debug rewarded ad: no reward");
    }

    /// <summary>The development key: opens the menu, or closes it when it is open.</summary>
    public void ToggleDebugMenu()
    {
        if (debugMenu is { Visible: true })
            debugMenu.Hide();
        else
            ShowDebugMenu();
    }

    /// <summary>Shows or hides the frame-time overlay, creating it from its template on first showing.</summary>
    public void SetEnableFpsView(bool enable)
    {
        if (!enable)
        {
            fpsView?.TextEnabled = false;
            UpdateCanvas();
            return;
        }
        if (fpsView == null)
        {
            if (!Scene.Templates.TryGet(FpsViewTemplate, out var template))
            {
                Log.Error($"SystemService.SetEnableFpsView: no template named \"{FpsViewTemplate}\"");
                return;
            }
            fpsView = Scene.Spawn(template, canvasTransform).GetComponentInChildren<FpsView>(true);
            if (fpsView == null)
            {
                Log.Error($"SystemService.SetEnableFpsView: template \"{FpsViewTemplate}\" has no frame-time overlay");
                return;
            }
        }
        fpsView.Show(this);
        UpdateCanvas();
    }

    /// <summary>Shows or hides the two debug level-move buttons.</summary>
    public void SetEnableLevelMoveDebug(bool enable)
    {
        levelButtonsRoot?.SetActive(enable);
        UpdateCanvas();
    }

    private void OnClickPrevLevel() => OnPrevLevelButton?.Invoke();

    private void OnClickNextLevel() => OnNextLevelButton?.Invoke();

    private void WireLevelButtons()
    {
        // Unsubscribed first, so a repeated start never clicks twice.
        UnwireLevelButtons();
        prevLevelButton?.Clicked += OnClickPrevLevel;
        nextLevelButton?.Clicked += OnClickNextLevel;
    }

    private void UnwireLevelButtons()
    {
        prevLevelButton?.Clicked -= OnClickPrevLevel;
        nextLevelButton?.Clicked -= OnClickNextLevel;
    }

    /// <summary>The service canvas is on exactly while something on it is visible.</summary>
    private void UpdateCanvas()
    {
        var visible = adService?.AnyVisible ?? false;
        if (debugMenu != null)
            visible |= debugMenu.Visible;
        if (levelButtonsRoot != null)
            visible |= levelButtonsRoot.ActiveSelf;
        if (fpsView != null)
            visible |= fpsView.TextEnabled;
        if (noConnectionWindow != null)
            visible |= noConnectionWindow.Visible;
        if (canvas != null)
            canvas.Enabled = visible;
    }
}
