using System.Collections;
using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Resources;
using OreExpress.Engine.UI;

namespace Tavrio.HyperCasual;

/// <summary>
/// The hub of the app services, a facade over the pieces it owns: the save record (<see cref="SaveRecordStore"/>),
/// the resolution governor (<see cref="ResolutionGovernor"/>), the interstitial pacing
/// (<see cref="InterstitialPacing"/>) and the analytics queue. It starts the attribution wrapper,
/// the sound manager and the ad service, applies the stored resolution, draws A/B groups on the first launch,
/// hooks the log for exception reports and wires the debug tools. <see cref="ManualStart"/> runs once, before
/// the first frame; the per-frame update does nothing until then.
/// </summary>
public sealed partial class SystemService : Component, IVibrator
{
    public const string SaveKey = SaveRecordStore.Key;
    public const string BuildVersionPath = "Tavrio/buildVersion";

    // Editor settings.
    public HiddenCommand? hiddenCommand;
    public SoundManager? soundManager;
    public Transform? canvasTransform;
    public Template? debugMenuPrefab;
    public AdService? adService;
    public CpiTestKit? cpiTestKit;
    public Canvas? canvas;
    public GameObject? levelButtonsRoot;
    public Button? prevLevelButton;
    public Button? nextLevelButton;

    /// <summary>Platform facilities; the composition gives the desktop ones, tests their own.</summary>
    public IReachability? reachability;
    public IInAppReview? inAppReview;
    public IHaptics? haptics;
    public IAnalyticsSdk? analyticsSdk;

    /// <summary>The game's service settings, which the key provider reads; the composition gives them.</summary>
    public ServiceSettings? settings;

    /// <summary>The local wall clock the haptics pulses are spaced by; the scene clock's local time when none is given.</summary>
    public Func<DateTime>? localClock;

    /// <summary>Offline seconds after which interstitial attempts show the offline notice; none when negative.</summary>
    public int noConnectionToleranceSeconds = -1;

    /// <summary>Development builds open the debug menu with this key as well as with the hidden sequence.</summary>
    public bool developmentKeys;
    public Key debugMenuKey = Key.F1;

    /// <summary>Where the app keeps its data and its read-only assets; the install time is read from them.</summary>
    public string? dataPath;
    public string? streamingAssetsPath;

    // Run-time state.
    public SaveData saveData = new();
    public Analytics? analytics;
    public IAnalyticsAdapter? analyticsAdapter;
    public DebugMenuBase? debugMenu;
    public AdjustWrapper? adjust;
    public FpsView? fpsView;
    public NoConnectionWindow? noConnectionWindow;
    public float levelTime;
    public int levelFrames;
    public IEnumerable<AbTestEntry>? lastSetAbTestEntries;

    private volatile string? lastError;
    private IDisposable? logHook;
    private MemoryWatch? memoryWatch;
    private bool started;

    public int BuildVersion { get; private set; }

    /// <summary>The text of the last error or exception logged anywhere; written by the logging thread.</summary>
    public string? LastError => lastError;

    public Action? OnPrevLevelButton { get; set; }

    public Action? OnNextLevelButton { get; set; }

    public float ScreenDpi => saveData.urpDpi;

    public int MsaaSamples => saveData.msaa;

    public bool ShadowCascaded => saveData.shadowCascadeEnabled;

    public bool HasHighPerformance => saveData.urpDpi >= physicalDpi;

    public float LevelTime => levelTime;

    public float InterstitialTimer => interstitialTimer;

    public SoundManager? SoundManager => soundManager;

    public bool AdPlaying => adService?.Playing ?? false;

    public bool RewardedReady => adService?.RewardedReady ?? false;

    public bool InterstitialReady => adService?.InterstitialReady ?? false;

    public bool LastRewardedReceived => adService?.LastRewardedReceived ?? false;

