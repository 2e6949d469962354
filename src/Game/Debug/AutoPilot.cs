using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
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

    /// <summary>Off, the bot still drives to the workshop and waits in its yard, but leaves the buying to a person.</summary>
    public bool buyAtPanel = true;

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
    private const float StillSeconds = 1.2f;
    private const float SwerveSeconds = 0.7f;
    private Vector3 stillFrom;
    private float stillFor;
    private float swerving;
    private float swerveSide = 1f;
    private Vector3 swerveDirection;

    public BotGoal Goal { get; private set; }

    public BotMilestones Milestones { get; } = new();

    /// <summary>Game seconds since the bot first saw the current level.</summary>
    public float LevelTime => (float)Clock.Time - levelStart;

    public int WaypointIndex => next;

    /// <summary>What the bot aims at and how, for logs and traces.</summary>
    public string DebugState => $"{target?.GameObject.Name} dest ({destination.X:0.0},{destination.Z:0.0}) runUp {runUp} charging {charging} swerving {swerving > 0}";

    public int RouteLength => route.Count;

    /// <summary>The dialogs the bot has answered.</summary>
    public BotDialogs Dialogs { get; } = new();

    private bool dialogOpen;

    // Dialogs are answered every frame on the unscaled clock: an ad holds the game clock and the physics steps.
    protected override void OnFrame(float dt) => dialogOpen = Dialogs.Update(Scene, Clock.UnscaledFrameDuration);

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
        if (dialogOpen)
        {
            joystick.ExternalInput = Vector2.Zero;
            return;
        }
        world.Update(level, dt);
        Observe(level, player);
        if ((sinceDecision += dt) >= DecideSeconds)
        {
            sinceDecision = 0;
            Decide(level, player, train.Position);
        }
        var mesh = NavMeshSystem.For(Scene).Mesh;
        var direction = Steer(mesh, player, train.Position, dt);
        direction = BotSteering.AvoidCreatures(direction, train.Position, world.Creatures, player.maxSpeed, CreatureRadius);
        direction = Unstick(level, train.Position, direction, dt);
        // Standing still the bot keeps its thumb on the stick, centred: the pointer stays free for the panel's buttons.
        joystick.ExternalInput = new Vector2(direction.X, direction.Z);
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
        nextGate = null;
        finishReachable = false;
        sinceStrategy = StrategySeconds;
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

    // Pressed against an edge of the mesh the train stands still at full stick: swerve along the edge for a moment,
    // to alternate sides, and plan the path afresh.
    private Vector3 Unstick(Level level, Vector3 position, Vector3 direction, float dt)
    {
        if (swerving > 0)
        {
            swerving -= dt;
            return swerveDirection;
        }
        if (direction == Vector3.Zero || !level.canMove)
        {
            stillFor = 0;
            stillFrom = position;
            return direction;
        }
        if ((position - stillFrom).Flat().LengthSquared() > 1f)
        {
            stillFor = 0;
            stillFrom = position;
            return direction;
        }
        if ((stillFor += dt) < StillSeconds)
            return direction;
        stillFor = 0;
        swerveSide = -swerveSide;
        swerving = SwerveSeconds;
        swerveDirection = Vector3.Normalize(new Vector3(-direction.Z * swerveSide, 0, direction.X * swerveSide) - (direction * 0.5f));
        steering.Invalidate();
        return swerveDirection;
    }

    private static int UpgradeSum(Level level)
    {
        var sum = 0;
        foreach (var (_, value) in level.upgradeLevels)
            sum += value;
        return sum;
    }
}
