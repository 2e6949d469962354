/*
 * Works out which colliders touch after a step and tells their components. CollectContacts fills
 * the current set, first from solver arbiters and then through Probe; DispatchContacts compares it
 * with the previous set, swaps the two and hands each event to both sides through Deliver and
 * DeliverTo. The two sources share one key per pair, built from the lower and higher collider id,
 * so a pair is recorded once and the first source wins. Collecting must come before dispatching in
 * each step, because the swap leaves the older set in the dictionary that the next collection
 * clears.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace OreExpress.Engine.Physics;

/// <summary>
/// Touching pairs: taken from the solver's arbiters for pairs with a dynamic body, and from our own overlap pass
/// for trigger volumes and for kinematic bodies against static or kinematic colliders. Comparing the pairs of
/// this step with the last gives begins, stays and ends; a pair whose collider left the world simply goes missing,
/// which is how removal, switching off and losing the body end contacts.
/// </summary>
public sealed partial class PhysicsWorld
{
    // How far apart two solid shapes may be and still count as touching in our own pass.
    private const float TouchSkin = 0.005f;

    /// <summary>
    /// These two dictionaries trade places at each dispatch instead of being reallocated; the
    /// events and hits lists are scratch buffers, empty between uses.
    /// </summary>
    private Dictionary<ulong, PairState> current = [];
    private Dictionary<ulong, PairState> previous = [];
    private readonly List<PairEvent> events = [];
    private readonly List<IDynamicTreeProxy> hits = [];
    // Stay records by pair and side, refreshed in place while the touch lasts; dropped at its end.
    private readonly Dictionary<(ulong Pair, bool SideB), Contact> stayRecords = [];

    private void CollectContacts()
    {
        current.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A kinematic body's contacts with a dynamic one are reached from the dynamic side,
            // and its other pairs are left to Probe. Two dynamic bodies both list their arbiter;
            // the key check in AddArbiter drops the second sight.
            if (rb.IsKinematic)
                continue;
            foreach (var arb in rb.body!.Contacts)
                AddArbiter(arb);
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape != null && (c.IsTrigger || c.attached is { IsKinematic: true }))
                Probe(c);
        }
    }

    private void AddArbiter(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        // An arbiter may exist with no contact point in use, and that is not a touch.
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            return;
        if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2))
            return;
        // The shape keys need not follow the order of the bodies. After this swap c1 belongs to
        // Body1, which the direction of the normal relies on.
        if (BodyOf(c1) != arb.Body1)
            (c1, c2) = (c2, c1);
        if (!Allowed(c1, c2))
            return;
        var key = PairKey(c1.id, c2.id);
        if (current.ContainsKey(key))
            return;
        // The solver's normal pushes body 2 away from body 1.
        var flip = c1.id > c2.id;
        // A must be the lower id, so the sides may be exchanged here and the normal is then
        // negated at the end. With c1.id = 9 and c2.id = 4, A is c2 and B is c1, and the solver's
        // normal, which pushes c2, is turned to push c1.
        var st = NewState(flip ? c2 : c1, flip ? c1 : c2, false);
        var b1 = arb.Body1.Data.Position;
        var b2 = arb.Body2.Data.Position;
        Vector3 normal = default;
        // Each slot has its own usage bit, so any subset of the four may be filled.
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
            AddPoint(ref st, ref normal, in cd.Contact0, b1, b2);
        if ((cd.UsageMask & ContactData.MaskContact1) != 0)
            AddPoint(ref st, ref normal, in cd.Contact1, b1, b2);
        if ((cd.UsageMask & ContactData.MaskContact2) != 0)
            AddPoint(ref st, ref normal, in cd.Contact2, b1, b2);
        if ((cd.UsageMask & ContactData.MaskContact3) != 0)
            AddPoint(ref st, ref normal, in cd.Contact3, b1, b2);
        st.NormalB = flip ? -normal : normal;
        current[key] = st;
    }

    /// <summary>
    /// Contact positions are relative to their bodies, so each is moved to world space and the
    /// midpoint is stored: surfaces at heights 1.00 and 0.98 give a point at 0.99. The first slot
    /// in use supplies the normal for the whole pair.
    /// </summary>
    private static void AddPoint(ref PairState st, ref Vector3 normal, in ContactData.Contact ct, Vector3 b1, Vector3 b2)
    {
        Vector3 p1 = ct.RelativePosition1;
        Vector3 p2 = ct.RelativePosition2;
        if (st.Count == 0)
            normal = ct.Normal;
        st.Add((b1 + p1 + b2 + p2) * 0.5f);
    }

    /// <summary>Our own pass for what the solver does not report: volumes, and kinematic against non-dynamic.</summary>
    private void Probe(Collider c)
    {
        var shape = c.shape!;
        var bc = BodyOf(c)!;
        hits.Clear();
        var box = shape.WorldBoundingBox;
        // The tree only compares bounding boxes; the narrow phase below decides whether the shapes
        // really touch.
        world.DynamicTree.Query(hits, box);
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i] is not RigidBodyShape os || !byShape.TryGetValue(os.ShapeId, out var o) || o == c)
                continue;
            var bo = BodyOf(o)!;
            if (bo == bc)
                continue;
            var trigger = c.IsTrigger || o.IsTrigger;
            // Applies to volumes too: a trigger on a static body does not report static colliders.
            if (bc.MotionType == MotionType.Static && bo.MotionType == MotionType.Static)
                continue;
            // Solid pairs with a dynamic body come from the arbiters, so they are left out here.
            if (!trigger && (bc.MotionType == MotionType.Dynamic || bo.MotionType == MotionType.Dynamic))
                continue;
            if (!Allowed(c, o))
                continue;
            var key = PairKey(c.id, o.id);
            // Two volumes, or two kinematic colliders, each probe the other; the second finds the
            // key taken.
            if (current.ContainsKey(key))
                continue;
            // Shapes and bodies are ordered together with the colliders, so the narrow phase's A
            // and B match the stored pair and its normal needs no flip.
            var (a, b, sa, sb, ba, bb) = c.id < o.id ? (c, o, shape, os, bc, bo) : (o, c, os, shape, bo, bc);
            var st = NewState(a, b, trigger);
            if (trigger)
            {
                // Only a yes or no is needed for volumes, so their state keeps zero points and a
                // zero normal.
                if (!NarrowPhase.Overlap(sa, sb, ba.Data.Orientation, bb.Data.Orientation, ba.Data.Position, bb.Data.Position))
                    continue;
            }
            else
            {
                // Negative penetration is a gap: -0.003 still counts as touching, -0.01 does not.
                if (!NarrowPhase.Collision(sa, sb, ba.Data.Orientation, bb.Data.Orientation, ba.Data.Position, bb.Data.Position,
                        out var pa, out var pb, out var n, out var penetration) || penetration < -TouchSkin)
                    continue;
                st.Add(((Vector3)pa + pb) * 0.5f);
                // The normal points from A's deepest point towards B's side: it pushes B away from A.
                st.NormalB = n;
            }
            current[key] = st;
        }
        hits.Clear();
    }

    /// <summary>
    /// Body objects and velocities are captured now, because an End event is delivered from the
    /// last touching state, when the collider may already have lost its body.
    /// </summary>
    private static PairState NewState(Collider a, Collider b, bool trigger) => new()
    {
        A = a,
        B = b,
        BodyObjectA = a.attached?.GameObject,
        BodyObjectB = b.attached?.GameObject,
        Trigger = trigger,
        VelocityA = a.attached?.body is { } ja ? ja.Velocity : Vector3.Zero,
        VelocityB = b.attached?.body is { } jb ? jb.Velocity : Vector3.Zero,
    };

    /// <summary>
    /// A key in both sets is a Stay, only in the current one a Begin, only in the previous one an
    /// End. The sets are swapped before any handler runs, so the early return also leaves them
    /// ready for the next step.
    /// </summary>
    private void DispatchContacts()
    {
        events.Clear();
        foreach (var (key, st) in current)
            events.Add(new PairEvent(key, previous.ContainsKey(key) ? PairPhase.Stay : PairPhase.Begin, st));
        foreach (var (key, st) in previous)
        {
            if (!current.ContainsKey(key))
                events.Add(new PairEvent(key, PairPhase.End, st));
        }
        (previous, current) = (current, previous);
        if (events.Count == 0)
            return;
        // Sorting by key makes the delivery order independent of dictionary enumeration. A key
        // yields at most one event, so there are no ties.
        events.Sort();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.State.A, e.State.B, e.State.BodyObjectA, e, false);
            Deliver(e.State.B, e.State.A, e.State.BodyObjectB, e, true);
            if (e.Phase == PairPhase.End)
            {
                stayRecords.Remove((e.Key, false));
                stayRecords.Remove((e.Key, true));
            }
        }
        events.Clear();
    }

    /// <summary>
    /// Notifies the collider's own object first, then the object of its body if that is a different
    /// one, as with a collider on a child. Both receive the same record, created only when some
    /// component wants it.
    /// </summary>
    private void Deliver(Collider self, Collider other, GameObject? bodyObject, in PairEvent e, bool sideB)
    {
        if (self.GameObject.IsDestroyed)
            return;
        // Something destroyed by an earlier handler of this dispatch no longer begins or stays in touch.
        if (e.Phase != PairPhase.End && (other.GameObject.IsDestroyed || !other.GameObject.ActiveInHierarchy))
            return;
        Contact? record = null;
        DeliverTo(self.GameObject, self, other, e, sideB, ref record);
        if (bodyObject != null && bodyObject != self.GameObject && !bodyObject.IsDestroyed)
            DeliverTo(bodyObject, self, other, e, sideB, ref record);
    }

    private void DeliverTo(GameObject receiver, Collider self, Collider other, in PairEvent e, bool sideB, ref Contact? record)
    {
        var want = (e.State.Trigger, e.Phase) switch
        {
            (false, PairPhase.Begin) => ContactCallbacks.Begin,
            (false, PairPhase.Stay) => ContactCallbacks.Stay,
            (false, _) => ContactCallbacks.End,
            (true, PairPhase.Begin) => ContactCallbacks.VolumeEnter,
            (true, PairPhase.Stay) => ContactCallbacks.VolumeStay,
            _ => ContactCallbacks.VolumeExit,
        };
        var components = receiver.Components;
        // Count is read again on every pass because a handler may change the component list.
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            // Checking the mask first avoids building a record for components without a matching
            // callback.
            if (!comp.IsActiveAndEnabled || (ContactCallbackMasks.Of(comp) & want) == 0)
                continue;
            if (!e.State.Trigger)
                record ??= MakeRecord(self, other, e, sideB);
            // Held in a local so that Begin and End reach the same probe even if a handler changes
            // the scene's.
            var probe = Scene.Probe;
            probe?.Begin(comp, PhaseName(want));
            try
            {
                switch (want)
                {
                    case ContactCallbacks.Begin:
                        comp.OnContactBegin(record!);
                        break;
                    case ContactCallbacks.Stay:
                        comp.OnContactStay(record!);
                        break;
                    case ContactCallbacks.End:
                        comp.OnContactEnd(record!);
                        break;
                    case ContactCallbacks.VolumeEnter:
                        comp.OnVolumeEnter(other);
                        break;
                    case ContactCallbacks.VolumeStay:
                        comp.OnVolumeStay(other);
                        break;
                    default:
                        comp.OnVolumeExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A failing handler is reported and the loop goes on, so the remaining components
                // are still told and the probe's End still runs.
                Scene.Report(comp, want.ToString(), ex);
            }
            probe?.End(comp, PhaseName(want));
        }
    }

    private static string PhaseName(ContactCallbacks want) => want switch
    {
        ContactCallbacks.Begin => nameof(Component.OnContactBegin),
        ContactCallbacks.Stay => nameof(Component.OnContactStay),
        ContactCallbacks.End => nameof(Component.OnContactEnd),
        ContactCallbacks.VolumeEnter => nameof(Component.OnVolumeEnter),
        ContactCallbacks.VolumeStay => nameof(Component.OnVolumeStay),
        _ => nameof(Component.OnVolumeExit),
    };

    /// <summary>
    /// Describes the pair as seen from self: the normal pushes self away from other, and the
    /// velocity is other's minus self's. If self falls at (0, -3, 0) onto something at rest, the
    /// relative velocity is (0, 3, 0).
    /// </summary>
    private Contact MakeRecord(Collider self, Collider other, in PairEvent e, bool sideB)
    {
        var st = e.State;
        var normal = sideB ? st.NormalB : -st.NormalB;
        // An ended touch carries no points and a zero normal, but keeps the relative velocity of
        // the last touching step.
        var count = e.Phase == PairPhase.End ? 0 : st.Count;
        Span<ContactPoint> points = stackalloc ContactPoint[4];
        for (var i = 0; i < count; i++)
            points[i] = new ContactPoint(st.Get(i), normal);
        var relative = sideB ? st.VelocityA - st.VelocityB : st.VelocityB - st.VelocityA;
        var n = count == 0 ? Vector3.Zero : normal;
        if (e.Phase != PairPhase.Stay)
            return new Contact(self, other, points[..count], n, relative);
        // Stay reuses one record per side, so a handler that holds on to it will see its contents
        // change on later steps. The side is part of the key because the two views have opposite
        // normals.
        if (stayRecords.TryGetValue((e.Key, sideB), out var kept))
        {
            kept.Refresh(points[..count], n, relative);
            return kept;
        }
        var made = new Contact(self, other, points[..count], n, relative);
        stayRecords[(e.Key, sideB)] = made;
        return made;
    }

    private enum PairPhase : byte
    {
        Begin,
        Stay,
        End,
    }

    private readonly record struct PairEvent(ulong Key, PairPhase Phase, PairState State) : IComparable<PairEvent>
    {
        public int CompareTo(PairEvent other) => Key.CompareTo(other.Key);
    }

    /// <summary>A touching pair as seen after a step; A has the lower collider id; NormalB pushes B away from A.</summary>
    private struct PairState
    {
        public Collider A;
        public Collider B;
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;
        public bool Trigger;
        /// <summary>
        /// Number of points in use, 0 to 4; it stays 0 for volumes.
        /// </summary>
        public int Count;
        public Vector3 P0;
        public Vector3 P1;
        public Vector3 P2;
        public Vector3 P3;
        public Vector3 NormalB;
        public Vector3 VelocityA;
        public Vector3 VelocityB;

        /// <summary>
        /// Once four points are stored, a further one overwrites P3 and Count stays at 4, which
        /// also bounds the four-element buffer in MakeRecord.
        /// </summary>
        public void Add(Vector3 p)
        {
            switch (Count)
            {
                case 0:
                    P0 = p;
                    break;
                case 1:
                    P1 = p;
                    break;
                case 2:
                    P2 = p;
                    break;
                default:
                    P3 = p;
                    break;
            }
            Count = Math.Min(Count + 1, 4);
        }

        /// <summary>
        /// Does not check the index: anything outside 0 to 2 returns P3, so callers must stay below
        /// Count.
        /// </summary>
        public readonly Vector3 Get(int i) => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };
    }
}
