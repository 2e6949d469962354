using System.Numerics;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace OreExpress.Engine.Physics;

/// <summary>
/// A constraint between the body of this object (its own <see cref="RigidBody"/> or the nearest one above it) and
/// <see cref="ConnectedBody"/>, or the world when that is null. It acts while it is enabled, its object is active
/// and both bodies take part in physics: switching off the joint, its object or either body releases it, and it
/// connects again at the next physics step once everything is back. A joint whose connected body was destroyed
/// stays released until it is given another. The solver only moves dynamic bodies: between two kinematic (or
/// static) bodies a joint holds nothing, though it is still connected and drawn.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? connectedBody;
    private Vector3 anchor;

    internal PhysicsWorld? world;
    internal readonly List<JConstraint> natives = [];
    internal RigidBody? connectedTo;
    internal RigidBody? ownBody;

    /// <summary>The other body, or null to hold this body to the world; a change reconnects.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value)
                return;
            connectedBody = value;
            Reconnect();
        }
    }

    /// <summary>The joint's point in this object's local space; a change reconnects.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            if (anchor == value)
                return;
            anchor = value;
            Reconnect();
        }
    }

    /// <summary>The anchor in world space, where this object stands now.</summary>
    public Vector3 WorldAnchor => Vector3.Transform(anchor, Transform.LocalToWorld);

    /// <summary>The body this joint moves: this object's, or the nearest one on a parent.</summary>
    public RigidBody? Body => ownBody ?? FindBody();

    /// <summary>Whether the solver holds the constraint right now.</summary>
    public bool IsConnected => natives.Count > 0;

    protected internal override void OnEnabled() => PhysicsWorld.For(Scene).AddJoint(this);

    protected internal override void OnDisabled() => world?.RemoveJoint(this);

    /// <summary>Creates the solver's constraints between <paramref name="a"/> (this body) and <paramref name="b"/>.</summary>
    internal abstract void Build(World native, JBody a, JBody b, List<JConstraint> into);

    /// <summary>Appends the joint's overlay geometry (only called while connected).</summary>
    internal abstract void AddDebugLines(List<DebugLine> lines, Mathematics.Color color);

    /// <summary>Drops the constraints now; the world builds them again at its next step.</summary>
    protected void Reconnect() => world?.ReleaseJoint(this);

    internal RigidBody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RigidBody>() is { } rb)
                return rb;
        }
        return null;
    }
}
