using System.Numerics;
using OreExpress.Content;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

// Choosing what to do, and where that means driving to.
public sealed partial class AutoPilot
{
    private void Decide(Level level, Player player, Vector3 position)
    {
        var mesh = NavMeshSystem.Of(Scene).Mesh;
        if (mesh == null)
            return;
        if (level.IsUpgradePanelOpen && Goal == BotGoal.Shop)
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
        if (world.Finish != null && world.Finish.GameObject.ActiveInHierarchy
            && BotSteering.Reachable(mesh, position, FinishPoint(world.Finish), scratch, out _))
        {
            Choose(BotGoal.Finish, world.Finish, FinishPoint(world.Finish));
            return;
        }
        if (Goal == BotGoal.Gate && target is LockedObject current && !current.isUnlocked)
            return;
        foreach (var gate in world.Gates)
        {
            if (gate.isUnlocked || gate.IsDestroyed || gate.unlockSpeed > player.maxSpeed || GivenUp(gate, now))
                continue;
            if (GateApproach(mesh, gate, position, out var approach))
            {
                Choose(BotGoal.Gate, gate, approach);
                return;
            }
        }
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

    private void Choose(BotGoal goal, Component? aim, Vector3 at)
    {
        destination = at;
        if (goal == Goal && aim == target)
            return;
        Goal = goal;
        target = aim;
        runUp = false;
        bestDistance = float.MaxValue;
        sinceProgress = 0;
    }

    private bool GivenUp(Component c, float now) => givenUp.TryGetValue(c, out var until) && until > now;

    private static bool Breakable(CollidableBase rock, Player player)
    {
        if (rock.IsDestroyed || !rock.GameObject.ActiveInHierarchy || rock.isCollided)
            return false;
        var locked = rock.GetComponent<ILockedObject>();
        return locked == null || player.maxSpeed >= locked.AdjustedUnlockSpeed + 0.3f;
    }

    private CollidableBase? NearestRock(NavMesh mesh, Player player, Vector3 position, float now)
    {
        // The few nearest as the crow flies are measured along the mesh; rocks behind a closed gate cannot be reached.
        CollidableBase? best = null;
        var bestLength = float.MaxValue;
        var checkedCount = 0;
        foreach (var rock in world.Rocks.Where(r => Breakable(r, player) && !GivenUp(r, now))
                     .OrderBy(r => (r.Transform.Position - position).Flat().LengthSquared()))
        {
            if (++checkedCount > 4)
                break;
            if (BotSteering.Reachable(mesh, position, rock.Transform.Position, scratch, out var length) && length < bestLength)
            {
                best = rock;
                bestLength = length;
            }
        }
        return best;
    }

    private Resource? NearestPiece(Vector3 position, float now)
    {
        Resource? best = null;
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
        approach = frontOk && (!backOk || frontLength <= backLength) ? front : back;
        return frontOk || backOk;
    }

    private static Vector3 YardOf(Transform machine) => machine.TransformPoint(new Vector3(0, 0, 4.5f));

    private static Vector3 FinishPoint(FinishLine finish) => finish.Transform.TransformPoint(new Vector3(0, 0, -1.5f));
}
