using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

// Driving: towards the destination along the mesh, with run-ups for what needs speed and a touring fallback.
public sealed partial class AutoPilot
{
    private const float YardStop = 1.5f;
    private const float BackOffSeconds = 1.5f;
    private const float BackOffLimit = 6f;
    private const float YardLeave = 7f;
    private const float RunUpLookAhead = 2.5f;
    private const float RunUpRockClearance = 2.5f;
    private const float RunUpEdgeMargin = 3f;
    private const float OrbitAtSpeedSeconds = 6f;
    private const float ChargeAim = 0.97f;
    private const float ChargeSpread = 0.3f;
    private const float GateCarve = 3f;
    private const float GateEntryReach = 16f;
    private const float LongRunUp = 16f;

    private Vector3 runUpDirection;

    private bool charging;
    private float chargeFrom;
    private float atSpeedOnOrbit;
    private float inYard;
    private float backingOff;

    private Vector3 Steer(NavMesh? mesh, Player player, Vector3 position, float dt)
    {
        switch (Goal)
        {
            case BotGoal.Idle:
                return Patrol(mesh, position, dt);
            case BotGoal.Gate when target is LockedObject gate:
                return SteerGate(mesh, player, gate, position, dt);
            case BotGoal.Ram when target is CollidableBase rock:
                return SteerRam(mesh, player, rock, position, dt);
            case BotGoal.Recycle or BotGoal.Shop:
                return SteerYard(mesh, player, position, dt);
            default:
                return Approach(mesh, position, destination, dt);
        }
    }

    /// <summary>Along the mesh towards <paramref name="to"/>; gives the target up when no progress is made for a while.</summary>
    private Vector3 Approach(NavMesh? mesh, Vector3 position, Vector3 to, float dt)
    {
        var distance = (to - position).Flat().Length();
        if (distance < bestDistance - 0.25f)
        {
            bestDistance = distance;
            sinceProgress = 0;
        }
        else if ((sinceProgress += dt) > stuckSeconds)
        {
            if (target != null)
                givenUp[target] = (float)Clock.Time + GiveUpSeconds;
            Choose(BotGoal.Idle, null, position);
            return Vector3.Zero;
        }
        return steering.Towards(mesh, position, to, dt);
    }

    private Vector3 SteerRam(NavMesh? mesh, Player player, CollidableBase rock, Vector3 position, float dt)
    {
        var need = (rock.GetComponent<ILockedObject>()?.AdjustedUnlockSpeed ?? 0f) + 0.3f;
        var to = (rock.Transform.Position - position).Flat();
        var runway = RunwayFor(player, need);
        if (player.currentSpeed < need && to.Length() < runway)
        {
            sinceProgress = 0;
            bestDistance = float.MaxValue;
            // Too slow to break it from here: turn away, gather speed, come back. The way out is one with room to
            // run: an edge or another rock would cost the speed the run-up is for. A long run-up, or one with no
            // such way, is a circle on open ground nearby instead, gone round until fast enough.
            if ((hasOrbit || runway > LongRunUp) && RamOrbit(mesh, player, rock, position, out var circling))
                return circling;
            if (!runUp || Blocked(mesh, rock, position, position + (runUpDirection * RunUpLookAhead)))
            {
                runUpDirection = FreeDirection(mesh, rock, position, (-to).SafeNormalize(), runway);
                if (Blocked(mesh, rock, position, position + (runUpDirection * runway)) && RamOrbit(mesh, player, rock, position, out var around))
                    return around;
            }
            runUp = true;
            sinceProgress = 0;
            bestDistance = float.MaxValue;
            return runUpDirection;
        }
        runUp = false;
        return Approach(mesh, position, rock.Transform.Position, dt);
    }

