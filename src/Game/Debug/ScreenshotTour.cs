using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// Picks the moments of a bot's play worth a screenshot — the start, a ram, a full cargo, a recycle with coins
/// flying, the upgrade panel, a gate opening, a chase, the finish banner and the next level's start — each once,
/// a moment after it happens. The window's tour loop asks <see cref="TakeDue"/> every frame and saves a shot
/// under the returned name; <see cref="Done"/> once the next level has been shown or the time is up.
/// </summary>
public sealed class ScreenshotTour : Component
{
    public Manager? manager;
    public AutoPilot? bot;
    public float timeLimit = 15 * 60f;

    private readonly HashSet<string> taken = [];
    private readonly List<LockedObject> gates = [];
    private string? dueName;
    private double dueAt;
    private Func<bool>? stillTrue;
    private Level? firstLevel;
    private int lastCargo;
    private float started = -1;

    public bool Done { get; private set; }

    public IReadOnlyCollection<string> Taken => taken;

    /// <summary>A shot is waiting for its moment, or is due now: the loop should draw frames.</summary>
    public bool Pending => dueName != null;

    /// <summary>The name of the shot to take in this frame, if one is due.</summary>
    public string? TakeDue()
    {
        if (dueName == null || Clock.Time < dueAt)
            return null;
        var name = dueName;
        dueName = null;
        // A moment that passed before its shot (a panel shut again at once) is waited for again.
        if (stillTrue != null && !stillTrue())
            return null;
        taken.Add(name);
        if (name.StartsWith("09", StringComparison.Ordinal))
            Done = true;
        return name;
    }

    protected override void OnFrame(float dt)
    {
        var level = manager?.CurrentLevel;
        var player = level?.player;
        if (level == null || player == null || Done)
            return;
        if (started < 0)
            started = (float)Clock.Time;
        if (Clock.Time - started > timeLimit)
            Done = true;
        if (firstLevel == null)
        {
            firstLevel = level;
            level.GameObject.GetComponentsInChildren(gates, includeInactive: true);
        }
        if (dueName != null)
            return;
        var t = bot?.LevelTime ?? 0f;
        if (level != firstLevel)
        {
            if (manager!.state == Halvern.Sketchplay.State.Game)
                Due("09-next-level", 1.5f);
            return;
        }
        if (manager!.state == Halvern.Sketchplay.State.GameOver)
        {
            Due("08-finish-banner", 1.6f);
            return;
        }
        if (t > 1.2f)
            Due("01-start", 0f);
        if (bot != null && bot.Milestones.FirstRam >= 0)
            Due("02-ram", 0.1f);
        if (player.IsMaxCapacity && player.currentResources.Count == player.maxCapacity)
            Due("03-full-cargo", 0.2f);
        if (player.currentResources.Count < lastCargo)
            Due("04-recycle", 0.7f);
        lastCargo = player.currentResources.Count;
        if (level.IsUpgradePanelOpen)
            Due("05-upgrade-panel", 0.15f, () => level.IsUpgradePanelOpen);
        if (gates.Exists(g => g.isUnlocked && g.GetComponent<SpeedGate>() != null))
            Due("06-gate-opening", 0.3f);
        if (Chased(level, player))
            Due("07-chase", 0.3f);
    }

    private static bool Chased(Level level, Player player)
    {
        foreach (var enemy in level.GameObject.GetComponentsInChildren<Enemy>())
        {
            if (enemy.currentState == Enemy.State.MoveToPlayer
                && (enemy.Transform.Position - player.TrainCenterPosition).Length() < 20f)
                return true;
        }
        return false;
    }

    private void Due(string name, float delay, Func<bool>? still = null)
    {
        if (dueName != null || taken.Contains(name))
            return;
        dueName = name;
        dueAt = Clock.Time + delay;
        stillTrue = still;
    }
}
