using System.Numerics;

namespace OreExpress.Engine.Physics;

/// <summary>The nearest hit of a ray: where, the surface normal, how far along the ray, and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public RigidBody? Body => Collider.AttachedBody;

    public Transform Transform => Collider.Transform;
}
