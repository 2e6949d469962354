using System.Globalization;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OreExpress.Engine.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a simulated body. A dynamic body is moved by the
/// solver and pushes and is pushed; a kinematic one moves only by <see cref="MovePosition"/>/<see cref="MoveRotation"/>
/// (driven by velocity over the next step, so it pushes dynamic bodies) or by its transform (a teleport), and still
/// reports contacts with static and kinematic colliders. The object's transform follows the body after each step.
/// Values set before the body joins the world are applied when it does.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private BodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private int includeLayers;
    private int excludeLayers;
    private float sleepAfter = 1f;
    private bool warnedNotFinite;

    internal PhysicsWorld? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = [];
    internal Vector3 centerOfMass;
    internal int syncedVersion = -1;
    internal Vector3 syncedScale;
    // A collider left the body as it was being switched off with it: its shapes are rebuilt if it stays after all.
    internal bool shapesStale;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal bool hasRotationTarget;
    internal Quaternion rotationTarget;
    internal bool driven;

    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            if (body != null && !isKinematic)
                body.SetMassInertia(mass);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            world?.OnBodyMotionChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>Fraction of linear velocity lost per second (0: none, the default).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Fraction of angular velocity lost per second (0.05 by default).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Frozen world axes; all frozen keeps the body in place while it still makes contacts.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body != null)
                body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Layers this body touches whatever the collision matrix says (unless excluded).</summary>
    public int IncludeLayers
    {
        get => includeLayers;
        set
        {
            includeLayers = value;
            world?.OnBodyFilterChanged(this);
        }
    }

    /// <summary>Layers this body never touches; wins over the include mask and the matrix.</summary>
    public int ExcludeLayers
    {
        get => excludeLayers;
        set
        {
            excludeLayers = value;
            world?.OnBodyFilterChanged(this);
        }
    }

    public Vector3 Velocity
    {
        get => body != null ? body.Velocity : velocity;
        set
        {
            if (Refused(value, "velocity"))
                return;
            velocity = value;
            if (body != null)
            {
                body.Velocity = value;
                if (value != Vector3.Zero)
                    body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity : angularVelocity;
        set
        {
            if (Refused(value, "angular velocity"))
                return;
            angularVelocity = value;
            if (body != null)
            {
                body.AngularVelocity = value;
                if (value != Vector3.Zero)
                    body.SetActivationState(true);
            }
        }
    }

    /// <summary>The object's world position (a set teleports).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The centre of mass in the object's rotated frame relative to its origin (world units).</summary>
    public Vector3 CenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass => body != null ? body.Position : Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>
    /// Seconds the body must lie still before it may sleep (1 by default). Debris that comes to rest for good —
    /// fragments, loose pieces — sets it short: a sleeping body costs the solver nothing until something hits it.
    /// </summary>
    public float SleepAfter
    {
        get => sleepAfter;
        set
        {
            sleepAfter = Math.Max(0f, value);
            if (body != null)
                body.DeactivationTime = TimeSpan.FromSeconds(sleepAfter);
        }
    }

    /// <summary>Where the next physics step puts the object: the pending <see cref="MovePosition"/>, else where it is.</summary>
    public Vector3 NextPosition => hasMoveTarget ? moveTarget : Transform.Position;

    /// <summary>The pending <see cref="MoveRotation"/>, else the current rotation.</summary>
    public Quaternion NextRotation => hasRotationTarget ? rotationTarget : Transform.Rotation;

    /// <summary>The box around all of this body's colliders.</summary>
    public Rendering.Bounds Bounds
    {
        get
        {
            if (colliders.Count == 0)
                return new Rendering.Bounds(Transform.Position, Transform.Position);
            var b = colliders[0].Bounds;
            for (var i = 1; i < colliders.Count; i++)
                b = b.Encapsulate(colliders[i].Bounds);
            return b;
        }
    }

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Moves there over the next physics step (kinematic: by velocity, pushing what is in the way; dynamic: a teleport).</summary>
    public void MovePosition(Vector3 position)
    {
        if (Refused(position, "move target"))
            return;
        hasMoveTarget = true;
        moveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Refused(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), "rotation target"))
            return;
        hasRotationTarget = true;
        rotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>An instant change of momentum at the centre of mass. Kinematic bodies ignore impulses.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (body != null && !isKinematic && !Refused(impulse, "impulse"))
            body.ApplyImpulse(impulse, true);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (body != null && !isKinematic && !Refused(impulse, "impulse") && !Refused(worldPoint, "impulse point"))
            body.ApplyImpulse(impulse, worldPoint, true);
    }

    /// <summary>An instant change of angular momentum (world axes).</summary>
    public void AddAngularImpulse(Vector3 impulse)
    {
        if (body == null || isKinematic || Refused(impulse, "angular impulse"))
            return;
        body.SetActivationState(true);
        ref var data = ref body.Data;
        body.AngularVelocity += JVector.Transform(impulse, data.InverseInertiaWorld);
    }

    /// <summary>
    /// An impulse away from an explosion at <paramref name="center"/>: strength <paramref name="force"/> × (1 − d/radius)
    /// where d is the distance from the centre to the nearest point of the body's bounds (none beyond the radius;
    /// a radius of 0 means no falloff), directed from the centre lowered by <paramref name="upwardModifier"/> and
    /// applied at that nearest point, so off-centre hits also spin the body.
    /// </summary>
    public void AddExplosionImpulse(float force, Vector3 center, float radius, float upwardModifier = 0f)
    {
        if (body == null || isKinematic)
            return;
        var point = Bounds.ClosestPoint(center);
        var d = Vector3.Distance(point, center);
        if (radius > 0 && d > radius)
            return;
        var falloff = radius > 0 ? 1f - d / radius : 1f;
        var from = center - new Vector3(0, upwardModifier, 0);
        var target = d < 1e-5f ? WorldCenterOfMass : point;
        var dir = target - from;
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddImpulseAtPosition(dir * (force * falloff), point);
    }

    /// <summary>A force applied over the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (body == null || isKinematic || Refused(force, "force"))
            return;
        body.SetActivationState(true);
        body.AddForce(force, true);
    }

    // A value that is not a number would spread through the solver to every body it touches: it is dropped, with
    // one warning per body.
    private bool Refused(Vector3 value, string what) =>
        !(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) && Warned(what, value.ToString(null, CultureInfo.InvariantCulture));

    private bool Refused(Vector4 value, string what) =>
        !(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W)) && Warned(what, value.ToString(null, CultureInfo.InvariantCulture));

    private bool Warned(string what, string value)
    {
        if (!warnedNotFinite)
        {
            warnedNotFinite = true;
            Log.Warning($"RigidBody on '{GameObject.Name}': ignored a {what} that is not a number ({value})", this);
        }
        return true;
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(Scene).AddBody(this);

    protected internal override void OnDisabled() => world?.RemoveBody(this);

    internal void ApplyTo(JBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.Velocity = velocity;
        b.AngularVelocity = angularVelocity;
        b.DeactivationTime = TimeSpan.FromSeconds(sleepAfter);
        ApplyDamping();
    }

    private void ApplyDamping()
    {
        // Jitter damps per step: convert our per-second rates with the fixed step.
        if (body == null)
            return;
        var dt = Scene.Clock.PhysicsStep;
        body.Damping = (Math.Clamp(linearDamping * dt, 0f, 1f), Math.Clamp(angularDamping * dt, 0f, 1f));
    }

    internal void RememberVelocities()
    {
        if (body == null)
            return;
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
