using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Game;

// A rock or gate the train is too slow for is solid ground to glance off, not a wall that stops it dead: a touch
// costs the speed that went into the face (all of it head-on, little of it at a shallow angle, and a share of the
// rest), and bounces the train back a little. A rock's round footprint then holds the locomotive's box out while it
// presses on: the heading turns along the face on the stick's side, so the train slides round the rock instead of
// creeping through it or wedging against it. Nothing that leaves is held: only a step that would take the box deeper
// into the rock is pushed back out, so steering away always works. The same touches, counted as one episode until
// the train has drawn away, give one needed-speed toast.
public sealed partial class Player
{
    // The share of the speed along the face that a glancing touch keeps.
    private const float GlanceKeep = 0.7f;

    // The bounce off a face: a small push at any speed, more the squarer and faster the train hit it (m/s), spent
    // over about this time constant (s), so it moves the train a few tens of centimetres.
    private const float BounceBase = 1.5f;
    private const float BounceShare = 0.5f;
    private const float BounceTime = 0.12f;

    // A box this near a rock's round footprint (a bounce away) counts as pressing on it; this far from what it
    // touched, it has left.
    private const float PressGap = 0.5f;
    private const float LeaveGap = 2f;

    // How much deeper than it stood the box may end a step that the mesh bent (its own rounding).
    private const float HeldSlack = 0.02f;

    private const int PushRounds = 3;

    private const int MaxTouched = 4;

    // What the locomotive touched while too slow for it, until it has drawn away: one episode each.
    private readonly List<Touched> touched = new(MaxTouched);
    private Vector3 bounceVelocity;

    /// <summary>
    /// Whether a failed check of <paramref name="lockObject"/> starts a new contact episode (and so is worth a
    /// toast): false while the train has not yet drawn away since the last one.
    /// </summary>
    public bool BeginsEpisode(Component lockObject)
    {
        var i = IndexOfTouched(lockObject);
        if (i >= 0)
        {
            var t = touched[i];
            if (t.Told)
                return false;
            touched[i] = t with { Told = true };
            return true;
        }
        Remember(new Touched(lockObject, default, 0f, Round: false, Told: true));
        return true;
    }

    // The head met a lock it is too slow for that throws nothing back (a rock, a gate).
    private void Glance(Contact collision, ILockedObject locked, float speed)
    {
        if (speed > 0.8f * maxSpeed)
            PlayKick();
        var body = trainRigidbody;
        var component = locked as Component;
        if (body == null || component == null)
        {
            currentSpeed = 0;
            arrivalSpeed = 0;
            return;
        }
        // A rammable rock is round enough to slide round; anything else (a gate's bars) keeps to its own face, and the
        // mesh edge its obstacle cuts holds the train.
        var round = component.GetComponentInParent<CollidableBase>() != null;
        var (centre, radius) = round ? Footprint(component.GameObject) : (Vector3.Zero, 0f);
        var i = IndexOfTouched(component);
        var told = i >= 0 && touched[i].Told;
        var entry = new Touched(component, centre, radius, round, told);
        Vector3 normal;
        if (round && trainCollider != null)
        {
            // The hull is no disc: where it reaches past the footprint, the footprint grows to where they touched,
            // so the box is held there and not a little further in.
            normal = RoundNormal(entry, TrainCoupling.FlatBox.Of(trainCollider, body.Position, body.Rotation), out var gap);
            var reach = radius + MathF.Max(gap, 0f);
            if (i >= 0 && touched[i].Round)
                reach = MathF.Max(reach, touched[i].Radius);
            entry = entry with { Radius = reach };
        }
        else
        {
            normal = collision.Normal.Flat().SafeNormalize();
        }
        if (i >= 0)
            touched[i] = entry;
        else
            Remember(entry);

        var forward = body.Transform.Forward.Flat().SafeNormalize();
        if (normal == Vector3.Zero)
            normal = -forward;
        var into = MathF.Max(0f, -Vector3.Dot(forward, normal));
        var along = MathF.Sqrt(MathF.Max(0f, 1f - (into * into)));
        currentSpeed = speed * along * GlanceKeep;
        arrivalSpeed = currentSpeed;
        bounceVelocity = normal * (BounceBase + (BounceShare * speed * into));
    }

    /// <summary>
    /// While the stick pushes the nose into a rock the train is too slow for, the heading along the rock's face on
    /// the stick's side (the side the train already leans to when the stick is dead on); else <paramref name="heading"/>.
    /// </summary>
    private Vector3 GlanceHeading(RigidBody body, Vector3 heading)
    {
        if (touched.Count == 0 || trainCollider == null || targetDirection == Vector3.Zero)
            return heading;
        var box = TrainCoupling.FlatBox.Of(trainCollider, body.NextPosition, body.Rotation);
        foreach (var t in touched)
        {
            if (!Holds(t))
                continue;
            var n = RoundNormal(t, box, out var gap);
            var push = Vector3.Dot(targetDirection, n);
            if (gap > PressGap || push >= 0f)
                continue;
            var along = targetDirection - (n * push);
            if (along.LengthSquared() < 0.01f)
            {
                var forward = body.Transform.Forward.Flat();
                along = forward - (n * Vector3.Dot(forward, n));
                if (along.LengthSquared() < 0.01f)
                    along = new Vector3(n.Z, 0, -n.X);
            }
            return along.SafeNormalize();
        }
        return heading;
    }

