using System.Numerics;
using Jitter2.Collision.Shapes;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private SphereShape? core;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            core = null;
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
            radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    public override Bounds LocalBounds => Bounds.FromCenterSize(center, new Vector3(radius * 2));

    internal override ShapeBuild BuildShape(in Matrix4x4 toBody, Vector3 scale)
    {
        core = new SphereShape(ScaledRadius(scale));
        return new ShapeBuild(core, Vector3.Transform(center, toBody), Quaternion.Identity, false);
    }

    internal override bool TryRescaleStatic(in Matrix4x4 toFrame, Vector3 scale)
    {
        if (core == null)
            return false;
        var offset = Vector3.Transform(center, toFrame);
        if (shape is TransformedShape placed && ReferenceEquals(placed.OriginalShape, core))
            placed.Translation = offset;
        // The bare sphere was placed with no offset; one that needs it now gets a new body.
        else if (!ReferenceEquals(shape, core) || offset.LengthSquared() >= 1e-12f)
            return false;
        core.Radius = ScaledRadius(scale);
        return true;
    }

    private float ScaledRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
    }
}
