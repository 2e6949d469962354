using System.Numerics;
using Jitter2.LinearMath;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>
/// What keeps one bad body from stopping the world: a shape too small to have an inertia (a fragment shrunk to
/// nothing, a sliver) gets that of a small ball, a pose that is not a number never reaches the solver or a
/// transform, and a body Jitter still throws on is logged and switched off, its object with it, before the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Below this summed shape mass (density 1) Jitter's inertia underflows and cannot be inverted.
    private const float MinShapeMass = 1e-9f;
    // The ball whose inertia stands in for a shape too small to have one.
    private const float StandInRadius = 0.05f;

    private readonly List<(RigidBody Body, string Reason)> broken = [];

    /// <summary>The body's mass over its shapes' inertia, or a small ball's when the shapes have next to none.</summary>
    private static void SetMass(JBody jb, float mass, float shapeMass)
    {
        if (shapeMass >= MinShapeMass && float.IsFinite(shapeMass))
        {
            jb.SetMassInertia(mass);
            return;
        }
        jb.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass * StandInRadius * StandInRadius), mass);
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The object's pose and scale can be handed to the solver.</summary>
    private static bool PoseIsFinite(Transform t) => t.Position.IsFinite() && IsFinite(t.Rotation) && t.LossyScale.IsFinite();

    private static bool BodyIsFinite(JBody jb) =>
        ((Vector3)jb.Position).IsFinite() && IsFinite(jb.Orientation) && ((Vector3)jb.Velocity).IsFinite() && ((Vector3)jb.AngularVelocity).IsFinite();

    /// <summary>Takes the body out at the end of this pass (the list of bodies is being walked).</summary>
    private void Break(RigidBody rb, string reason)
    {
        foreach (var (b, _) in broken)
        {
            if (b == rb)
                return;
        }
        broken.Add((rb, reason));
    }

    /// <summary>
    /// Switches off the objects of the bodies found broken: the object, not only the body, so that its colliders do
    /// not stay behind as statics of the same faulty shape. The object's owner may switch it on again (a pool, a
    /// creature growing back), posed anew.
    /// </summary>
    private void DropBroken()
    {
        if (broken.Count == 0)
            return;
        foreach (var (rb, reason) in broken)
        {
            if (rb.world != this || rb.IsDestroyed)
                continue;
            Log.Error($"Physics: removed the body of '{rb.GameObject.Name}' from the world: {reason}", rb);
            if (rb.body != null)
            {
                rb.body.Velocity = default;
                rb.body.AngularVelocity = default;
            }
            rb.GameObject.SetActive(false);
            // An object that stays on (switched off from elsewhere in the meantime) still leaves the world.
            if (rb.world == this)
                RemoveBody(rb);
        }
        broken.Clear();
    }
}
