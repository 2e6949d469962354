using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace OreExpress.Engine.Physics;

/// <summary>
/// The scene's rigid-body world over Jitter2. Each physics step (after the components' own steps) it takes over
/// transforms moved from outside, drives kinematic moves, steps the solver, writes poses back to the transforms,
/// then works out which collider pairs touch and dispatches begin / stay / end and volume enter / stay / exit on
/// the main thread in ascending order of the pair's collider ids (creation order), lower id's side first.
/// Contacts the solver does not make itself (kinematic against static or kinematic, trigger volumes) are found by
/// our own overlap pass. Everything here runs on the thread that ticks the scene; only the broad-phase filter runs
/// on solver threads, reading tables that change only between steps.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    public int Order => SystemOrder.Physics;

    private readonly World world;
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<ulong, Collider> byShape = [];
    private readonly HashSet<ulong> ignoredPairs = [];
    private readonly List<ShapeBuild> builds = [];
    private readonly List<Arbiter> arbiterScratch = [];
    private readonly List<Collider> waiting = [];
    private readonly List<Collider> adoptScratch = [];
    private readonly Stack<JBody> parked = new();
    private int nextColliderId = 1;
    private int layersVersion;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World { SubstepCount = 2, BroadPhaseFilter = new LayerFilter(this) };
        world.DynamicTree.Filter = PotentialPair;
        rayFilter = RayFilter;
    }

    /// <summary>The scene's world, added on first use with default settings.</summary>
    public static PhysicsWorld For(Scene scene) => scene.GetSystem<PhysicsWorld>() ?? scene.AddSystem(new PhysicsWorld(scene));

    public Scene Scene { get; }

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Repeatable results across runs and processes (slower); the headless host turns it on.</summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Step the solver on worker threads; pays off above a few hundred bodies.</summary>
    public bool MultiThreaded { get; set; }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Solver substeps per physics step; 2 keeps stacks from drifting.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Let bodies at rest sleep (on by default); sleeping pairs keep their contacts.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<RigidBody> Bodies => bodies;

    internal World Native => world;

    public void OnPhysicsStep(float dt)
    {
        var probe = Scene.Probe;
        PlaceWaiting();
        if (bodies.Count > 0)
        {
            probe?.Begin(this, nameof(SyncIn));
            SyncIn(dt);
            ConnectJoints();
            probe?.End(this, nameof(SyncIn));
            probe?.Begin(world, nameof(world.Step));
            world.Step(dt, MultiThreaded);
            probe?.End(world, nameof(world.Step));
            probe?.Begin(this, nameof(SyncOut));
            SyncOut();
            probe?.End(this, nameof(SyncOut));
        }
        else
            SyncStatics();
        probe?.Begin(this, nameof(CollectContacts));
        CollectContacts();
        probe?.End(this, nameof(CollectContacts));
        probe?.Begin(this, nameof(DispatchContacts));
        DispatchContacts();
        probe?.End(this, nameof(DispatchContacts));
    }

    /// <summary>Makes two colliders pass through each other (or touch again); contacts between them end.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(EnsureId(a), EnsureId(b));
        if (ignore ? !ignoredPairs.Add(key) : !ignoredPairs.Remove(key))
            return;
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        if (ba == null || bb == null)
            return;
        arbiterScratch.Clear();
        foreach (var arb in ba.Contacts)
        {
            if (arb.Body1 == bb || arb.Body2 == bb)
                arbiterScratch.Add(arb);
        }
        foreach (var arb in arbiterScratch)
            world.Remove(arb);
        arbiterScratch.Clear();
    }

    public bool IsIgnoringCollision(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairKey(a.id, b.id));

    public void Dispose() => world.Dispose();

    internal void AddCollider(Collider c)
    {
        if (c.world == this)
            return;
        c.world = this;
        EnsureId(c);
        c.filterLayer = c.GameObject.Layer;
        colliders.Add(c);
        var rb = FindBody(c);
        if (rb != null)
            Attach(c, rb);
        else if (BodyJoining(c))
            waiting.Add(c);
        else
            BuildStatic(c);
    }

    // An object switched on enables its collider before its body (a fragment taken from its pool): a static body
    // made for the collider would be dropped a moment later, when the body adopts the collider.
    private static bool BodyJoining(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb != null && rb.Enabled && !rb.IsDestroyed && !rb.IsActiveAndEnabled && rb.GameObject.ActiveInHierarchy)
                return true;
        }
        return false;
    }

    // Colliders left without a body (theirs switched off, or one that was joining never came) get the next body up
    // or a static one.
    private void PlaceWaiting()
    {
        if (waiting.Count == 0)
            return;
        foreach (var c in waiting)
        {
            if (c.world != this || c.attached != null || c.staticBody != null)
                continue;
            var rb = FindBody(c);
            if (rb != null)
                Attach(c, rb);
            else
                BuildStatic(c);
        }
        waiting.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this)
            return;
        Detach(c);
        colliders.Remove(c);
        c.world = null;
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.world == this)
            return;
        rb.world = this;
        var jb = TakeBody();
        jb.Tag = rb;
        rb.body = jb;
        rb.ApplyTo(jb);
        bodies.Add(rb);
        // Adopt the registered colliders whose nearest body is now this one.
        adoptScratch.Clear();
        rb.GameObject.GetComponentsInChildren(adoptScratch);
        foreach (var c in adoptScratch)
        {
            if (c.world == this && c.attached != rb && FindBody(c) == rb)
            {
                Detach(c);
                rb.colliders.Add(c);
                c.attached = rb;
            }
        }
        RebuildBody(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.world != this || rb.body == null)
            return;
        ReleaseJointsOf(rb);
        rb.RememberVelocities();
        foreach (var c in rb.colliders)
        {
            if (c.shape != null)
                byShape.Remove(c.shape.ShapeId);
            c.shape = null;
            c.attached = null;
        }
        Park(rb.body);
        rb.body = null;
        rb.shapesStale = false;
        rb.world = null;
        bodies.Remove(rb);
        // Colliders that stay in the scene fall back to a body further up, or become static, at the next step or
        // ray: most are switched off right after their body (an ore piece taken aboard), and a static made for
        // them now would be dropped unused.
        foreach (var c in rb.colliders)
        {
            if (!c.IsActiveAndEnabled || !c.GameObject.ActiveInHierarchy)
            {
                colliders.Remove(c);
                c.world = null;
                continue;
            }
            waiting.Add(c);
        }
        rb.colliders.Clear();
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.world != this)
            return;
        if (c.attached != null)
            RebuildBody(c.attached);
        else
            BuildStatic(c);
    }

    internal void OnBodyMotionChanged(RigidBody rb)
    {
        if (rb.body == null)
            return;
        rb.body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            rb.body.Velocity = default;
            rb.body.AngularVelocity = default;
        }
        RebuildBody(rb);
    }

    internal void OnBodyFilterChanged(RigidBody rb)
    {
        if (rb.body != null)
            RemoveArbiters(rb.body);
    }

    internal void OnColliderFilterChanged(Collider c)
    {
        var b = BodyOf(c);
        if (b != null)
            RemoveArbiters(b);
    }

    /// <summary>
    /// The broad phase's own filter, asked when two proxies' boxes begin to overlap: pairs with a trigger volume
    /// never reach the solver (our overlap pass finds them), so they are kept out of its potential pairs, where a
    /// large volume moving about would otherwise add and drop dozens each step.
    /// </summary>
    private bool PotentialPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b))
            return false;
        if (a is RigidBodyShape sa && byShape.TryGetValue(sa.ShapeId, out var ca) && ca.IsTrigger)
            return false;
        return b is not RigidBodyShape sb || !byShape.TryGetValue(sb.ShapeId, out var cb) || !cb.IsTrigger;
    }

    // A collider stopped or started being a volume: its potential pairs are sorted anew.
    private void RefreshPotentialPairs() => world.DynamicTree.Filter = PotentialPair;

    internal void OnTriggerChanged(Collider c)
    {
        OnColliderFilterChanged(c);
        RefreshPotentialPairs();
    }

    internal static JBody? BodyOf(Collider c) => c.attached?.body ?? c.staticBody;

    private int EnsureId(Collider c)
    {
        if (c.id == 0)
            c.id = nextColliderId++;
        return c.id;
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb != null && rb.world == this && rb.body != null)
                return rb;
        }
        return null;
    }

    private void Attach(Collider c, RigidBody rb)
    {
        rb.colliders.Add(c);
        c.attached = rb;
        RebuildBody(rb);
    }

    private void Detach(Collider c)
    {
        if (c.shape != null)
            byShape.Remove(c.shape.ShapeId);
        if (c.attached != null)
        {
            var rb = c.attached;
            rb.colliders.Remove(c);
            c.attached = null;
            c.shape = null;
            // An object switched off takes its colliders off before its body, which leaves the world next: its
            // shapes go with it, and rebuilding them for the moment between is wasted.
            if (rb.Enabled && rb.GameObject.ActiveInHierarchy)
                RebuildBody(rb);
            else
                rb.shapesStale = true;
        }
        else if (c.staticBody != null)
        {
            Park(c.staticBody);
            c.staticBody = null;
        }
        c.shape = null;
    }

    private void RemoveArbiters(JBody b)
    {
        arbiterScratch.Clear();
        foreach (var arb in b.Contacts)
            arbiterScratch.Add(arb);
        foreach (var arb in arbiterScratch)
            world.Remove(arb);
        arbiterScratch.Clear();
    }

    /// <summary>
    /// A Jitter body for a body or a static joining the world: one parked by an earlier leaver (a fragment, an ore
    /// piece, a moved static), set back to what a new one is, or a new one. Jitter's bodies and their contact sets
    /// are objects of their own, so a break's fragments re-entering the world would make them again every time.
    /// </summary>
    private JBody TakeBody()
    {
        if (!parked.TryPop(out var jb))
            return world.CreateRigidBody();
        jb.MotionType = MotionType.Dynamic;
        jb.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
        jb.Force = default;
        jb.Torque = default;
        jb.SetActivationState(true);
        return jb;
    }

    // A leaving body stays in Jitter's world without shapes, static, for the next one to join.
    private void Park(JBody jb)
    {
        if (jb.Constraints.Count > 0)
        {
            world.Remove(jb);
            return;
        }
        for (var i = jb.Shapes.Count - 1; i >= 0; i--)
            jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
        jb.Tag = null;
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = default;
            jb.AngularVelocity = default;
            jb.MotionType = MotionType.Static;
        }
        parked.Push(jb);
    }

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>Whether two colliders may touch: not the same body, not an ignored pair, then the bodies' masks, then the matrix.</summary>
    internal bool Allowed(Collider a, Collider b)
    {
        if (a.attached != null && a.attached == b.attached)
            return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.id, b.id)))
            return false;
        int la = a.filterLayer, lb = b.filterLayer;
        var ra = a.attached;
        var rb = b.attached;
        if ((ra != null && (ra.ExcludeLayers & (1 << lb)) != 0) || (rb != null && (rb.ExcludeLayers & (1 << la)) != 0))
            return false;
        if ((ra != null && (ra.IncludeLayers & (1 << lb)) != 0) || (rb != null && (rb.IncludeLayers & (1 << la)) != 0))
            return true;
        return Layers.Collides(la, lb);
    }

    /// <summary>Keeps the solver from pushing pairs that may not touch and from pushing trigger volumes at all.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return true;
            // Without a dynamic body the solver makes no contact of a pair anyway (our overlap pass does): it is
            // turned away before its narrow phase.
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic)
                return false;
            if (!owner.byShape.TryGetValue(sa.ShapeId, out var ca) || !owner.byShape.TryGetValue(sb.ShapeId, out var cb))
                return true;
            return !ca.IsTrigger && !cb.IsTrigger && owner.Allowed(ca, cb);
        }
    }
}
