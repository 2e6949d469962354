using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// A wagon: stands on the locomotive's trail (<see cref="TrainTrail"/>) at the train's spacing from the body in
/// front, facing along the trail, so it rides over ground the locomotive crossed instead of cutting across the
/// corners it drove round. Relays its contacts. Where the trail bends more sharply than a coupling can (a spin on
/// the spot, a kink), and since the solver cannot hold two kinematic bodies together, the follow step then keeps
/// the wagon coupled itself: within <see cref="maxBend"/> of straight behind the body in front (about its centre),
/// within <see cref="maxTurn"/> of its heading, between <see cref="minSpacing"/> and <see cref="maxSpacing"/> times
/// the spacing, and clear of its box, for which it may stand out to <see cref="maxClearingSpacing"/> (the
/// locomotive's box widens with speed); and off the walkable mesh only where the coupling leaves it no place on it
/// (a locomotive spinning on the spot against a post). It measures against where the body in front will stand
/// after this step, so the coupling holds on the step itself, not one step late.
/// </summary>
public sealed class TrainBody : Component
{
    public RigidBody? target;
    public Joint? joint;
    public bool forceConnection;
    public Transform? resourceRoot;
    public RigidBody? rigidbody;
    public Player? player;
    public float maxBend = 30f;
    public float maxTurn = 30f;
    public float minSpacing = 0.85f;
    public float maxSpacing = 1.15f;
    public float maxClearingSpacing = 1.25f;
    public float clearance = 0.05f;

    // Half the stretch of trail over which a wagon takes its heading: short enough that it lies along the trail
    // where it stands, long enough that it swings round a kink in the trail rather than snapping.
    private const float LookReach = 0.5f;

    // Squared ground distance within which a point counts as on the walkable mesh.
    private const float OnMesh = 1e-6f;

    // How much faster than the body in front a wagon may travel to reach its place on the trail, and the speed
    // (m/s) it may always make up, so it rejoins the trail within moments even behind a crawling train.
    private const float CatchUp = 1.5f;
    private const float RejoinSpeed = 3f;

    // How far off a solid footprint a wagon's box is kept, and how far beyond its own travel it may be pushed off
    // one in a step.
    private const float SolidMargin = 0.05f;
    private const float PushReach = 0.2f;

    private BoxCollider? box;
    private BoxCollider? targetBox;
    private TrainBody? frontWagon;

    // Whether the wagon stood on the walkable mesh after its last step.
    private bool standsOnMesh;

    // This wagon's place on the trail for the step, worked out by the train for the whole chain before it moves.
    internal Vector3 plannedPosition;
    internal Quaternion plannedRotation;

    public RigidBody? Rigidbody => rigidbody;

    public Transform? ResourceRoot => resourceRoot;

    internal BoxCollider? SolidCollider => box;

    public void Init(Player owner, RigidBody followed)
    {
        player = owner;
        target = followed;
        rigidbody = GameObject.GetComponentInChildren<RigidBody>(includeInactive: true);
        if (joint != null)
            joint.ConnectedBody = target;
        box = SolidBox(rigidbody);
        targetBox = SolidBox(target);
        frontWagon = target.GameObject.GetComponent<TrainBody>();
    }

    /// <summary>
    /// Works out this wagon's place on the trail: <paramref name="spacing"/> behind <paramref name="front"/> (the
    /// place of the body in front), searched from that body's spot <paramref name="from"/>, which moves on to this
    /// wagon's own.
    /// </summary>
    internal void Plan(TrainTrail trail, ref Vector3 front, ref TrainTrail.Spot from, float spacing)
    {
        from = trail.Behind(front, from, spacing);
        plannedPosition = trail.At(from);
        var look = trail.Direction(from, LookReach);
        plannedRotation = look != Vector3.Zero ? VectorMath.LookRotation(look, Vector3.UnitY) : rigidbody?.Rotation ?? Quaternion.Identity;
        front = plannedPosition;
    }

