using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OreExpress.Engine.Physics;

/// <summary>Shape building and the hand-over of poses between transforms and bodies around each solver step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Rebuilds a body's shapes in its object's frame. A dynamic body's origin is the centre of mass of its solid
    /// shapes (so it turns about it); kinematic bodies keep the object's origin.
    /// </summary>
    private void RebuildBody(RigidBody rb)
    {
        var jb = rb.body;
        if (jb == null)
            return;
        rb.shapesStale = false;
        foreach (var c in rb.colliders)
        {
            if (c.shape != null)
                byShape.Remove(c.shape.ShapeId);
            c.shape = null;
        }
        // One by one: Jitter's clear makes a set of the shapes it drops, even when there are none.
        for (var i = jb.Shapes.Count - 1; i >= 0; i--)
            jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var toBodyFrame = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        builds.Clear();
        var sum = Vector3.Zero;
        var massSum = 0f;
        foreach (var c in rb.colliders)
        {
            var ct = c.Transform;
            var b = c.BuildShape(ct.LocalToWorld * toBodyFrame, ct.LossyScale);
            builds.Add(b);
            if (c.IsTrigger)
                continue;
            b.Core.CalculateMassInertia(out _, out var com, out var m);
            Vector3 local = com;
            sum += (b.InBodyFrame ? local : b.Offset + Vector3.Transform(local, b.Rotation)) * m;
            massSum += m;
        }
        var center = rb.IsKinematic || massSum <= 1e-12f ? Vector3.Zero : sum / massSum;
        for (var i = 0; i < rb.colliders.Count; i++)
        {
            var shape = Place(builds[i], center);
            rb.colliders[i].shape = shape;
            rb.colliders[i].shapeVersion++;
            rb.colliders[i].syncedVersion = rb.colliders[i].Transform.Version;
            byShape[shape.ShapeId] = rb.colliders[i];
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        builds.Clear();
        Settle(rb, center, massSum);
    }

    /// <summary>The end of a rebuild or a rescale: the body takes its new centre of mass, mass and the object's pose.</summary>
    private static void Settle(RigidBody rb, Vector3 center, float shapeMass)
    {
        var jb = rb.body!;
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.centerOfMass = center;
        if (!rb.IsKinematic)
            SetMass(jb, rb.Mass, shapeMass);
        jb.Position = t.Position + Vector3.Transform(center, rot);
        jb.Orientation = rot;
        rb.syncedVersion = t.Version;
        rb.syncedScale = t.LossyScale;
    }

    /// <summary>
    /// A body made of mesh colliders whose meshes are unchanged (a rock growing back, a fragment shrinking, whose
    /// scale changes every step): each hull copy is carried to its new place in the body and the centre of mass
    /// taken again as <see cref="RebuildBody"/> takes it, but no shape is made or swapped. False (nothing changed)
    /// when any collider needs a new shape. Only for a change of scale: a collider added, removed or switched
    /// rebuilds the body at once.
    /// </summary>
    private static bool Rescale(RigidBody rb)
    {
        if (rb.colliders.Count == 0)
            return false;
        // Checked before anything moves, so a body that cannot be rescaled is rebuilt from its old state.
        foreach (var c in rb.colliders)
        {
            if (c is not MeshCollider m || m.MeshOutdated || m.Placed == null || !ReferenceEquals(m.shape, m.Placed))
                return false;
        }
        var t = rb.Transform;
        var toBodyFrame = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        var sum = Vector3.Zero;
        var massSum = 0f;
        foreach (var c in rb.colliders)
        {
            var ct = c.Transform;
            var placed = ((MeshCollider)c).Replace(ct.LocalToWorld * toBodyFrame)!;
            if (c.IsTrigger)
                continue;
            placed.CalculateMassInertia(out _, out var com, out var m);
            sum += (Vector3)com * m;
            massSum += m;
        }
        var center = rb.IsKinematic || massSum <= 1e-12f ? Vector3.Zero : sum / massSum;
        foreach (var c in rb.colliders)
        {
            ((TransformedShape)c.shape!).Translation -= center;
            c.shapeVersion++;
            c.syncedVersion = c.Transform.Version;
        }
        Settle(rb, center, massSum);
        return true;
    }

    /// <summary>A collider without a body gets a static body of its own at its object's pose.</summary>
    private void BuildStatic(Collider c)
    {
        if (c.shape != null)
            byShape.Remove(c.shape.ShapeId);
        if (c.staticBody != null)
            Park(c.staticBody);
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var toFrame = Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var shape = Place(c.BuildShape(t.LocalToWorld * toFrame, t.LossyScale), Vector3.Zero);
        var jb = TakeBody();
        jb.Tag = c;
        // Known before the shape enters the broad phase, whose filter asks what it is.
        byShape[shape.ShapeId] = c;
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        jb.Position = pos;
        jb.Orientation = rot;
        jb.MotionType = MotionType.Static;
        c.staticBody = jb;
        c.shape = shape;
        c.shapeVersion++;
        c.syncedVersion = t.Version;
    }

    private static RigidBodyShape Place(in ShapeBuild b, Vector3 center)
    {
        // These cores already carry their placement, so they are shifted in place. The translation
        // is reduced by the centre on each call, so a build must be placed only once.
        if (b.InBodyFrame)
        {
            if (b.Core is PointCloudShape cloud)
                cloud.Shift = -center;
            else if (b.Core is TransformedShape placed)
                placed.Translation -= center;
            return b.Core;
        }
        var offset = b.Offset - center;
        // The wrapper is skipped when offset and rotation are negligible. The absolute value is
        // needed because W near -1 is also no rotation.
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(b.Rotation.W) > 0.999999f)
            return b.Core;
        return new TransformedShape(b.Core, offset, JMatrix.CreateFromQuaternion(b.Rotation));
    }

    /// <summary>Before the solver: transforms moved from outside teleport their bodies; kinematic moves become velocities.</summary>
    private void SyncIn(float dt)
    {
        if (Layers.Version != layersVersion)
        {
            layersVersion = Layers.Version;
            foreach (var rb in bodies)
                RemoveArbiters(rb.body!);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            var t = rb.Transform;
            if (t.Version != rb.syncedVersion || NeedsRebuild(rb))
            {
                if (!PoseIsFinite(t))
                {
                    Break(rb, $"its object's pose is not a number (position {t.Position}, scale {t.LossyScale})");
                    continue;
                }
                try
                {
                    if (NeedsRebuild(rb) || (t.LossyScale != rb.syncedScale && !Rescale(rb)))
                        RebuildBody(rb);
                    else if (t.Version != rb.syncedVersion)
                    {
                        var rot = t.Rotation;
                        // One move of the body, not two: the orientation's setter redoes the bounds and drops the
                        // contact cache for the new position as well.
                        jb.Data.Position = t.Position + Vector3.Transform(rb.centerOfMass, rot);
                        jb.Orientation = rot;
                        rb.syncedVersion = t.Version;
                    }
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException)
                {
                    Break(rb, $"{e.GetType().Name}: {e.Message} (scale {t.LossyScale})");
                    continue;
                }
                jb.SetActivationState(true);
            }
            CheckLayers(rb.colliders);
            Drive(rb, dt);
        }
        DropBroken();
        SyncStatics();
    }

    private void SyncStatics()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.staticBody == null)
                continue;
            if (c.GameObject.Layer != c.filterLayer)
            {
                // Stored before the contacts go, since Allowed reads filterLayer rather than the
                // object's layer.
                c.filterLayer = c.GameObject.Layer;
                RemoveArbiters(c.staticBody);
            }
            var t = c.Transform;
            if (t.Version == c.syncedVersion && c is not MeshCollider { MeshOutdated: true })
                continue;
            // Moved statics are rare (tweened gates, regrown rocks): rebuild, which also follows scale changes.
            BuildStatic(c);
        }
    }

    private static bool NeedsRebuild(RigidBody rb)
    {
        if (rb.shapesStale)
            return true;
        foreach (var c in rb.colliders)
        {
            if (c is MeshCollider { MeshOutdated: true })
                return true;
        }
        return false;
    }

    private void CheckLayers(List<Collider> list)
    {
        foreach (var c in list)
        {
            if (c.GameObject.Layer == c.filterLayer)
                continue;
            c.filterLayer = c.GameObject.Layer;
            OnColliderFilterChanged(c);
        }
    }

    private static void Drive(RigidBody rb, float dt)
    {
        var jb = rb.body!;
        if (rb.hasMoveTarget || rb.hasRotationTarget)
        {
            if (rb.IsKinematic)
            {
                // Kinematic bodies have a zero centre of mass, so target and body position compare
                // directly: 0.5 units away with a step of 0.02 s gives 25 units per second.
                jb.Velocity = rb.hasMoveTarget ? (rb.moveTarget - (Vector3)jb.Position) / dt : Vector3.Zero;
                jb.AngularVelocity = rb.hasRotationTarget ? AngularVelocityTowards(jb.Orientation, rb.rotationTarget, dt) : Vector3.Zero;
                rb.driven = true;
            }
            else
            {
                // Settled first because the centre offset must turn with the new rotation. With
                // only a rotation target the body's position stays, so it turns about its centre
                // of mass.
                var rot = rb.hasRotationTarget ? rb.rotationTarget : (Quaternion)jb.Orientation;
                if (rb.hasMoveTarget)
                    jb.Position = rb.moveTarget + Vector3.Transform(rb.centerOfMass, rot);
                if (rb.hasRotationTarget)
                    jb.Orientation = rot;
            }
            jb.SetActivationState(true);
            rb.hasMoveTarget = false;
            rb.hasRotationTarget = false;
        }
        else if (rb.driven)
        {
            // The step after a driven move clears its velocity; otherwise the body would coast
            // past the target.
            jb.Velocity = default;
            jb.AngularVelocity = default;
            rb.driven = false;
        }
    }

    private static Vector3 AngularVelocityTowards(Quaternion current, Quaternion target, float dt)
    {
        // The world-axis rotation that takes current to target.
        var delta = target * Quaternion.Inverse(current);
        // q and -q are the same rotation; a non-negative W picks the shorter way, 90 degrees
        // instead of 270.
        if (delta.W < 0)
            delta = -delta;
        // Rounding can push W just past 1, where Acos returns NaN.
        var w = Math.Clamp(delta.W, -1f, 1f);
        var angle = 2f * MathF.Acos(w);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-6f)
            return Vector3.Zero;
        // The vector part over the half-angle's sine is the unit axis. A quarter turn about Y in
        // 0.02 s gives 1.571 / 0.02, about 78.5 radians per second.
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }

    /// <summary>After the solver: awake bodies write their poses to their transforms.</summary>
    private void SyncOut()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            if (!jb.IsActive)
                continue;
            if (!BodyIsFinite(jb))
            {
                Break(rb, $"the solver left it at a pose that is not a number (position {(Vector3)jb.Position}, velocity {(Vector3)jb.Velocity})");
                continue;
            }
            Quaternion rot = jb.Orientation;
            var t = rb.Transform;
            t.SetPositionAndRotation((Vector3)jb.Position - Vector3.Transform(rb.centerOfMass, rot), rot);
            _ = t.LocalToWorld;
            rb.syncedVersion = t.Version;
        }
        DropBroken();
    }
}