    private Vector3 SteerGate(NavMesh? mesh, Player player, LockedObject gate, Vector3 position, float dt)
    {
        var centre = gate.Transform.Position;
        var outward = (destination - centre).Flat().SafeNormalize();
        var need = gate.AdjustedUnlockSpeed + 0.1f;
        var toGate = (centre - position).Flat();
        if (charging)
        {
            // A charge runs straight at the gate and through it; once it slows or turns away it is over.
            if ((player.currentSpeed < need - 1f && !gate.isUnlocked) || toGate.Length() > chargeFrom + 2f)
                charging = false;
            else
                return (centre - (outward * GateRunUp) - position).Flat().SafeNormalize();
        }
        var distance = (destination - position).Flat().Length();
        if (player.currentSpeed >= need)
        {
            runUp = false;
            // At speed: go as soon as the nose points at the gate along a clear line, from the circle or the run-up
            // point; a path with turns and edges on the way would cost the speed just gathered.
            var entry = GateEntry(mesh, gate, outward);
            if (distance < arriveRadius || (entry - position).Flat().Length() < arriveRadius || ClearCharge(mesh, player, gate, position))
            {
                charging = true;
                chargeFrom = toGate.Length();
                hasOrbit = false;
                return toGate.SafeNormalize();
            }
            // A straight line to where the axis leaves open ground keeps the speed: the turn there onto the axis is
            // on open ground, and the axis runs clear to the gate.
            if (mesh != null && !mesh.Raycast(position, entry, out _))
            {
                hasOrbit = false;
                return (entry - position).Flat().SafeNormalize();
            }
            if (hasOrbit && (atSpeedOnOrbit += dt) < OrbitAtSpeedSeconds && Orbit(mesh, player, gate, entry, position, out var circling))
                return circling;
            hasOrbit = false;
            return Approach(mesh, position, entry, dt);
        }
        atSpeedOnOrbit = 0;
        // Not fast enough yet: circle on open ground near the run-up point until it is; with none, go back and forth
        // between the run-up point and a point further out, short of any edge in between (pressing into one only
        // costs speed).
        sinceProgress = 0;
        if (Orbit(mesh, player, gate, GateEntry(mesh, gate, outward), position, out var around))
            return around;
        noRoomAtGate = true;
        var far = destination + (outward * GateRunUp);
        if (mesh != null && mesh.Raycast(destination, far, out var edge))
            far = destination + (outward * MathF.Max(0f, (edge.Position - destination).Flat().Length() - RunUpEdgeMargin));
        // With no room for a run-up the bot can only try from where it is: toggling between two near points would
        // turn it on the spot.
        if ((far - destination).Flat().Length() < 2f * arriveRadius)
            return steering.Towards(mesh, position, destination, dt);
        if (!runUp && distance < arriveRadius)
            runUp = true;
        else if (runUp && (far - position).Flat().Length() < arriveRadius)
            runUp = false;
        sinceProgress = 0;
        return steering.Towards(mesh, position, runUp ? far : destination, dt);
    }

    private Vector3 SteerYard(NavMesh? mesh, Player player, Vector3 position, float dt)
    {
        var distance = (destination - position).Flat().Length();
        if (backingOff > 0)
        {
            // Out of the yard's volume altogether, or coming back would not count as arriving.
            backingOff -= dt;
            if (distance > YardLeave || backingOff <= 0)
                backingOff = 0;
            else
                return Approach(mesh, position, destination + (Vector3.Normalize(position - destination + new Vector3(0.01f, 0, 0)).Flat() * (YardLeave + 2f)), dt);
        }
        if (distance > YardStop)
        {
            inYard = 0;
            // A fast train coasts a long way once the stick is let go: it lets go early when heading in (or
            // already at the yard, where it would only circle), or it rolls through the yard too fast for the
            // panel and circles back at top speed again.
            var toYard = (destination - position).Flat() / MathF.Max(distance, 1e-4f);
            var heading = player.trainRigidbody?.Transform.Forward.Flat().SafeNormalize() ?? Vector3.Zero;
            if (distance < player.currentSpeed * player.decelerationTime && (distance < YardLeave || Vector3.Dot(heading, toYard) > 0.9f))
            {
                sinceProgress = 0;
                return Vector3.Zero;
            }
            return Approach(mesh, position, destination, dt);
        }
        // In the yard: let the train roll to a stop. Cargo that landed after the unload needs a second pass.
        sinceProgress = 0;
        inYard += dt;
        if (Goal == BotGoal.Recycle && player.currentResources.Count > 0 && inYard > BackOffSeconds)
        {
            inYard = 0;
            backingOff = BackOffLimit;
            bestDistance = float.MaxValue;
            sinceProgress = 0;
        }
        return Vector3.Zero;
    }

    private Vector3 Patrol(NavMesh? mesh, Vector3 position, float dt)
    {
        if (route.Count == 0)
            return Vector3.Zero;
        var to = route[next].Transform.Position;
        var distance = (to - position).Flat().Length();
        if (distance < arriveRadius)
        {
            NextWaypoint();
            return steering.Towards(mesh, position, route[next].Transform.Position, dt);
        }
        if (distance < bestDistance - 0.25f)
        {
            bestDistance = distance;
            sinceProgress = 0;
        }
        else if ((sinceProgress += dt) > stuckSeconds)
        {
            NextWaypoint();
        }
        return steering.Towards(mesh, position, to, dt);
    }