    /// <summary>
    /// The follow step, run by the train for every wagon, front to back: to its planned place on the trail, or,
    /// while the train would bite its own tail on the trail (a loop tighter than the train is long), by easing
    /// towards the point behind the body in front.
    /// </summary>
    public void Move(float dt)
    {
        if (target == null || rigidbody == null || player == null)
            return;
        var front = target.NextPosition;
        var b = rigidbody.Position;
        var position = b;
        var rotation = rigidbody.Rotation;
        var frontStep = (front - target.Position).Flat().Length();
        var spacing = player.bodyDistance * player.playerScale;
        if (player.followsTrail)
        {
            // A body in front that stands still leaves this wagon where it is, unless the wagon is pinned to its place.
            if (forceConnection || frontStep > 1e-5f)
            {
                position = plannedPosition;
                rotation = plannedRotation;
                // Coming back onto the trail after easing, or whipping round a kink, the wagon travels at most a
                // little faster than the body in front, so it never jumps.
                var reach = forceConnection ? float.PositiveInfinity : (frontStep * CatchUp) + (RejoinSpeed * dt);
                var way = position - b;
                var length = way.Flat().Length();
                if (length > reach)
                    position = b + (way * (reach / length));
            }
        }
        else
        {
            Ease(target.Position, spacing, dt, ref position, ref rotation);
        }
        Couple(ref position, ref rotation, spacing);
        if (player.groundHolds)
        {
            KeepClear(ref position, rotation, b, spacing);
            KeepOnMesh(ref position, ref rotation, spacing);
        }
        // Against the pending move, not the pose: a step done again easing overrides what the trail pass asked.
        if (position != rigidbody.NextPosition)
            rigidbody.MovePosition(position);
        if (rotation != rigidbody.NextRotation)
            rigidbody.MoveRotation(rotation);
    }

    // Towards the point behind the body in front along its heading, at a rate tied to the train's speed, looking
    // at the point half way there: in a tight loop the chain spirals out instead of closing on the locomotive.
    private void Ease(Vector3 front, float spacing, float dt, ref Vector3 position, ref Quaternion rotation)
    {
        var f = target!.Transform.Forward;
        var d = spacing - player!.bodyOffset;
        var q = front - f * d;
        var b = position;
        var dx = q.X - b.X;
        var dz = q.Z - b.Z;
        if (dx * dx + dz * dz <= 0.01f)
            return;
        if (forceConnection)
            position = front - f * spacing;
        else
            position = b + (q - b) * Math.Clamp(player.currentSpeed * dt, 0f, 1f);
        var m = front - f * (d * 0.5f);
        var look = new Vector3(m.X - b.X, 0, m.Z - b.Z).SafeNormalize();
        if (look != Vector3.Zero)
            rotation = VectorMath.LookRotation(look, Vector3.UnitY);
    }

