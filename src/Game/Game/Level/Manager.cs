using System.Collections;
using System.Globalization;
using OreExpress.Engine;
using OreExpress.Engine.Routines;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;
using OreExpress.Services;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

/// <summary>
/// The game's entry point: when created it starts the app services and prepares the first level; the
/// framework slides it in when the manager starts. Completion and failure play their banners, then move on
/// to the next level or replay the same one.
/// </summary>
public sealed class Manager : Halvern.Sketchplay.Manager
{
    /// <summary>The island being played, by its level's name, so a relaunch goes on where the player left.</summary>
    public const string LevelNameKey = "LevelName";

    /// <summary>How many times the whole journey has been begun (1 for the first).</summary>
    public const string RoundKey = "Round";

    public Transform? completeLabel;
    public Transform? failedLabel;

    /// <summary>The banner that closes the journey after the last island and opens each new round.</summary>
    public Transform? journeyLabel;
    public GlyphLabel? journeyText;
    /// <summary>The celebration effect; it plays each time it is switched on.</summary>
    public GameObject? particle;
    public SystemService? systemService;
    public VirtualJoystick? joystick;
    public GlyphLabel? speedText;

    /// <summary>Seconds of play between interstitials offered at the change of level.</summary>
    public float interstitialInterval = 30f;

    /// <summary>The effect played with the celebration of a completed level.</summary>
    public string completeFanfare = "level_complete";

    /// <summary>Development keys (U, R, C, N, G) answer only when the game runs with --dev.</summary>
    public bool developmentKeys;

    public SystemService? SystemService => systemService;

    public VirtualJoystick? Joystick => joystick;

    public GlyphLabel? SpeedText => speedText;

    public Level? CurrentLevel => currentLevel as Level;

    /// <summary>Raised when the current level starts to slide out, before the next one is made.</summary>
    public event Action? onLevelSlideOut;

    protected override void OnCreated()
    {
        // The services must run before the level initialises: the level reports its start to them.
        systemService?.ManualStart(AbTest.abTestEntries, null);
        RestoreLevelIndex();
        Prepare();
    }

    private bool replayPending;

    /// <summary>
    /// Replays the current level from the store as it stands now (the debug menu's data reset), so that the
    /// train, the panel and the store agree. While a level is changing, the replay waits until it has started.
    /// </summary>
    public void ReplayLevel()
    {
        if (state != Halvern.Sketchplay.State.Game)
        {
            replayPending = true;
            return;
        }
        replayPending = false;
        // No completion or failure while it slides out.
        state = Halvern.Sketchplay.State.GameOver;
        NextLevel(false);
    }

    protected override void OnFrame(float dt)
    {
        if (replayPending && state == Halvern.Sketchplay.State.Game)
            ReplayLevel();
    }

    protected override void Prepare()
    {
        // A level prepared now reads the store as it is: a replay asked for before is done.
        replayPending = false;
        base.Prepare();
        CurrentLevel?.Init(this);
        completeLabel?.GameObject.SetActive(false);
        failedLabel?.GameObject.SetActive(false);
        journeyLabel?.GameObject.SetActive(false);
        if (levels.Length > 0)
        {
            Scene.Store.SetString(LevelNameKey, levels[levelIndex].Name);
            Scene.Store.RequestSave();
        }
    }

    /// <summary>The round being played: 1 until the last island has been won once.</summary>
    public int Round => SavedInts.Read(Scene.Store, RoundKey, 1, 1, int.MaxValue);

    // The saved island is found by name, so a save made with another sequence (--level) starts at the first island.
    private void RestoreLevelIndex()
    {
        var saved = Scene.Store.GetString(LevelNameKey);
        var index = Array.FindIndex(levels, t => t.Name == saved);
        if (index >= 0)
            levelIndex = index;
    }

    // The closing banner: the islands won, every coin earned, the time played.
    private string JourneyText()
    {
        var earned = SavedInts.Read(Scene.Store, Level.CoinsEarnedKey, 0, 0, CoinBalance.Max);
        var played = TimeSpan.FromSeconds(systemService?.saveData.totalPlayTime ?? Clock.Time);
        var time = played.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)played.TotalHours} h {played.Minutes:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{played.Minutes} min {played.Seconds:00} s");
        return string.Create(CultureInfo.InvariantCulture,
            $"<color=#FFD23F>JOURNEY COMPLETE!</color>\n{levels.Length} islands · {earned} coins earned · {time} played");
    }

    private IEnumerator CoShowJourney(string text, float hold)
    {
        if (journeyLabel == null)
            yield break;
        if (journeyText != null)
            journeyText.Text = text;
        journeyLabel.LocalScale = System.Numerics.Vector3.Zero;
        journeyLabel.GameObject.SetActive(true);
        yield return journeyLabel.TweenScale(1f, 0.35f).WithEase(Ease.OutBack);
        yield return Wait.Seconds(hold);
        yield return journeyLabel.TweenScale(0f, 0.35f).WithEase(Ease.InBack);
        journeyLabel.GameObject.SetActive(false);
    }

    protected override void NextLevel(bool increment)
    {
        onLevelSlideOut?.Invoke();
        base.NextLevel(increment);
    }

    protected override IEnumerator CoComplete()
    {
        // What the train carries is cashed in before the next island slides in.
        CurrentLevel?.CashInCargo();
        if (completeLabel != null)
        {
            completeLabel.LocalScale = System.Numerics.Vector3.Zero;
            completeLabel.GameObject.SetActive(true);
        }
        yield return Wait.Seconds(1f);
        if (particle != null)
        {
            particle.SetActive(false);
            particle.SetActive(true);
        }
        SoundManager.Instance?.PlaySe(completeFanfare, 0f, false, true, 1f, 0f);
        if (completeLabel != null)
        {
            yield return completeLabel.TweenScale(1f, 0.35f).WithEase(Ease.OutBack);
            yield return Wait.Seconds(1.5f);
            yield return completeLabel.TweenScale(0f, 0.35f).WithEase(Ease.InBack);
        }
        else
            yield return Wait.Seconds(1.5f);
        var lastIsland = levels.Length > 0 && levelIndex == levels.Length - 1;
        if (lastIsland)
        {
            yield return CoShowJourney(JourneyText(), 3f);
            Scene.Store.SetInt(RoundKey, Round + 1);
            Scene.Store.RequestSave();
        }
        if (systemService != null)
            yield return systemService.CoTryShowInterstitial(interstitialInterval, "level_complete");
        NextLevel(true);
        if (lastIsland)
        {
            // The first island again, with everything bought: say so, rather than start it silently.
            yield return Wait.Seconds(0.6f);
            yield return CoShowJourney(string.Create(CultureInfo.InvariantCulture,
                $"<color=#FFD23F>ROUND {Round}</color>\nA new round: every island again, with all you bought"), 1.8f);
        }
    }

    protected override IEnumerator CoFailed()
    {
        // The replayed level starts its music afresh.
        SoundManager.Instance?.StopBgm(1f);
        if (failedLabel != null)
        {
            failedLabel.LocalScale = System.Numerics.Vector3.Zero;
            failedLabel.GameObject.SetActive(true);
        }
        yield return Wait.Seconds(1f);
        if (failedLabel != null)
            yield return failedLabel.TweenScale(1f, 0.35f).WithEase(Ease.OutBack);
        yield return Wait.Seconds(1f);
        if (systemService != null)
            yield return systemService.CoTryShowInterstitial(interstitialInterval, "level_failed");
        NextLevel(false);
    }
}