    /// <summary>
    /// The direction nearest to <paramref name="away"/>, in steps of a sixteenth of a turn, along which the mesh runs
    /// on for <paramref name="length"/> with no rock but <paramref name="target"/> in the way; else <paramref name="away"/>.
    /// </summary>
    private Vector3 FreeDirection(NavMesh? mesh, CollidableBase target, Vector3 position, Vector3 away, float length)
    {
        if (away == Vector3.Zero)
            return away;
        for (var i = 0; i < 16; i++)
        {
            var angle = ((i + 1) / 2) * (i % 2 == 0 ? 1 : -1) * (MathF.PI / 8f);
            var (sin, cos) = MathF.SinCos(angle);
            var direction = new Vector3((away.X * cos) - (away.Z * sin), 0, (away.X * sin) + (away.Z * cos));
            if (!Blocked(mesh, target, position, position + (direction * length)))
                return direction;
        }
        return away;
    }

    // The farthest point out along the gate's axis, up to a long run-up beyond its run-up point, from which the axis
    // runs clear to the run-up point: for a gate on a causeway, a point on the open ground before the causeway's mouth.
    private static Vector3 GateEntry(NavMesh? mesh, LockedObject gate, Vector3 outward)
    {
        var centre = gate.Transform.Position;
        if (mesh == null)
            return centre + (outward * GateRunUp);
        var runUpPoint = centre + (outward * GateRunUp);
        for (var d = GateRunUp + GateEntryReach; d > GateRunUp; d -= 2f)
        {
            var point = centre + (outward * d);
            if (mesh.SamplePosition(point, out var on, 0.3f) && !mesh.Raycast(on.Position, runUpPoint, out _))
                return on.Position;
        }
        return runUpPoint;
    }

    private static bool ClearlyBlocked(NavMesh mesh, Vector3 from, Vector3 gateCentre) =>
        mesh.Raycast(from, gateCentre, out var hit) && (hit.Position - gateCentre).Flat().Length() > GateCarve;

    // The nose points at the gate and the straight run there, as wide as the locomotive, meets no edge or rock short
    // of the gate itself.
    private bool ClearCharge(NavMesh? mesh, Player player, LockedObject gate, Vector3 position)
    {
        if (mesh == null || player.trainRigidbody == null)
            return false;
        var centre = gate.Transform.Position;
        var line = (centre - position).Flat();
        var direction = line.SafeNormalize();
        if (Vector3.Dot(player.trainRigidbody.Transform.Forward.Flat().SafeNormalize(), direction) < ChargeAim)
            return false;
        var side = new Vector3(-direction.Z, 0, direction.X) * ChargeSpread;
        foreach (var offset in (ReadOnlySpan<Vector3>)[Vector3.Zero, side, -side])
        {
            if (ClearlyBlocked(mesh, position + offset, centre + offset))
                return false;
        }
        return !Blocked(null, null, position, centre - (direction * GateCarve));
    }

    // The straight run from a to b meets the mesh's edge or passes within reach of a rock other than the target.
    private bool Blocked(NavMesh? mesh, CollidableBase? target, Vector3 a, Vector3 b)
    {
        if (mesh != null && mesh.Raycast(a, b, out _))
            return true;
        var ab = (b - a).Flat();
        var lengthSquared = ab.LengthSquared();
        foreach (var rock in world.Rocks)
        {
            if (rock == target || rock.IsDestroyed || !rock.GameObject.ActiveInHierarchy || rock.isCollided)
                continue;
            var ap = (rock.Transform.Position - a).Flat();
            var t = lengthSquared > 0 ? Math.Clamp(Vector3.Dot(ap, ab) / lengthSquared, 0f, 1f) : 0f;
            if ((ap - (ab * t)).LengthSquared() < RunUpRockClearance * RunUpRockClearance)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Distance from a rock's centre needed to reach <paramref name="need"/> from the present speed: the run itself,
    /// plus the locomotive's nose and the rock's size (contact comes about 4.5 short of the centre) and a margin.
    /// </summary>
    private static float RunwayFor(Player player, float need)
    {
        var v = player.currentSpeed;
        var a = MathF.Max(0.1f, player.acceleration);
        return MathF.Max(0f, ((need * need) - (v * v)) / (2f * a)) + 6f;
    }

    private void NextWaypoint()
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
    }
}
