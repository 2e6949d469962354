using System.Collections;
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
    public Transform? completeLabel;
    public Transform? failedLabel;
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
    }

    protected override void NextLevel(bool increment)
    {
        onLevelSlideOut?.Invoke();
        base.NextLevel(increment);
    }

    protected override IEnumerator CoComplete()
    {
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
        if (systemService != null)
            yield return systemService.CoTryShowInterstitial(interstitialInterval, "level_complete");
        NextLevel(true);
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
