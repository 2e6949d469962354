using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

/// <summary>
/// Turns a destination into a stick direction: a path over the walkable mesh, planned again every half second
/// or when the destination moves, followed corner by corner; creatures that would throw the train back push
/// the direction away from them.
/// </summary>
public sealed class BotSteering
{
    private const float ReplanSeconds = 0.5f;
    private const float CornerReached = 0.8f;

    private readonly NavPath path = new();
    private Vector3 planned = new(float.NaN);
    private float sinceReplan;
    private int version = -1;

    /// <summary>The status of the last path (complete when the destination can be reached on the mesh).</summary>
    public NavPathStatus Status => path.Status;

    public float PathLength => path.Length;

    /// <summary>Whether <paramref name="to"/> can be reached from <paramref name="from"/> now; uses a scratch path.</summary>
    public static bool Reachable(NavMesh mesh, Vector3 from, Vector3 to, NavPath scratch, out float length)
    {
        length = float.MaxValue;
        // Most goals the bot weighs lie behind closed gates: those are turned away before any search.
        var mask = Mask(mesh);
        if (!mesh.CanReach(from, to, mask) || !mesh.CalculatePath(from, to, mask, scratch) || scratch.Status != NavPathStatus.Complete)
            return false;
        length = scratch.Length;
        return true;
    }

    public static int Mask(NavMesh mesh) => 1 << Math.Max(0, mesh.GetAreaFromName(NavMesh.WalkableArea));

    /// <summary>The next call plans a new path.</summary>
    public void Invalidate() => sinceReplan = ReplanSeconds;

    /// <summary>The flat unit direction to drive in to get from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public Vector3 Towards(NavMesh? mesh, Vector3 from, Vector3 to, float dt)
    {
        sinceReplan += dt;
        if (mesh != null && (sinceReplan >= ReplanSeconds || mesh.Version != version || (to - planned).Flat().LengthSquared() > 1f))
        {
            sinceReplan = 0;
            planned = to;
            version = mesh.Version;
            if (!mesh.CalculatePath(from, to, Mask(mesh), path))
                path.Clear();
        }
        return (Aim(from, to) - from).Flat().SafeNormalize();
    }

    // The corner after the leg of the path the train is on. The path is planned only now and then and a fast train
    // passes several corners in between: a corner behind it is never aimed at again (that would turn it round).
    private Vector3 Aim(Vector3 from, Vector3 to)
    {
        var corners = path.Corners;
        if (corners.Count < 2)
            return to;
        var leg = 0;
        var nearest = float.MaxValue;
        for (var k = 0; k + 1 < corners.Count; k++)
        {
            var d = DistanceToLeg(from, corners[k], corners[k + 1]);
            if (d < nearest - 1e-3f)
            {
                nearest = d;
                leg = k;
            }
        }
        var next = leg + 1;
        while (next + 1 < corners.Count && (corners[next] - from).Flat().Length() <= CornerReached)
            next++;
        return corners[next];
    }

    private static float DistanceToLeg(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = (b - a).Flat();
        var ap = (p - a).Flat();
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(ap, ab) / lengthSquared, 0f, 1f) : 0f;
        return (ap - (ab * t)).Length();
    }

    /// <summary>Bends <paramref name="direction"/> away from creatures closer than <paramref name="radius"/> that the train cannot beat.</summary>
    public static Vector3 AvoidCreatures(Vector3 direction, Vector3 position, IReadOnlyList<Enemy> creatures, float maxSpeed, float radius)
    {
        var push = Vector3.Zero;
        for (var i = 0; i < creatures.Count; i++)
        {
            var creature = creatures[i];
            if (creature.IsDestroyed || !creature.GameObject.ActiveInHierarchy || creature.isCollided)
                continue;
            if (creature.lockedObject == null || creature.lockedObject.unlockSpeed <= maxSpeed)
                continue;
            var away = (position - creature.Transform.Position).Flat();
            var d = away.Length();
            if (d < radius && d > 0.01f)
                push += away / d * ((radius - d) / radius) * 2f;
        }
        return push == Vector3.Zero ? direction : (direction + push).SafeNormalize();
    }
}