    /// <summary>The start-up sequence; called once by the game manager when it is created.</summary>
    public void ManualStart(IEnumerable<AbTestEntry>? entries, Action? onTestGroupAssign)
    {
        lastSetAbTestEntries = entries;
        adjust = cpiTestKit?.GetAdjustWrapper();
        analytics = new Analytics(adjust);

        var screen = Scene.Screen;
        var refresh = RefreshRate();
        screen.TargetFrameRate = (int)(refresh + 0.5);
        Log.Info("SystemService.ManualStart: refreshRate=" + screen.TargetFrameRate.ToString(CultureInfo.InvariantCulture));

        // Unless set up otherwise, the candidates are the renderer's own presets.
        resolutionSettings.urpAssets ??= [.. Scene.Rendering.Presets];
        physicalWidth = screen.Width;
        physicalHeight = screen.Height;
        physicalDpi = screen.Dpi;

        hiddenCommand?.onMatch = ShowDebugMenu;

        var loaded = Records.Read(out var returning);
        if (loaded != null)
        {
            loaded.Verify(resolutionSettings.defaultUrpDpi);
            saveData = loaded;
        }
        else
        {
            saveData = new SaveData(resolutionSettings.defaultUrpDpi, false);
        }
        if (!returning)
        {
            // A first launch, or a record so damaged that nothing says when the player first came.
            saveData.firstOpenTime = DateTime.UtcNow.ToString(CultureInfo.InvariantCulture);
            analytics.SetUserProperty([new("start_version", AppVersion)]);
            analytics.AddEvent("tq_first_open", new Analytics.Param("install_time", GetInstallTimestamp()));
        }

        var dpi = ApplyResolution(saveData.urpDpi, saveData.msaa, saveData.shadowCascadeEnabled);
        if (saveData.urpDpi != dpi)
        {
            saveData.urpDpi = dpi;
            Save();
        }

        if (!saveData.testGroupAssigned)
        {
            InitializeAbTests(entries);
            OreExpress.Services.AbTest.GroupAssigned(GetAbTestValueList());
            onTestGroupAssign?.Invoke();
        }

        // The hook runs on the logging thread: everything it touches is set up before it is registered.
        logHook?.Dispose();
        logHook = Log.AddHook(OnLogReceived);
        memoryWatch = MemoryWatch.For(Scene);
        memoryWatch.LowMemory -= OnLowMemory;
        memoryWatch.LowMemory += OnLowMemory;

        WireLevelButtons();
        levelButtonsRoot?.SetActive(false);

        soundManager?.ManualStart();
        if (noConnectionToleranceSeconds >= 0)
            InitNoConnectionWindow(noConnectionToleranceSeconds);
        started = true;
        StartRoutine(CoStart());
    }