    // The trail keeps a wagon's centre where the locomotive's went, the agent radius off what the train cannot
    // pass, but its corners reach past that when it turns across a corner, and the coupling swings it off the trail
    // round a locomotive turning on the spot: it is pushed back out of any solid footprint it would reach into,
    // straight off the face or round the body in front (swinging on its coupling), whichever keeps it coupled —
    // never farther in one step than it travels or a little, so it slides along the face rather than jumps. Where
    // neither keeps it coupled, the coupling wins.
    private void KeepClear(ref Vector3 position, Quaternion rotation, Vector3 was, float spacing)
    {
        if (box == null || targetBox == null)
            return;
        var solids = SolidFootprints.For(Scene);
        if (solids.All.Count == 0)
            return;
        var budget = (position - was).Flat().Length() + PushReach;
        var mesh = NavMeshSystem.For(Scene).Mesh;
        var mask = mesh == null ? 0 : 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var front = target!.NextPosition;
        var ahead = TrainCoupling.FlatBox.Of(targetBox, front, target.NextRotation, clearance);
        var at = position;
        for (var attempt = 0; attempt < 3 && budget > 0f; attempt++)
        {
            var depth = solids.Depth(TrainCoupling.FlatBox.Of(box, at, rotation, SolidMargin), out var into);
            if (depth <= 0f)
                break;
            var offset = (at - front).Flat();
            var tangent = new Vector3(-offset.Z, 0f, offset.X).SafeNormalize();
            if (Vector3.Dot(tangent, into) > 0f)
                tangent = -tangent;
            var across = -Vector3.Dot(tangent, into);
            var pushed = false;
            // Straight off the face, then round the body in front.
            for (var way = 0; way < 2 && !pushed; way++)
            {
                var (dir, length) = way == 0 ? (-into, depth + 1e-3f) : (tangent, across > 0.2f ? (depth + 1e-3f) / across : float.PositiveInfinity);
                // As far as the step allows: what is left comes off on the next steps.
                length = MathF.Min(length, budget);
                var candidate = at + (dir * length);
                // Held on the walkable mesh as the trail would have it (a push can swing a corner's centre off).
                if (mesh != null && mesh.SamplePosition(candidate, out var hit, 1f, mask) && (hit.Position - candidate).Flat().LengthSquared() > OnMesh)
                    candidate = hit.Position;
                var gap = (candidate - front).Flat().Length();
                if (gap < minSpacing * spacing || gap > maxClearingSpacing * spacing
                    || TrainCoupling.Overlap(ahead, TrainCoupling.FlatBox.Of(box, candidate, rotation)))
                    continue;
                at = candidate;
                budget -= length;
                pushed = true;
            }
            if (!pushed)
                break;
        }
        position = at;
    }

