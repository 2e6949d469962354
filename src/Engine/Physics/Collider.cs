using System.Numerics;
using Jitter2.Collision.Shapes;
using OreExpress.Engine.Rendering;
using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled <see cref="RigidBody"/> on its object or
/// its parents; without one it is static. A trigger volume reports overlaps (<see cref="Component.OnVolumeEnter"/>)
/// and never pushes. It takes part in physics while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    internal PhysicsWorld? world;
    internal int id;
    internal RigidBody? attached;
    internal JBody? staticBody;
    internal RigidBodyShape? shape;
    internal int filterLayer;
    internal int syncedVersion = -1;
    // Bumped whenever the shape is rebuilt or resized, so remembered narrow-phase results of its pairs are not reused.
    internal int shapeVersion;

    /// <summary>A trigger volume detects overlaps and is never pushed nor pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            world?.OnTriggerChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody => attached;

    /// <summary>The world-space box around the collider (from its last physics placement once registered).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shape != null)
            {
                var b = shape.WorldBoundingBox;
                return new Bounds(b.Min, b.Max);
            }
            return LocalBounds.Transform(Transform.LocalToWorld);
        }
    }

    /// <summary>The box around the shape in the object's local space, before scale.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The point of the collider's bounds nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    protected internal override void OnEnabled() => PhysicsWorld.For(Scene).AddCollider(this);

    protected internal override void OnDisabled() => world?.RemoveCollider(this);

    /// <summary>
    /// Builds the Jitter shape in the frame of the body: <paramref name="toBody"/> maps this object's local space into
    /// the body's frame (rotation and translation of the body's object, this object's scale included).
    /// </summary>
    internal abstract ShapeBuild BuildShape(in Matrix4x4 toBody, Vector3 scale);

    /// <summary>Tries to apply a size change in place; false asks the world for a full rebuild.</summary>
    internal virtual bool TryResizeInPlace() => false;

    /// <summary>Called by subclasses when their geometry changed.</summary>
    protected void GeometryChanged()
    {
        shapeVersion++;
        if (world != null && !TryResizeInPlace())
            world.RebuildCollider(this);
    }
}

/// <summary>A shape in a body's frame: the core shape, where its own origin sits, and how it is turned.</summary>
internal readonly record struct ShapeBuild(RigidBodyShape Core, Vector3 Offset, Quaternion Rotation, bool InBodyFrame);
