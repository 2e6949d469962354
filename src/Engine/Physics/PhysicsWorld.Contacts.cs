using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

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

    private Dictionary<ulong, PairState> current = [];
    private Dictionary<ulong, PairState> previous = [];
    private readonly List<PairEvent> events = [];
    private readonly List<IDynamicTreeProxy> hits = [];
    // Stay records by pair and side, refreshed in place while the touch lasts; dropped at its end.
    private readonly Dictionary<(ulong Pair, bool SideB), Contact> stayRecords = [];
    private readonly Stack<Contact> freeRecords = new();
    private readonly Dictionary<ulong, ProbeMemo> probeMemos = [];
    private long probeStep;
    private int passiveLayers;
    private int widenedLayers;
    private int waitingVolumeLayers;

    private void CollectContacts()
    {
        current.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic)
                continue;
            foreach (var arb in rb.body!.Contacts)
                AddArbiter(arb);
        }
        SortProbers();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape == null)
                continue;
            if (c.attached is { IsKinematic: true } && !c.IsTrigger)
                Probe(c);
            else if (c.IsTrigger && !LeavesItsPairsToOthers(c))
                Probe(c);
        }
        SweepProbeMemos();
    }

    /// <summary>
    /// Which layers hold colliders that never probe (solid statics and solid dynamic bodies) and which hold volumes
    /// that must probe for those, so that a volume meeting only probers can leave its pairs to them: a creature's
    /// wide range volume, which touches only the train's layer, would otherwise sift through everything near it.
    /// </summary>
    private void SortProbers()
    {
        passiveLayers = 0;
        widenedLayers = 0;
        for (var i = 0; i < bodies.Count; i++)
            widenedLayers |= bodies[i].IncludeLayers;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape != null && !c.IsTrigger && c.attached is not { IsKinematic: true })
                passiveLayers |= 1 << c.filterLayer;
        }
        waitingVolumeLayers = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape != null && c.IsTrigger && !MeetsPassive(c))
                waitingVolumeLayers |= 1 << c.filterLayer;
        }
    }

    // Solid kinematics always probe, and so do volumes that may meet a passive collider; a volume whose every
    // possible partner is one of those is found by their probes, which give the same pairs (an overlap needs the
    // boxes to overlap, whichever side asks).
    private bool LeavesItsPairsToOthers(Collider volume) => !MeetsPassive(volume) && (Touchable(volume) & waitingVolumeLayers) == 0;

    private bool MeetsPassive(Collider c) => (Touchable(c) & passiveLayers) != 0 || (widenedLayers & (1 << c.filterLayer)) != 0;

    private int Touchable(Collider c) => Layers.CollisionMask(c.filterLayer) | (c.attached?.IncludeLayers ?? 0);

    private void AddArbiter(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            return;
        if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2))
            return;
        if (BodyOf(c1) != arb.Body1)
            (c1, c2) = (c2, c1);
        if (!Allowed(c1, c2))
            return;
        var heard = Listeners(c1) | Listeners(c2);
        if ((heard & ContactCallbacks.Solid) == 0)
            return;
        var key = PairKey(c1.id, c2.id);
        if (current.ContainsKey(key))
            return;
        // The solver's normal pushes body 2 away from body 1.
        var flip = c1.id > c2.id;
        var st = NewState(flip ? c2 : c1, flip ? c1 : c2, false, heard);
        var b1 = arb.Body1.Data.Position;
        var b2 = arb.Body2.Data.Position;
        Vector3 normal = default;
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

    /// <summary>
    /// Our own pass for what the solver does not report: volumes, and kinematic against non-dynamic. A pair whose
    /// shapes and poses are exactly those of the last step (a gate's resting bars, a volume around a sleeping piece)
    /// reuses that step's narrow-phase answer, which is what the test would give again.
    /// </summary>
    private void Probe(Collider c)
    {
        var shape = c.shape!;
        var bc = BodyOf(c)!;
        var staticSelf = bc.MotionType == MotionType.Static;
        var heardSelf = Listeners(c);
        hits.Clear();
        var box = shape.WorldBoundingBox;
        world.DynamicTree.Query(hits, box);
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i] is not RigidBodyShape os)
                continue;
            var bo = os.RigidBody;
            // Two statics never touch, and a solid kinematic's pairs with dynamic bodies are the solver's: both
            // are settled before the lookup of the other collider.
            if (bo == bc || (staticSelf && bo.MotionType == MotionType.Static))
                continue;
            if (!byShape.TryGetValue(os.ShapeId, out var o) || o == c)
                continue;
            var trigger = c.IsTrigger || o.IsTrigger;
            if (!trigger && (bc.MotionType == MotionType.Dynamic || bo.MotionType == MotionType.Dynamic))
                continue;
            if (!Allowed(c, o))
                continue;
            var heard = heardSelf | Listeners(o);
            if ((heard & (trigger ? ContactCallbacks.Volume : ContactCallbacks.Solid)) == 0)
                continue;
            var key = PairKey(c.id, o.id);
            if (current.ContainsKey(key))
                continue;
            var (a, b, sa, sb, ba, bb) = c.id < o.id ? (c, o, shape, os, bc, bo) : (o, c, os, shape, bo, bc);
            // A touch that goes on with nobody hearing it stay needs only a yes or no, not its point and normal.
            var detail = !trigger && ((heard & ContactCallbacks.Stay) != 0 || !previous.ContainsKey(key));
            if (!TestPair(key, a, b, sa, sb, ba, bb, trigger, detail, out var point, out var normal))
                continue;
            var st = NewState(a, b, trigger, heard);
            if (!trigger)
            {
                st.Add(point);
                st.NormalB = normal;
            }
            current[key] = st;
        }
        hits.Clear();
    }

    // The narrow phase of one probed pair, remembered with its exact inputs.
    // Without detail, two solids that overlap outright touch (the full test would find them at least that close)
    // and only the others take the full test, which also measures the skin between them.
    private bool TestPair(ulong key, Collider a, Collider b, RigidBodyShape sa, RigidBodyShape sb, JBody ba, JBody bb, bool trigger,
        bool detail, out Vector3 point, out Vector3 normal)
    {
        ref var memo = ref CollectionsMarshal.GetValueRefOrAddDefault(probeMemos, key, out var known);
        if (known && (memo.Detailed || !detail) && memo.Matches(a, b, sa, sb, ba, bb))
        {
            memo.Step = probeStep;
            point = memo.Point;
            normal = memo.Normal;
            return memo.Touching;
        }
        bool touching;
        var detailed = true;
        point = default;
        normal = default;
        if (trigger)
            touching = NarrowPhase.Overlap(sa, sb, ba.Data.Orientation, bb.Data.Orientation, ba.Data.Position, bb.Data.Position);
        else if (!detail && NarrowPhase.Overlap(sa, sb, ba.Data.Orientation, bb.Data.Orientation, ba.Data.Position, bb.Data.Position))
        {
            touching = true;
            detailed = false;
        }
        else
        {
            touching = NarrowPhase.Collision(sa, sb, ba.Data.Orientation, bb.Data.Orientation, ba.Data.Position, bb.Data.Position,
                out var pa, out var pb, out var n, out var penetration) && penetration >= -TouchSkin;
            if (touching)
            {
                point = ((Vector3)pa + pb) * 0.5f;
                // The normal points from A's deepest point towards B's side: it pushes B away from A.
                normal = n;
            }
        }
        memo = new ProbeMemo(a, b, sa, sb, ba, bb) { Step = probeStep, Touching = touching, Detailed = detailed, Point = point, Normal = normal };
        return touching;
    }

    // Drops what no probe asked for in the last steps, so removed shapes are let go.
    private void SweepProbeMemos()
    {
        probeStep++;
        if ((probeStep & 63) != 0)
            return;
        foreach (var (key, memo) in probeMemos)
        {
            if (memo.Step < probeStep - 2)
                probeMemos.Remove(key);
        }
    }

    private struct ProbeMemo(Collider a, Collider b, RigidBodyShape sa, RigidBodyShape sb, JBody ba, JBody bb)
    {
        private readonly RigidBodyShape shapeA = sa;
        private readonly RigidBodyShape shapeB = sb;
        private readonly int versionA = a.shapeVersion;
        private readonly int versionB = b.shapeVersion;
        private readonly JVector positionA = ba.Data.Position;
        private readonly JVector positionB = bb.Data.Position;
        private readonly JQuaternion orientationA = ba.Data.Orientation;
        private readonly JQuaternion orientationB = bb.Data.Orientation;
        public long Step;
        public bool Touching;
        public bool Detailed;
        public Vector3 Point;
        public Vector3 Normal;

        public readonly bool Matches(Collider a, Collider b, RigidBodyShape sa, RigidBodyShape sb, JBody ba, JBody bb) =>
            shapeA == sa && shapeB == sb && versionA == a.shapeVersion && versionB == b.shapeVersion
            && Same(positionA, ba.Data.Position) && Same(positionB, bb.Data.Position)
            && Same(orientationA, ba.Data.Orientation) && Same(orientationB, bb.Data.Orientation);

        // Bitwise, so a pose that merely compares equal (0 and -0) still counts as moved.
        private static bool Same(JVector x, JVector y) =>
            BitConverter.SingleToInt32Bits(x.X) == BitConverter.SingleToInt32Bits(y.X)
            && BitConverter.SingleToInt32Bits(x.Y) == BitConverter.SingleToInt32Bits(y.Y)
            && BitConverter.SingleToInt32Bits(x.Z) == BitConverter.SingleToInt32Bits(y.Z);

        private static bool Same(JQuaternion x, JQuaternion y) =>
            BitConverter.SingleToInt32Bits(x.X) == BitConverter.SingleToInt32Bits(y.X)
            && BitConverter.SingleToInt32Bits(x.Y) == BitConverter.SingleToInt32Bits(y.Y)
            && BitConverter.SingleToInt32Bits(x.Z) == BitConverter.SingleToInt32Bits(y.Z)
            && BitConverter.SingleToInt32Bits(x.W) == BitConverter.SingleToInt32Bits(y.W);
    }

    /// <summary>
    /// What the components of a collider's object and of its body's object listen to. A pair nobody on either side
    /// listens to is not followed at all, and an event nobody listens to is not dispatched: contacts between silent
    /// objects (pieces resting on the ground, a rock against a fence) cost no records and no deliveries.
    /// </summary>
    private static ContactCallbacks Listeners(Collider c)
    {
        var own = ContactCallbackMasks.Of(c.GameObject);
        var body = c.attached?.GameObject;
        return body == null || body == c.GameObject ? own : own | ContactCallbackMasks.Of(body);
    }

    private static PairState NewState(Collider a, Collider b, bool trigger, ContactCallbacks heard) => new()
    {
        Heard = heard,
        A = a,
        B = b,
        BodyObjectA = a.attached?.GameObject,
        BodyObjectB = b.attached?.GameObject,
        Trigger = trigger,
        VelocityA = a.attached?.body is { } ja ? ja.Velocity : Vector3.Zero,
        VelocityB = b.attached?.body is { } jb ? jb.Velocity : Vector3.Zero,
    };

    private void DispatchContacts()
    {
        events.Clear();
        foreach (var (key, st) in current)
        {
            var phase = previous.ContainsKey(key) ? PairPhase.Stay : PairPhase.Begin;
            if ((st.Heard & Callback(st.Trigger, phase)) != 0)
                events.Add(new PairEvent(key, phase, st));
        }
        foreach (var (key, st) in previous)
        {
            if (!current.ContainsKey(key))
            {
                // The stay records go with the touch even when nobody hears its end.
                if ((st.Heard & Callback(st.Trigger, PairPhase.End)) != 0)
                    events.Add(new PairEvent(key, PairPhase.End, st));
                else if ((st.Heard & ContactCallbacks.Stay) != 0)
                {
                    stayRecords.Remove((key, false));
                    stayRecords.Remove((key, true));
                }
            }
        }
        (previous, current) = (current, previous);
        if (events.Count == 0)
            return;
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
        // A begin or end record nobody kept serves the next event.
        if (record != null && e.Phase != PairPhase.Stay && !record.IsKept)
        {
            record.Release();
            freeRecords.Push(record);
        }
    }

    private static ContactCallbacks Callback(bool trigger, PairPhase phase) => (trigger, phase) switch
    {
        (false, PairPhase.Begin) => ContactCallbacks.Begin,
        (false, PairPhase.Stay) => ContactCallbacks.Stay,
        (false, _) => ContactCallbacks.End,
        (true, PairPhase.Begin) => ContactCallbacks.VolumeEnter,
        (true, PairPhase.Stay) => ContactCallbacks.VolumeStay,
        _ => ContactCallbacks.VolumeExit,
    };

    private void DeliverTo(GameObject receiver, Collider self, Collider other, in PairEvent e, bool sideB, ref Contact? record)
    {
        var want = Callback(e.State.Trigger, e.Phase);
        if ((ContactCallbackMasks.Of(receiver) & want) == 0)
            return;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsActiveAndEnabled || (ContactCallbackMasks.Of(comp) & want) == 0)
                continue;
            if (!e.State.Trigger)
                record ??= MakeRecord(self, other, e, sideB);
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

    private Contact MakeRecord(Collider self, Collider other, in PairEvent e, bool sideB)
    {
        var st = e.State;
        var normal = sideB ? st.NormalB : -st.NormalB;
        var count = e.Phase == PairPhase.End ? 0 : st.Count;
        Span<ContactPoint> points = stackalloc ContactPoint[4];
        for (var i = 0; i < count; i++)
            points[i] = new ContactPoint(st.Get(i), normal);
        var relative = sideB ? st.VelocityA - st.VelocityB : st.VelocityB - st.VelocityA;
        var n = count == 0 ? Vector3.Zero : normal;
        if (e.Phase != PairPhase.Stay)
        {
            if (!freeRecords.TryPop(out var free))
                return new Contact(self, other, points[..count], n, relative);
            free.Set(self, other, points[..count], n, relative);
            return free;
        }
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
        public ContactCallbacks Heard;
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
