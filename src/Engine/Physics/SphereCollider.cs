/*
 * Supplies a sphere for the physics world to place in a body, and reports changes of centre or
 * radius through GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            // A negative radius is stored as its magnitude.
            radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    public override Bounds LocalBounds => Bounds.FromCenterSize(center, new Vector3(radius * 2));

    internal override ShapeBuild BuildShape(in Matrix4x4 toBody, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // producing an empty sphere.
        var r = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        // The matrix already contains the scale, so the centre is not scaled separately.
        return new ShapeBuild(new SphereShape(r), Vector3.Transform(center, toBody), Quaternion.Identity, false);
    }
}
