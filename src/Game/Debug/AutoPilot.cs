using System.Numerics;
using OreExpress.Content;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

/// <summary>
/// A bot that plays the level like a person, steering only through the joystick's external input. Several times
/// a second it chooses what to do from the level's state: unload a full cargo at the recycle point, spend at the
/// workshop when something worth buying is affordable, drive to the finish once it can be reached, charge
/// through the lowest gate its top speed opens, pick up loose ore nearby, or ram the nearest rock it can break;
/// with nothing to do it tours the level's waypoints. Too slow for what it aims at, it turns away to gather speed
/// and comes back; stuck, it gives the target up for a while.
/// </summary>
public sealed partial class AutoPilot : Component
{
    private const float DecideSeconds = 0.25f;
    private const float GateRunUp = 12f;
    private const float PickupRadius = 12f;
    private const float CreatureRadius = 7f;
    private const float GiveUpSeconds = 15f;

    public Manager? manager;
    public float arriveRadius = 3f;
    public float stuckSeconds = 4f;

    private readonly BotWorld world = new();
    private readonly BotSteering steering = new();
    private readonly NavPath scratch = new();
    private readonly Dictionary<Component, float> givenUp = [];
    private readonly List<Waypoint> route = [];
    private Level? routeLevel;
    private int next;

    private float sinceDecision = DecideSeconds;
    private Component? target;
    private Vector3 destination;
    private bool runUp;
    private float bestDistance = float.MaxValue;
    private float sinceProgress;
    private float levelStart;
    private int cargoBefore;
    private int upgradesBefore;
    private readonly HashSet<LockedObject> openedGates = [];

    public BotGoal Goal { get; private set; }

    public BotMilestones Milestones { get; } = new();

    /// <summary>Game seconds since the bot first saw the current level.</summary>
    public float LevelTime => (float)Clock.Time - levelStart;

    public int WaypointIndex => next;

    public int RouteLength => route.Count;

    protected override void OnPhysicsStep(float dt)
    {
        var joystick = manager?.Joystick;
        var level = manager?.CurrentLevel;
        var player = level?.player;
        var train = player?.trainRigidbody;
        if (joystick == null || level == null || player == null || train == null)
            return;
        if (level != world.Level)
            BeginLevel(level);
        world.Update(level, dt);
        Observe(level, player);
        if ((sinceDecision += dt) >= DecideSeconds)
        {
            sinceDecision = 0;
            Decide(level, player, train.Position);
        }
        var mesh = NavMeshSystem.Of(Scene).Mesh;
        var direction = Steer(mesh, player, train.Position, dt);
        direction = BotSteering.AvoidCreatures(direction, train.Position, world.Creatures, player.maxSpeed, CreatureRadius);
        joystick.ExternalInput = direction == Vector3.Zero ? null : new Vector2(direction.X, direction.Z);
    }

    protected override void OnDisabled()
    {
        if (manager?.Joystick is { } joystick)
            joystick.ExternalInput = null;
    }

    private void BeginLevel(Level level)
    {
        world.Update(level, 0);
        levelStart = (float)Clock.Time;
        Milestones.Reset();
        openedGates.Clear();
        givenUp.Clear();
        cargoBefore = 0;
        upgradesBefore = UpgradeSum(level);
        target = null;
        Goal = BotGoal.Idle;
        CollectRoute(level);
    }

    // The milestones are read from the level's state, whoever caused them.
    private void Observe(Level level, Player player)
    {
        var t = LevelTime;
        if (Milestones.FirstRam < 0 && world.Rocks.Exists(r => r.isCollided))
            Milestones.Ram(t);
        // Only an unload takes pieces off the train.
        if (player.currentResources.Count < cargoBefore)
            Milestones.Recycle(t);
        cargoBefore = player.currentResources.Count;
        var sum = UpgradeSum(level);
        if (sum > upgradesBefore)
            Milestones.Purchase(t, "upgrade " + sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        upgradesBefore = sum;
        foreach (var gate in world.Gates)
        {
            if (gate.isUnlocked && openedGates.Add(gate))
                Milestones.Gate(t, gate.unlockSpeed);
        }
        if (Milestones.Complete < 0 && manager?.state == Halvern.Sketchplay.State.GameOver)
            Milestones.Finish(t);
    }

    private static int UpgradeSum(Level level) => level.upgradeLevels.Values.Sum();
}