    private IEnumerator CoStart()
    {
        var keys = AdKeys.Instantiate(settings);
        if (adService != null)
            yield return StartRoutine(adService.CoStart(this, analytics!, keys));
        adjust?.OnMaxSdkInitialized();
        analyticsAdapter = new AnalyticsAdapter(adService?.IsInChina ?? false, analyticsSdk);
        analytics!.Adapter = analyticsAdapter;
        var groups = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < saveData.testGroupValues.Count; i++)
            groups.Add(new("test_group_" + i.ToString(CultureInfo.InvariantCulture), saveData.testGroupValues[i]));
        analytics.SetUserProperty(groups);
        var text = Scene.Resources.Exists(BuildVersionPath) ? Scene.Resources.Load<TextAsset>(BuildVersionPath) : null;
        if (text != null)
            BuildVersion = int.TryParse(text.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    protected override void OnFrame(float dt)
    {
        if (!started)
            return;
        var frame = MathF.Min(Clock.UnscaledFrameDuration, Clock.MaxFrameDuration);
        FollowWindowSize();
        soundManager?.ManualUpdate(frame);
        // Time on the pause menu is neither play time nor a frame-rate sample.
        if (!AdPlaying && !Clock.Paused)
        {
            saveData.totalPlayTime += frame;
            playTimeSinceSave += frame;
            if (playTimeSinceSave >= PlayTimeSaveSeconds)
                RequestSave();
            MeasureFrame(frame);
            pacing.Count(frame);
        }
        adService?.ManualUpdate();
        analytics?.ManualUpdate();
        noConnectionWindow?.ManualUpdate(Clock.UnscaledFrameDuration);
        if (developmentKeys && Scene.Input.WasPressed(debugMenuKey))
            ToggleDebugMenu();
        UpdateCanvas();
        if (adjust != null && adjust.AttributionList.TryDequeue(out var record))
            analytics?.AddEvent("tq_attribution", record.ToParams());
    }

    protected override void OnDestroyed()
    {
        logHook?.Dispose();
        logHook = null;
        memoryWatch?.LowMemory -= OnLowMemory;
        UnwireLevelButtons();
    }

    /// <summary>The display's refresh rate; the screen reports whole hertz, 60 when it does not know.</summary>
    private double RefreshRate() => Scene.Screen.RefreshRate > 0 ? Scene.Screen.RefreshRate : 60;

    /// <summary>The app's version string, without the build metadata.</summary>
    public static string AppVersion => OreExpress.GameVersion.Number;

    /// <summary>Creates the offline notice under the service canvas and starts it; interstitial attempts then consult it.</summary>
    public void InitNoConnectionWindow(int toleranceSeconds)
    {
        if (noConnectionWindow != null)
        {
            noConnectionWindow.ManualStart(toleranceSeconds);
            return;
        }
        if (!Scene.Templates.TryGet(NoConnectionWindow.TemplateName, out var template))
        {
            Log.Error($"SystemService.InitNoConnectionWindow: no template named \"{NoConnectionWindow.TemplateName}\"");
            return;
        }
        var go = Scene.Spawn(template, canvasTransform);
        noConnectionWindow = go.GetComponentInChildren<NoConnectionWindow>(true);
        if (noConnectionWindow == null)
        {
            Log.Error($"SystemService.InitNoConnectionWindow: template \"{NoConnectionWindow.TemplateName}\" has no offline notice");
            Scene.Destroy(go);
            return;
        }
        noConnectionWindow.reachability = reachability;
        noConnectionWindow.ManualStart(toleranceSeconds);
    }

    /// <summary>Runs the review flow for a developer, without marking the review as asked.</summary>
    public void RequestInAppReviewForDebug() => StartRoutine(StoreReview());

    /// <summary>Requests and launches the platform's review flow, logging each step; errors end the flow.</summary>
    public IEnumerator StoreReview() => StoreReview(null);

    /// <summary>The review flow, then <paramref name="onComplete"/> (also after an error).</summary>
    public IEnumerator StoreReview(Action? onComplete)
    {
        if (inAppReview == null)
        {
            Log.Error("RequestReviewFlow Error: " + nameof(ReviewErrorCode.ServiceUnavailable));
            onComplete?.Invoke();
            yield break;
        }
        var request = inAppReview.RequestReviewFlow();
        while (!request.IsDone)
            yield return null;
        Log.Info("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Error("RequestReviewFlow Error: " + request.Error);
            onComplete?.Invoke();
            yield break;
        }
        var launch = inAppReview.LaunchReviewFlow(request.Info);
        Log.Info("CoAndroidReview: LauncheReviewFlow()");
        while (!launch.IsDone)
            yield return null;
        if (launch.Error != ReviewErrorCode.NoError)
            Log.Error("LaunchReviewFlow Error: " + launch.Error);
        Log.Info("CoAndroidReview end : " + launch.Error);
        onComplete?.Invoke();
    }

    private global::Tavrio.HyperCasual.Vibrator? vibrator;

    /// <summary>The haptic feedback operations, behind the user's setting.</summary>
    public IVibrator Vibrator => this;

    /// <summary>The haptics pulse spacer, created on first use.</summary>
    private global::Tavrio.HyperCasual.Vibrator Pulses => vibrator ??= new(haptics ?? NoHaptics.Instance, localClock ?? (() => Clock.LocalNow));

    public bool HasVibrator() => Pulses.Enabled;

    public bool VibrationEnabled() => saveData.vibrationEnabled;

    public void SetEnableVibration(bool enable)
    {
        saveData.vibrationEnabled = enable;
        Save();
    }

    public void VibrateWeak()
    {
        if (saveData.vibrationEnabled)
            Pulses.Weak();
    }

    public void VibrateStrong()
    {
        if (saveData.vibrationEnabled)
            Pulses.Strong();
    }

    private sealed class NoHaptics : IHaptics
    {
        public static readonly NoHaptics Instance = new();

        public bool HasVibrator => false;

        public void Vibrate(int milliseconds)
        {
        }
    }
}
