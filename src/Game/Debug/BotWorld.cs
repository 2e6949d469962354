
namespace OreExpress.Game;

/// <summary>
/// What the bot knows of a level: its rocks (everything rammable that is not a creature), loose ore pieces, the
/// creatures, the speed gates, the recycle point, the workshop and the finish. Rocks and pieces come and go (they
/// regrow, spawn and are collected), so the lists are read again every <see cref="RefreshSeconds"/>.
/// </summary>
public sealed class BotWorld
{
    public const float RefreshSeconds = 1f;

    private readonly List<CollidableBase> scratch = [];

    public Level? Level { get; private set; }

    public List<CollidableBase> Rocks { get; } = [];

    public List<Resource> Pieces { get; } = [];

    public List<Enemy> Creatures { get; } = [];

    public List<LockedObject> Gates { get; } = [];

    public RecyclePoint? Recycle { get; private set; }

    public UpgradeStation? Workshop { get; private set; }

    public FinishLine? Finish { get; private set; }

    private float sinceRefresh;

    /// <summary>Reads a new level at once, and the changing lists of the same level now and then.</summary>
    public void Update(Level level, float dt)
    {
        if (level != Level)
        {
            Level = level;
            var root = level.GameObject;
            Recycle = root.GetComponentInChildren<RecyclePoint>(includeInactive: true);
            Workshop = root.GetComponentInChildren<UpgradeStation>(includeInactive: true);
            Finish = root.GetComponentInChildren<FinishLine>(includeInactive: true);
            Gates.Clear();
            foreach (var gate in root.GetComponentsInChildren<SpeedGate>(includeInactive: true))
            {
                if (gate.lockedObject != null)
                    Gates.Add(gate.lockedObject);
            }
            Gates.Sort((a, b) => a.unlockSpeed.CompareTo(b.unlockSpeed));
            sinceRefresh = RefreshSeconds;
        }
        sinceRefresh += dt;
        if (sinceRefresh < RefreshSeconds)
            return;
        sinceRefresh = 0;
        var go = level.GameObject;
        Rocks.Clear();
        Creatures.Clear();
        scratch.Clear();
        go.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
        {
            if (c is Enemy e)
                Creatures.Add(e);
            else
                Rocks.Add(c);
        }
        Pieces.Clear();
        go.GetComponentsInChildren(Pieces);
    }
}