    // Where the coupling has to push a wagon off the trail (a spin, a kink too sharp for its swing), it may not
    // push it off the walkable mesh: the mesh keeps the wagon's body out of what the train cannot pass, as it does
    // the locomotive's. Held at the edge, the wagon turns its side to it (so no corner reaches over) and slides
    // along it until it is clear of the body in front and within reach of it; where no such place is found, the
    // coupling wins. A wagon that stands off the mesh already, or follows one that does (wagons made where the
    // train had not been), is left to the trail to bring back rather than thrown.
    private void KeepOnMesh(ref Vector3 position, ref Quaternion rotation, float spacing)
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh == null)
            return;
        var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var was = standsOnMesh;
        var near = mesh.SamplePosition(position, out var hit, spacing, mask);
        standsOnMesh = near && (hit.Position - position).Flat().LengthSquared() <= OnMesh;
        if (standsOnMesh || !near || !was || frontWagon is { standsOnMesh: false })
            return;
        var front = target!.NextPosition;
        var ahead = box != null && targetBox != null ? TrainCoupling.FlatBox.Of(targetBox, front, target.NextRotation, clearance) : default;
        var held = hit.Position;
        var turned = AlongEdge(position - held, rotation);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var offset = (held - front).Flat();
            var gap = offset.Length();
            if (gap < 1e-4f)
                return;
            var dir = offset / gap;
            var push = box != null && targetBox != null
                ? TrainCoupling.SeparationAlong(ahead, TrainCoupling.FlatBox.Of(box, held, turned), new Vector2(dir.X, dir.Z))
                : 0f;
            var move = push > 0f ? push
                : gap > maxSpacing * spacing ? (maxSpacing * spacing) - gap
                : gap < minSpacing * spacing ? (minSpacing * spacing) - gap
                : 0f;
            if (move == 0f)
            {
                position = held;
                rotation = turned;
                standsOnMesh = true;
                return;
            }
            var wanted = held + (dir * move);
            if (!mesh.SamplePosition(wanted, out hit, spacing, mask))
                return;
            if ((hit.Position - wanted).Flat().LengthSquared() > OnMesh)
                turned = AlongEdge(wanted - hit.Position, turned);
            held = hit.Position;
        }
    }

    // The heading nearest to the wagon's that runs along an edge whose outward direction is outward.
    private static Quaternion AlongEdge(Vector3 outward, Quaternion rotation)
    {
        var n = outward.Flat().SafeNormalize();
        var facing = Vector3.Transform(Vector3.UnitZ, rotation).Flat().SafeNormalize();
        if (n == Vector3.Zero || facing == Vector3.Zero)
            return rotation;
        var along = new Vector3(-n.Z, 0, n.X);
        return VectorMath.LookRotation(Vector3.Dot(along, facing) >= 0 ? along : -along, Vector3.UnitY);
    }

    private void Couple(ref Vector3 position, ref Quaternion rotation, float spacing)
    {
        var front = target!.NextPosition;
        var frontRotation = target.NextRotation;
        var heading = Vector3.Transform(Vector3.UnitZ, frontRotation).Flat().SafeNormalize();
        if (heading == Vector3.Zero)
            return;
        var back = -heading;
        var offset = (position - front).Flat();
        var r = offset.Length();
        var dir = r > 1e-4f ? offset / r : back;
        var bend = TrainCoupling.AngleAboutUp(back, dir);
        var bendLimit = maxBend * (MathF.PI / 180f);
        // Only a pose that breaks the coupling is rewritten, so a wagon at rest stays exactly where it is.
        var moved = false;
        if (MathF.Abs(bend) > bendLimit)
        {
            dir = TrainCoupling.TurnAboutUp(back, Math.Clamp(bend, -bendLimit, bendLimit));
            moved = true;
        }
        var clamped = Math.Clamp(r, minSpacing * spacing, maxSpacing * spacing);
        moved |= clamped != r;
        r = clamped;

        var facing = Vector3.Transform(Vector3.UnitZ, rotation).Flat().SafeNormalize();
        var turn = facing == Vector3.Zero ? 0f : TrainCoupling.AngleAboutUp(heading, facing);
        var turnLimit = maxTurn * (MathF.PI / 180f);
        if (facing == Vector3.Zero || MathF.Abs(turn) > turnLimit)
            rotation = VectorMath.LookRotation(TrainCoupling.TurnAboutUp(heading, Math.Clamp(turn, -turnLimit, turnLimit)), Vector3.UnitY);

        if (box != null && targetBox != null)
        {
            var ahead = TrainCoupling.FlatBox.Of(targetBox, front, frontRotation, clearance);
            var reach = MathF.Max(r, maxClearingSpacing * spacing);
            // The locomotive's box widens with speed: past some width a bent wagon cannot stand clear of it
            // within the longest spacing, so the bend is halved until standing out clears it (straight
            // behind always does).
            for (var attempt = 0; attempt < 6; attempt++)
            {
                var placed = new Vector3(front.X + dir.X * r, position.Y, front.Z + dir.Z * r);
                var mine = TrainCoupling.FlatBox.Of(box, placed, rotation);
                var push = TrainCoupling.SeparationAlong(ahead, mine, new Vector2(dir.X, dir.Z));
                if (push <= 0f)
                    break;
                moved = true;
                if (r + push <= reach || attempt == 5)
                {
                    r = MathF.Min(r + push, reach);
                    break;
                }
                bend = TrainCoupling.AngleAboutUp(back, dir) * 0.5f;
                dir = TrainCoupling.TurnAboutUp(back, bend);
            }
        }
        if (moved)
            position = new Vector3(front.X + dir.X * r, position.Y, front.Z + dir.Z * r);
    }

    private static BoxCollider? SolidBox(RigidBody? body)
    {
        if (body == null)
            return null;
        foreach (var c in body.GameObject.GetComponents<BoxCollider>())
        {
            if (!c.IsTrigger)
                return c;
        }
        return null;
    }

    protected override void OnContactBegin(Contact contact) => player?.OnTrainCollisionEnter(contact, isHead: false);
}
