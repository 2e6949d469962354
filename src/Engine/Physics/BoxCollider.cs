using System.Numerics;
using Jitter2.Collision.Shapes;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths) around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private BoxShape? core;
    private Vector3 builtScale;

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

    /// <summary>Full lengths along the local axes; may change every step (the world resizes the shape in place).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = Vector3.Abs(value);
            GeometryChanged();
        }
    }

    public override Bounds LocalBounds => Bounds.FromCenterSize(center, size);

    internal override ShapeBuild BuildShape(in Matrix4x4 toBody, Vector3 scale)
    {
        builtScale = Vector3.Abs(scale);
        core = new BoxShape(Vector3.Max(size * builtScale, new Vector3(1e-4f)));
        Matrix4x4.Decompose(toBody, out _, out var rotation, out _);
        return new ShapeBuild(core, Vector3.Transform(center, toBody), rotation, false);
    }

    internal override bool TryResizeInPlace()
    {
        // A kinematic body has no centre of mass to keep and is re-bounded every step: resize in place, no allocation.
        if (core == null || AttachedBody is not { IsKinematic: true })
            return false;
        core.Size = Vector3.Max(size * builtScale, new Vector3(1e-4f));
        return true;
    }
}
