using System.Numerics;
using OreExpress.Content;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Game;

/// <summary>
/// A simple driver for demos, soak tests and benchmarks: it steers the joystick towards the current level's
/// waypoints in order, looping, and skips a waypoint it cannot reach (no progress for a few seconds).
/// </summary>
public sealed class AutoPilot : Component
{
    public Manager? manager;
    public float arriveRadius = 3f;
    public float stuckSeconds = 4f;

    private readonly List<Waypoint> route = [];
    private Level? routeLevel;
    private int next;
    private float bestDistance = float.MaxValue;
    private float sinceProgress;

    public int WaypointIndex => next;

    public int RouteLength => route.Count;

    protected override void OnPhysicsStep(float dt)
    {
        var joystick = manager?.Joystick;
        var level = manager?.CurrentLevel;
        var train = level?.player?.trainRigidbody;
        if (joystick == null || level == null || train == null)
            return;
        if (level != routeLevel)
            CollectRoute(level);
        if (route.Count == 0)
        {
            joystick.ExternalInput = null;
            return;
        }
        var position = train.Position;
        var target = route[next].Transform.Position;
        var to = (target - position).Flat();
        var distance = to.Length();
        if (distance < arriveRadius)
        {
            Advance();
            return;
        }
        if (distance < bestDistance - 0.25f)
        {
            bestDistance = distance;
            sinceProgress = 0;
        }
        else if ((sinceProgress += dt) > stuckSeconds)
        {
            Advance();
            return;
        }
        var direction = to / distance;
        joystick.ExternalInput = new Vector2(direction.X, direction.Z);
    }

    protected override void OnDisabled()
    {
        if (manager?.Joystick is { } joystick)
            joystick.ExternalInput = null;
    }

    private void Advance()
    {
        next = (next + 1) % route.Count;
        bestDistance = float.MaxValue;
        sinceProgress = 0;
    }

    private void CollectRoute(Level level)
    {
        routeLevel = level;
        route.Clear();
        level.GameObject.GetComponentsInChildren(route, includeInactive: true);
        route.Sort((a, b) => a.order.CompareTo(b.order));
        next = 0;
        bestDistance = float.MaxValue;
        sinceProgress = 0;
    }
}
