using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

// Gathering speed for a gate: the train keeps its speed through any turn and loses it only against what it cannot
// pass, so the bot circles on open ground near the gate until it is fast enough, then heads for the run-up point.
public sealed partial class AutoPilot
{
    private const float OrbitRadius = 4f;
    private const float OrbitLead = 0.7f;
    private const float OrbitSearch = 24f;
    private const float RimClearance = 2.5f;

    private Vector3 orbitCentre;
    private bool hasOrbit;

    /// <summary>The direction that keeps the train on its circle near <paramref name="gate"/>'s run-up point <paramref name="anchor"/>; false when no open circle lies within reach.</summary>
    private bool Orbit(NavMesh? mesh, LockedObject gate, Vector3 anchor, Vector3 position, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (mesh == null)
            return false;
        if (!hasOrbit || (orbitCentre - anchor).Flat().Length() > OrbitSearch + OrbitRadius)
            hasOrbit = FindGateOrbit(mesh, gate, anchor, out orbitCentre);
        if (!hasOrbit)
            return false;
        var from = (position - orbitCentre).Flat();
        if (from.Length() > OrbitRadius * 1.6f)
        {
            direction = steering.Towards(mesh, position, orbitCentre + (from.SafeNormalize() * OrbitRadius), Clock.PhysicsStep);
            return true;
        }
        var angle = MathF.Atan2(from.Z, from.X) + OrbitLead;
        var aim = orbitCentre + new Vector3(MathF.Cos(angle) * OrbitRadius, 0, MathF.Sin(angle) * OrbitRadius);
        direction = (aim - position).Flat().SafeNormalize();
        return true;
    }

    /// <summary>
    /// A circle beside the gate's axis, out beyond its run-up point, whose rim touches the axis: going round it the
    /// train comes to face the gate along the axis, the clear line it charges down. Else the nearest open circle.
    /// </summary>
    private bool FindGateOrbit(NavMesh mesh, LockedObject gate, Vector3 anchor, out Vector3 centre)
    {
        var gateCentre = gate.Transform.Position;
        var outward = (anchor - gateCentre).Flat().SafeNormalize();
        var side = new Vector3(-outward.Z, 0, outward.X) * OrbitRadius;
        for (var d = GateRunUp * 0.5f; d <= GateRunUp + OrbitSearch; d += 2f)
        {
            var onAxis = gateCentre + (outward * d);
            if (OpenCircle(mesh, centre = onAxis + side) || OpenCircle(mesh, centre = onAxis - side))
                return true;
        }
        return FindOrbit(mesh, anchor, out centre);
    }

    // The nearest centre, on rings around the train, whose whole circle (and a margin) is walkable and clear of rocks.
    private bool FindOrbit(NavMesh mesh, Vector3 position, out Vector3 centre)
    {
        for (var ring = 0f; ring <= OrbitSearch; ring += 2f)
        {
            var count = ring == 0f ? 1 : 16;
            for (var i = 0; i < count; i++)
            {
                var a = i * MathF.Tau / count;
                centre = position + new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring);
                if (OpenCircle(mesh, centre))
                    return true;
            }
        }
        centre = default;
        return false;
    }

    private bool OpenCircle(NavMesh mesh, Vector3 centre)
    {
        if (!mesh.SamplePosition(centre, out var hit, 0.05f))
            return false;
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.Tau / 12;
            var rim = hit.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (OrbitRadius + 0.5f);
            if (mesh.Raycast(hit.Position, rim, out _))
                return false;
        }
        foreach (var rock in world.Rocks)
        {
            if (!rock.IsDestroyed && rock.GameObject.ActiveInHierarchy && MathF.Abs((rock.Transform.Position - centre).Flat().Length() - OrbitRadius) < RimClearance)
                return false;
        }
        return true;
    }
}
