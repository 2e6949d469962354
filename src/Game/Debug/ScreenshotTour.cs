using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// Picks the moments of a bot's play worth a screenshot — the start, a ram, a full cargo, a recycle with coins
/// flying, the upgrade panel, a gate opening, the finish banner and the next level's start (<see cref="Shots"/>) —
/// each once, a moment after it happens. The window's tour loop asks <see cref="TakeDue"/> every frame and saves a
/// shot under the returned name; <see cref="Done"/> once the next level has been shown or the time is up, and
/// <see cref="Missing"/> then says which shots were not taken and why.
/// </summary>
/// <remarks>
/// There is no chase shot: the bot steers clear of creatures it cannot beat, the home islands keep such creatures
/// off their paths, and every creature behind a gate flees a train fast enough to have opened it, so a chase is not
/// a moment the bot's play comes to. A chase taken from the bot's play would be a picture of the bot failing.
/// </remarks>
public sealed class ScreenshotTour : Component
{
    /// <summary>Every shot of the tour, in order, with the moment it waits for.</summary>
    public static readonly IReadOnlyList<(string Name, string Moment)> Shots =
    [
        ("01-start", "the level to start"),
        ("02-ram", "a first ram"),
        ("03-full-cargo", "a full cargo"),
        ("04-recycle", "an unload at the recycle point"),
        ("05-upgrade-panel", "the upgrade panel to stay open"),
        ("06-gate-opening", "a gate to open"),
        ("08-finish-banner", "the finish"),
        ("09-next-level", "the next island to start"),
    ];

    public Manager? manager;
    public AutoPilot? bot;
    public float timeLimit = 15 * 60f;

    /// <summary>True when the tour ended because <see cref="timeLimit"/> of play ran out.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>The shots not taken, each with the reason; empty when the tour is complete.</summary>
    public IReadOnlyList<(string Name, string Reason)> Missing =>
        [.. Shots.Where(s => !taken.Contains(s.Name)).Select(s => (s.Name, TimedOut
            ? $"the bot's play never came to {s.Moment} within the tour's {timeLimit:0} s"
            : $"the tour ended before {s.Moment}"))];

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
        {
            TimedOut = true;
            Done = true;
        }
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
