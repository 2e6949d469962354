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
        if (!mesh.CalculatePath(from, to, Mask(mesh), scratch) || scratch.Status != NavPathStatus.Complete)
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
        var aim = to;
        var corners = path.Corners;
        for (var i = 1; i < corners.Count; i++)
        {
            if ((corners[i] - from).Flat().Length() > CornerReached)
            {
                aim = corners[i];
                break;
            }
        }
        return (aim - from).Flat().SafeNormalize();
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
