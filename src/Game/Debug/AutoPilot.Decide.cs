using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

// Choosing what to do, and where that means driving to.
public sealed partial class AutoPilot
{
    private const float StrategySeconds = 2f;
    private const float PickupPatience = 4f;
    private const float RamPatience = 12f;
    private const float GatePatience = 30f;
    private const float GateGiveUpSeconds = 90f;

    private const float ReadPanelSeconds = 0.5f;

    /// <summary>
    /// Time at which the present goal and target were taken up; the patience limits count from
    /// here.
    /// </summary>
    private float chosenAt;
    private float panelOpenFor;

    private float sinceStrategy = StrategySeconds;
    private float strategySpeed = -1;
    private int strategyGates = -1;
    private bool finishReachable;

    // No open circle lies near the gate being tried: only back-and-forth run-ups are left there, which seldom work.
    private bool noRoomAtGate;
    private LockedObject? nextGate;
    /// <summary>
    /// Meaningful only while nextGate is set, because failed gate checks write to it too.
    /// </summary>
    private Vector3 nextGateApproach;

    private void Decide(Level level, Player player, Vector3 position)
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh == null)
            return;
        // At the open panel the bot takes a moment to read it, as a person would, then buys.
        panelOpenFor = level.IsUpgradePanelOpen ? panelOpenFor + DecideSeconds : 0f;
        if (panelOpenFor > ReadPanelSeconds && Goal == BotGoal.Shop && buyAtPanel)
        {
            BotShopper.BuyAtPanel(level);
            Choose(BotGoal.Idle, null, position);
        }
        var now = (float)Clock.Time;
        var cargo = player.currentResources.Count;
        if (player.currentCapacity >= player.maxCapacity && world.Recycle != null)
        {
            Choose(BotGoal.Recycle, world.Recycle, YardOf(world.Recycle.Transform));
            return;
        }
        if (Goal == BotGoal.Recycle && cargo > 0 && world.Recycle != null)
            return;
        if (world.Workshop != null && BotShopper.WantsAny(level))
        {
            Choose(BotGoal.Shop, world.Workshop, YardOf(world.Workshop.Transform));
            return;
        }
        // Where the gates and the finish can be reached from changes only when a gate opens or the train gets
        // faster; path queries are the bot's main cost, so these are looked at now and then.
        if ((sinceStrategy += DecideSeconds) >= StrategySeconds || player.maxSpeed != strategySpeed || openedGates.Count != strategyGates)
            RefreshStrategy(mesh, player, position, now);
        if (finishReachable && world.Finish != null)
        {
            Choose(BotGoal.Finish, world.Finish, FinishPoint(world.Finish));
            return;
        }
        if (Goal == BotGoal.Gate && target is LockedObject current && !current.isUnlocked)
        {
            // A gate that does not open in a long while (its run-up point out of reach, a speed the train only
            // just has) is left for a while: rams and purchases may make it easy, and the bot never stalls on it.
            if (now - chosenAt <= (noRoomAtGate ? GatePatience / 2f : GatePatience))
                return;
            givenUp[current] = now + GateGiveUpSeconds;
            nextGate = null;
            Choose(BotGoal.Idle, null, position);
        }
        if (nextGate != null && !nextGate.isUnlocked && !GivenUp(nextGate, now))
        {
            Choose(BotGoal.Gate, nextGate, nextGateApproach);
            return;
        }
        // A piece the train drives over without taking it, or a rock it never gets to, is left for a while.
        if (Goal is BotGoal.Pickup or BotGoal.Ram && target != null && now - chosenAt > (Goal == BotGoal.Pickup ? PickupPatience : RamPatience))
        {
            givenUp[target] = now + GiveUpSeconds * 4f;
            Choose(BotGoal.Idle, null, position);
        }
        if (Goal == BotGoal.Pickup && target is Resource held && held.CanCollect && !GivenUp(held, now))
            return;
        if (NearestPiece(position, now) is { } piece)
        {
            Choose(BotGoal.Pickup, piece, piece.Transform.Position);
            return;
        }
        if (Goal == BotGoal.Ram && target is CollidableBase aimed && Breakable(aimed, player) && !GivenUp(aimed, now))
        {
            destination = aimed.Transform.Position;
            return;
        }
        if (NearestRock(mesh, player, position, now) is { } rock)
        {
            Choose(BotGoal.Ram, rock, rock.Transform.Position);
            return;
        }
        if (cargo > 0 && world.Recycle != null)
        {
            Choose(BotGoal.Recycle, world.Recycle, YardOf(world.Recycle.Transform));
            return;
        }
        if (Goal != BotGoal.Idle)
            Choose(BotGoal.Idle, null, position);
    }

    /// <summary>
    /// Takes the first gate in list order that is fast enough to open and reachable, not the
    /// nearest. If none qualifies, nextGate stays null and Decide moves on to pieces and rocks.
    /// </summary>
    private void RefreshStrategy(NavMesh mesh, Player player, Vector3 position, float now)
    {
        sinceStrategy = 0;
        strategySpeed = player.maxSpeed;
        strategyGates = openedGates.Count;
        finishReachable = world.Finish != null && world.Finish.GameObject.ActiveInHierarchy
            && BotSteering.Reachable(mesh, position, FinishPoint(world.Finish), scratch, out _);
        nextGate = null;
        foreach (var gate in world.Gates)
        {
            if (gate.isUnlocked || gate.IsDestroyed || gate.unlockSpeed > player.maxSpeed || GivenUp(gate, now))
                continue;
            if (GateApproach(mesh, gate, position, out nextGateApproach))
            {
                nextGate = gate;
                return;
            }
        }
    }

    private void Choose(BotGoal goal, Component? aim, Vector3 at)
    {
        destination = at;
        if (goal == Goal && aim == target)
            return;
        Goal = goal;
        target = aim;
        chosenAt = (float)Clock.Time;
        runUp = false;
        charging = false;
        hasOrbit = false;
        noRoomAtGate = false;
        bestDistance = float.MaxValue;
        sinceProgress = 0;
    }

    /// <summary>
    /// A target without an entry, or whose time has passed, counts as available again.
    /// </summary>
    private bool GivenUp(Component c, float now) => givenUp.TryGetValue(c, out var until) && until > now;

    private static bool Breakable(CollidableBase rock, Player player)
    {
        if (rock.IsDestroyed || !rock.GameObject.ActiveInHierarchy || rock.isCollided)
            return false;
        var locked = rock.GetComponent<ILockedObject>();
        // The 0.3 margin matches the one steering demands before it rams: a rock with an adjusted
        // unlock speed of 5 needs a top speed of 5.3. A rock without a lock passes at any speed.
        return locked == null || player.maxSpeed >= locked.AdjustedUnlockSpeed + 0.3f;
    }

    private CollidableBase? NearestRock(NavMesh mesh, Player player, Vector3 position, float now)
    {
        // The few nearest as the crow flies are measured along the mesh; rocks behind a closed gate cannot be reached.
        candidates.Clear();
        foreach (var r in world.Rocks)
        {
            if (Breakable(r, player) && !GivenUp(r, now))
                candidates.Add((r, (r.Transform.Position - position).Flat().LengthSquared()));
        }
        CollidableBase? best = null;
        var bestLength = float.MaxValue;
        for (var checkedCount = 0; checkedCount < 6 && candidates.Count > 0; checkedCount++)
        {
            // The nearest left, the first of equals as a stable sort would give it.
            var k = 0;
            for (var i = 1; i < candidates.Count; i++)
            {
                if (candidates[i].Distance < candidates[k].Distance)
                    k = i;
            }
            var rock = candidates[k].Rock;
            candidates.RemoveAt(k);
            if (BotSteering.Reachable(mesh, position, rock.Transform.Position, scratch, out var length) && length < bestLength)
            {
                best = rock;
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>
    /// Scratch list for NearestRock, kept to reuse its storage; it holds nothing useful between
    /// calls.
    /// </summary>
    private readonly List<(CollidableBase Rock, float Distance)> candidates = [];

    private Resource? NearestPiece(Vector3 position, float now)
    {
        Resource? best = null;
        // Squared, like the distances compared with it, so a piece must lie strictly inside
        // PickupRadius. This local hides the field of the same name that steering uses to measure
        // progress.
        var bestDistance = PickupRadius * PickupRadius;
        foreach (var piece in world.Pieces)
        {
            if (piece.IsDestroyed || !piece.CanCollect || !piece.GameObject.ActiveInHierarchy || GivenUp(piece, now))
                continue;
            var d = (piece.Transform.Position - position).Flat().LengthSquared();
            if (d < bestDistance)
            {
                best = piece;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The run-up point on the gate's reachable side, on its axis; false when neither side can be reached.</summary>
    private bool GateApproach(NavMesh mesh, LockedObject gate, Vector3 position, out Vector3 approach)
    {
        var axis = gate.Transform.Forward.Flat().SafeNormalize();
        var centre = gate.Transform.Position;
        var front = centre + (axis * GateRunUp);
        var back = centre - (axis * GateRunUp);
        var frontOk = BotSteering.Reachable(mesh, position, front, scratch, out var frontLength);
        var backOk = BotSteering.Reachable(mesh, position, back, scratch, out var backLength);
        // With both sides reachable the shorter path wins and a tie goes to the front: 30 against
        // 12 picks the back. If neither is, this still yields the back point, so callers must
        // check the result first.
        approach = frontOk && (!backOk || frontLength <= backLength) ? front : back;
        return frontOk || backOk;
    }

    /// <summary>
    /// A point 4.5 along the machine's own forward axis, so it turns with the machine. Steering
    /// measures its stopping distance from here.
    /// </summary>
    private static Vector3 YardOf(Transform machine) => machine.TransformPoint(new Vector3(0, 0, 4.5f));

    private static Vector3 FinishPoint(FinishLine finish) => finish.Transform.TransformPoint(new Vector3(0, 0, -1.5f));
}
