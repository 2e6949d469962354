using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

// Gathering speed for a gate: the train keeps its speed through any turn and loses it only against what it cannot
// pass, so the bot circles on open ground near the gate until it is fast enough, then heads for the run-up point.
public sealed partial class AutoPilot
{
    private const float OrbitSearch = 24f;
    private const float OrbitMargin = 1f;
    private const float RimClearance = 2.5f;
    private const float OrbitCorrection = 1.5f;

    // The circles tried, widest first: a wide one asks less of the turn and keeps clear of the rim's edges better.
    private static readonly float[] OrbitRadii = [6f, 5f, 4f];

    private Vector3 orbitCentre;
    private float orbitRadius;
    private float orbitTurn = 1f;
    private bool hasOrbit;

    // A search that found no circle is not repeated at once: it costs hundreds of mesh queries.
    private const float OrbitRetrySeconds = 1f;
    private float orbitRetry;

    /// <summary>The direction that keeps the train on its circle near <paramref name="gate"/>'s run-up point <paramref name="anchor"/>; false when no open circle lies within reach.</summary>
    private bool Orbit(NavMesh? mesh, Player player, LockedObject gate, Vector3 anchor, Vector3 position, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (mesh == null)
            return false;
        if ((!hasOrbit || (orbitCentre - anchor).Flat().Length() > OrbitSearch + orbitRadius) && CanSearchOrbit())
            hasOrbit = FindGateOrbit(mesh, player, gate, anchor);
        if (!hasOrbit)
            return false;
        var from = (position - orbitCentre).Flat();
        var r = from.Length();
        if (r > orbitRadius * 1.6f)
        {
            // Towards the point of the rim where the train meets it going the circle's way round.
            var side = new Vector3(-from.Z, 0, from.X).SafeNormalize() * orbitTurn;
            direction = steering.Towards(mesh, position, orbitCentre + (((from.SafeNormalize() * 0.6f) - (side * 0.8f)).SafeNormalize() * orbitRadius), Clock.PhysicsStep);
            return true;
        }
        direction = OnCircle(player, from, r);
        return true;
    }

    /// <summary>The direction that keeps the train on an open circle near <paramref name="rock"/>; false when there is none.</summary>
    private bool RamOrbit(NavMesh? mesh, Player player, CollidableBase rock, Vector3 position, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (mesh == null)
            return false;
        if (!hasOrbit && CanSearchOrbit())
            hasOrbit = FindOrbit(mesh, player, rock.Transform.Position);
        if (!hasOrbit)
            return false;
        var from = (position - orbitCentre).Flat();
        var r = from.Length();
        direction = r > orbitRadius * 1.6f
            ? steering.Towards(mesh, position, orbitCentre + (from.SafeNormalize() * orbitRadius), Clock.PhysicsStep)
            : OnCircle(player, from, r);
        return true;
    }

    private bool CanSearchOrbit()
    {
        var now = (float)Clock.Time;
        if (now < orbitRetry)
            return false;
        orbitRetry = now + OrbitRetrySeconds;
        return true;
    }

    /// <summary>
    /// The stick on the circle: the tangent, turned inwards by as much as the train's heading lags the stick at the
    /// turn rate the circle needs at the present speed (the heading closes a fixed share of its gap to the stick
    /// every step), and by a correction towards the rim.
    /// </summary>
    private Vector3 OnCircle(Player player, Vector3 from, float r)
    {
        var outward = r > 1e-3f ? from / r : Vector3.UnitX;
        var tangent = new Vector3(-outward.Z, 0, outward.X) * orbitTurn;
        var share = MathF.Min(player.turnSpeed * Clock.PhysicsStep, 0.99f);
        var closing = -MathF.Log(1f - share) / Clock.PhysicsStep;
        var lag = MathF.Max(player.currentSpeed, 1f) / (orbitRadius * closing);
        var inwards = Math.Clamp(lag + (OrbitCorrection * (r - orbitRadius) / orbitRadius), -0.6f, 1.3f);
        return ((tangent * MathF.Cos(inwards)) - (outward * MathF.Sin(inwards))).SafeNormalize();
    }

    /// <summary>
    /// A circle beside the gate's axis, out beyond its run-up point, whose rim touches the axis, gone round the way
    /// that brings the train to face the gate along the axis, the clear line it charges down. Else the nearest open
    /// circle.
    /// </summary>
    private bool FindGateOrbit(NavMesh mesh, Player player, LockedObject gate, Vector3 anchor)
    {
        var gateCentre = gate.Transform.Position;
        var outward = (anchor - gateCentre).Flat().SafeNormalize();
        var across = new Vector3(-outward.Z, 0, outward.X);
        foreach (var radius in OrbitRadii)
        {
            orbitRadius = radius;
            for (var d = GateRunUp * 0.5f; d <= GateRunUp + OrbitSearch; d += 2f)
            {
                var onAxis = gateCentre + (outward * d);
                foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
                {
                    orbitCentre = onAxis + (across * (sign * radius));
                    if (!OpenCircle(mesh, player, orbitCentre, radius))
                        continue;
                    // At the touching point the train must be heading for the gate.
                    var touch = (onAxis - orbitCentre).Flat() / radius;
                    orbitTurn = Vector3.Dot(new Vector3(-touch.Z, 0, touch.X), -outward) >= 0 ? 1f : -1f;
                    return true;
                }
            }
        }
        return FindOrbit(mesh, player, anchor);
    }

    // The nearest centre, on rings around the point, whose whole circle (and a margin) is walkable and clear.
    private bool FindOrbit(NavMesh mesh, Player player, Vector3 position)
    {
        foreach (var radius in OrbitRadii)
        {
            orbitRadius = radius;
            orbitTurn = 1f;
            for (var ring = 0f; ring <= OrbitSearch; ring += 2f)
            {
                var count = ring == 0f ? 1 : 16;
                for (var i = 0; i < count; i++)
                {
                    var a = i * MathF.Tau / count;
                    orbitCentre = position + new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring);
                    if (OpenCircle(mesh, player, orbitCentre, radius))
                        return true;
                }
            }
        }
        return false;
    }

    // The ring the train drives, widened by a margin either side, lies on the walkable mesh with no edge across
    // it, and no rock the train cannot break stands near its rim.
    private bool OpenCircle(NavMesh mesh, Player player, Vector3 centre, float radius)
    {
        if (!mesh.SamplePosition(centre, out var hit, 0.05f))
            return false;
        const int Points = 24;
        var outer = radius + OrbitMargin;
        var inner = MathF.Max(0f, radius - OrbitMargin);
        var last = Vector3.Zero;
        for (var k = 0; k <= Points; k++)
        {
            var a = k * MathF.Tau / Points;
            var ray = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var rim = hit.Position + (ray * outer);
            if (mesh.Raycast(hit.Position + (ray * inner), rim, out _) || (k > 0 && mesh.Raycast(last, rim, out _)))
                return false;
            last = rim;
        }
        foreach (var rock in world.Rocks)
        {
            // The circle starts slow: a rock is passed near only if half the top speed breaks it.
            if (rock.IsDestroyed || !rock.GameObject.ActiveInHierarchy || rock.isCollided)
                continue;
            var locked = rock.GetComponent<ILockedObject>();
            if (locked != null && locked.AdjustedUnlockSpeed + 0.3f <= 0.5f * player.maxSpeed)
                continue;
            if (MathF.Abs((rock.Transform.Position - centre).Flat().Length() - radius) < RimClearance)
                return false;
        }
        return true;
    }
}
