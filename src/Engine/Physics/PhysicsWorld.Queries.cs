using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace OreExpress.Engine.Physics;

/// <summary>Ray queries against the colliders as placed by the last step (or by their creation).</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayMask;
    private bool rayTriggers;

    /// <summary>
    /// The nearest collider hit along the ray within <paramref name="maxDistance"/> whose object's layer is in
    /// <paramref name="layerMask"/>; trigger volumes only with <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        PlaceWaiting();
        var len = direction.Length();
        if (len < 1e-8f || !(maxDistance > 0))
            return false;
        var dir = direction / len;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin, dir, max, rayFilter, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape s || !byShape.TryGetValue(s.ShapeId, out var c))
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, c);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && byShape.TryGetValue(s.ShapeId, out var c)
        && (rayMask & (1 << c.filterLayer)) != 0 && (rayTriggers || !c.IsTrigger);
}