    /// <summary>
    /// Adds the bounce to this step's move and keeps the locomotive's box from going deeper into a rock it is too
    /// slow for than it stood (pushed back out along the face's normal), on the walkable mesh; the speed is then what
    /// the train really covered. Forgets what the train has drawn away from.
    /// </summary>
    private void KeepOffRocks(RigidBody body, Vector3 from, Quaternion turned, float dt)
    {
        ForgetLeft(body);
        var moved = bounceVelocity != Vector3.Zero;
        if (touched.Count == 0 && !moved)
            return;
        var to = body.NextPosition;
        var planned = to;
        var bounce = bounceVelocity * dt;
        to += bounce;
        bounceVelocity *= MathF.Exp(-dt / BounceTime);
        if (bounceVelocity.LengthSquared() < 0.01f)
            bounceVelocity = Vector3.Zero;
        var held = false;
        // A turning box meets the rock with another corner once pushed out: a few rounds settle it.
        for (var round = 0; round < PushRounds && trainCollider != null; round++)
        {
            var pushed = false;
            for (var i = 0; i < touched.Count; i++)
            {
                if (Deeper(touched[i], from, body.Rotation, to, turned, out var n) is var deeper && deeper > 0f)
                {
                    to += n * deeper;
                    pushed = true;
                }
            }
            held |= pushed;
            if (!pushed)
                break;
        }
        if (!held && !moved)
            return;
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh != null)
        {
            var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
            var wanted = to;
            to = mesh.SamplePosition(to, out var hit, 1f, mask) ? hit.Position : from;
            // Where the mesh or a building's face will not let the box out the way the rock pushes it (a rock beside
            // the recycle machine), the train stays where it stood rather than going deeper into either; it may
            // still turn, and so drive away.
            if ((held && (to - wanted).Flat().LengthSquared() > 1e-6f && DeeperInAny(from, body.Rotation, to, turned))
                || DeeperInBuilding(from, body.Rotation, planned, to, turned))
                to = from;
        }
        if (held)
            currentSpeed = MathF.Min(currentSpeed, (to - from - bounce).Flat().Length() / dt);
        body.MovePosition(to);
    }

    private bool DeeperInAny(Vector3 from, Quaternion rotation, Vector3 to, Quaternion turned)
    {
        for (var i = 0; i < touched.Count; i++)
        {
            if (Deeper(touched[i], from, rotation, to, turned, out _) > HeldSlack)
                return true;
        }
        return false;
    }

    // Whether the push or bounce would take the body deeper into a solid footprint (a building, a tree) than it
    // stood or than the step (already kept off them) would have left it.
    private bool DeeperInBuilding(Vector3 from, Quaternion rotation, Vector3 planned, Vector3 to, Quaternion turned)
    {
        var solids = SolidFootprints.For(Scene);
        if (trainCollider == null || solids.All.Count == 0 || (to - planned).Flat().LengthSquared() < 1e-8f)
            return false;
        var allowed = MathF.Max(BodyDepth(solids, from, rotation, out _), BodyDepth(solids, planned, turned, out _));
        return BodyDepth(solids, to, turned, out _) > MathF.Max(allowed, BodyTolerance) + 1e-4f;
    }

    // How much deeper than it stood a step takes the box into a touched rock that holds the train, and the way out.
    private float Deeper(in Touched t, Vector3 from, Quaternion rotation, Vector3 to, Quaternion turned, out Vector3 outward)
    {
        outward = Vector3.Zero;
        if (!Holds(t) || trainCollider == null)
            return 0f;
        RoundNormal(t, TrainCoupling.FlatBox.Of(trainCollider, from, rotation), out var stood);
        outward = RoundNormal(t, TrainCoupling.FlatBox.Of(trainCollider, to, turned), out var gap);
        var deeper = MathF.Min(stood, 0f) - gap;
        return deeper > 1e-4f ? deeper : 0f;
    }

    // Whether a touched rock still holds the train: it is round, there, locked, and the train too slow for it.
    private bool Holds(in Touched t) =>
        t.Round && t.Lock is ILockedObject locked && !t.Lock.IsDestroyed && t.Lock.GameObject.ActiveInHierarchy
        && t.Lock is not LockedObject { IsUnlocked: true } && HitSpeed < locked.AdjustedUnlockSpeed;

    // The outward normal of a rock's round footprint at the box's nearest point, and the gap between them
    // (negative when the box reaches in).
    private static Vector3 RoundNormal(in Touched t, in TrainCoupling.FlatBox box, out float gap)
    {
        var c = new Vector2(t.Centre.X, t.Centre.Z);
        var off = box.Nearest(c) - c;
        var d = off.Length();
        if (d < 1e-4f)
        {
            // The centre inside the box: out the way the box's middle lies.
            off = box.Center - c;
            d = off.Length();
            gap = -t.Radius - d;
            return d < 1e-4f ? Vector3.Zero : new Vector3(off.X / d, 0, off.Y / d);
        }
        gap = d - t.Radius;
        return new Vector3(off.X / d, 0, off.Y / d);
    }

    // Ends the episodes of what the train has drawn away from, or what is gone.
    private void ForgetLeft(RigidBody body)
    {
        if (touched.Count == 0 || trainCollider == null)
            return;
        var box = TrainCoupling.FlatBox.Of(trainCollider, body.Position, body.Rotation);
        for (var i = touched.Count - 1; i >= 0; i--)
        {
            var t = touched[i];
            if (t.Lock.IsDestroyed || !t.Lock.GameObject.ActiveInHierarchy || t.Lock is LockedObject { IsUnlocked: true } || Gap(t, box) > LeaveGap)
                touched.RemoveAt(i);
        }
    }

    // How far the box stands from what it touched: the rock's footprint, else the bounds of all the lock's colliders
    // (a gate's bars and volume, a creature's body and range), so a train that hangs about is still in the episode.
    private float Gap(in Touched t, in TrainCoupling.FlatBox box)
    {
        if (t.Round)
        {
            RoundNormal(t, box, out var gap);
            return gap;
        }
        footprintColliders.Clear();
        t.Lock.GameObject.GetComponentsInChildren(footprintColliders);
        Bounds? all = null;
        foreach (var c in footprintColliders)
        {
            if (c.Enabled)
                all = all is { } a ? a.Encapsulate(c.Bounds) : c.Bounds;
        }
        footprintColliders.Clear();
        if (all is not { } b)
            return float.PositiveInfinity;
        var toward = new Vector2(Math.Clamp(box.Center.X, b.Min.X, b.Max.X), Math.Clamp(box.Center.Y, b.Min.Z, b.Max.Z));
        return Vector2.Distance(box.Nearest(toward), toward);
    }

    // A rock's round footprint: the middle of its solid colliders, and the disc round it that holds every point of
    // their meshes at the locomotive's height (a rock's foot spreads wider than its waist, and the train meets
    // the widest part), so a held box never touches the hull. A chipped rock is many pieces, one of which the train
    // met.
    private (Vector3 Centre, float Radius) Footprint(GameObject rock)
    {
        footprintColliders.Clear();
        rock.GetComponentsInChildren(footprintColliders);
        Bounds? all = null;
        foreach (var c in footprintColliders)
        {
            if (!c.IsTrigger && c.Enabled)
                all = all is { } a ? a.Encapsulate(c.Bounds) : c.Bounds;
        }
        if (all is not { } b)
        {
            footprintColliders.Clear();
            return (rock.Transform.Position.Flat(), 0f);
        }
        var centre = b.Center.Flat();
        var low = (trainRigidbody?.Position.Y ?? 0f) - 0.1f;
        var high = low + 0.1f + (trainCollider != null ? trainCollider.Center.Y + (trainCollider.Size.Y * 0.5f) : 2f);
        var radius = 0f;
        foreach (var c in footprintColliders)
        {
            if (c.IsTrigger || !c.Enabled)
                continue;
            if (c is MeshCollider { Mesh: { } mesh })
            {
                var toWorld = c.Transform.LocalToWorld;
                foreach (var v in mesh.Vertices)
                {
                    var p = Vector3.Transform(v, toWorld);
                    if (p.Y >= low && p.Y <= high)
                        radius = MathF.Max(radius, (p - centre).Flat().Length());
                }
                continue;
            }
            var box = c.Bounds;
            radius = MathF.Max(radius, (box.Center.Flat() - centre).Length() + (0.5f * new Vector2(box.Size.X, box.Size.Z).Length()));
        }
        footprintColliders.Clear();
        return (centre, radius);
    }

    private readonly List<Collider> footprintColliders = [];

    private int IndexOfTouched(Component lockObject)
    {
        for (var i = 0; i < touched.Count; i++)
        {
            if (touched[i].Lock == lockObject)
                return i;
        }
        return -1;
    }

    // A handful at most are near at once; past that the oldest is let go.
    private void Remember(in Touched entry)
    {
        if (touched.Count == MaxTouched)
            touched.RemoveAt(0);
        touched.Add(entry);
    }

    private readonly record struct Touched(Component Lock, Vector3 Centre, float Radius, bool Round, bool Told);
}
