using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Input;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Game;

/// <summary>
/// One playable world: the train, the cameras, the cargo gauge, the coin labels and the recycle point. It is
/// initialised from the saved coin balance and upgrade levels, drives the train with the joystick on every
/// physics step and writes the speed readout every frame.
/// </summary>
public sealed partial class Level : Halvern.Sketchplay.Level
{
    public const string CoinCountKey = "CoinCount";
    public const string UpgradeKeyFormat = "PlayerUpgrade_{0}";

    /// <summary>Every coin ever credited, spent or not: the journey's total on its closing banner.</summary>
    public const string CoinsEarnedKey = "CoinsEarned";

    // The balance's texts made when the level loads, from the saved balance up (≈ 250 KB the first time): an island's
    // earnings stay well inside it, so the count-ups in play find their texts made.
    private const int CoinTextsAhead = 8192;

    // The speed readout's texts made with them, to past the fastest upgrade (40 Km/h) with room for a gate's boost.
    private const float SpeedTextsUpTo = 64f;

    public Player? player;
    public VirtualCamera? virtualCamera;
    public VirtualCamera? navigationCamera;
    public UiRect? upgradePanel;
    public Transform? upgradeItemRoot;
    public Gauge? cargoGauge;
    public GlyphLabel[] coinCountTexts = [];
    public Transform? recycleTarget;
    public CameraFollow? cinemaFollow;
    public Manager? manager;
    internal int currentCoinCount;
    internal float hasUpgradedMaxSpeedTo = -1f;
    internal bool canMove = true;
    internal Tween? coinTextTween;

    public Gauge? CargoGauge => cargoGauge;

    public CameraFollow? CameraFollow => cinemaFollow;

    /// <summary>Called once by the manager's preparation, before the level slides in.</summary>
    public void Init(Manager owner)
    {
        manager = owner;
        player ??= GameObject.GetComponentInChildren<Player>(includeInactive: true);
        player?.Init(this);
        cinemaFollow = virtualCamera?.GetComponent<CameraFollow>();
        CollectNavigationTargets();
        InitUpgradeRows();
        InitUpgrades();
        currentCoinCount = SavedInts.Read(Scene.Store, CoinCountKey, 0, 0, CoinBalance.Max);
        CountText.Prepare(currentCoinCount, CoinTextsAhead);
        SpeedReadout.Prepare(SpeedTextsUpTo);
        OnUpdatedCoin();
        // With the saved capacity and wagons in place, the cargo aboard at the last quit comes back.
        player?.RestoreCargo();
    }

    public void Complete() => manager?.Complete();

    public bool Failed() => manager?.Failed() ?? false;

    protected override void OnPhysicsStep(float dt)
    {
        if (!canMove || player == null)
            return;
        var joystick = manager?.Joystick;
        player.Move(joystick?.Horizontal ?? 0f, joystick?.Vertical ?? 0f);
    }

    protected override void OnFrame(float dt)
    {
        var label = manager?.speedText;
        if (label != null && player != null)
            label.Text = SpeedReadout.Format(player.currentSpeed);
        if (manager?.developmentKeys == true)
            DevelopmentKeys(Scene.Input);
    }

    private void DevelopmentKeys(InputState input)
    {
        var a = input.Actions;
        if (a.WasPressed(Controls.OpenUpgrades))
            ShowUpgradePanel(true);
        if (a.WasPressed(Controls.SpawnCoins))
            SpawnCoin(recycleTarget != null ? recycleTarget.Position : Transform.Position, 5);
        if (a.WasPressed(Controls.AddCoins))
            DebugAddCoin(10000);
        // Ten more copies of the train's first piece.
        if (a.WasPressed(Controls.AddCargo))
            player?.DebugAddResource(10);
        if (a.WasPressed(Controls.ShowNextGate))
            DebugNavigation();
        // Nothing in the game ends a level; these keys let a developer see both banner sequences.
        if (a.WasPressed(Controls.CompleteLevel))
            Complete();
        if (a.WasPressed(Controls.FailLevel))
            Failed();
    }
}
