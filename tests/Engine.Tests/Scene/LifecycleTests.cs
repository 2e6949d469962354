/*
 * Checks when component callbacks run and how objects are found in a hierarchy, using a headless
 * host that advances one frame per Step. Recorder components write their callbacks into one list
 * shared by a test's objects, so the list shows the order across objects as well as within one. A
 * test builds objects, steps the host or switches them on and off, and compares the list with the
 * expected sequence, often clearing it first to look at one phase.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// Logs each callback as "id:callback". The list and id are set from outside, so several
    /// recorders can share one list.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; set; } = [];

        public string Id { get; set; } = "";

        public Action<Recorder>? DuringFrame { get; set; }

        protected override void OnCreated() => Calls.Add($"{Id}:created");
        protected override void OnEnabled() => Calls.Add($"{Id}:enabled");
        protected override void OnStarted() => Calls.Add($"{Id}:started");
        protected override void OnPhysicsStep(float dt) => Calls.Add($"{Id}:physics");

        protected override void OnFrame(float dt)
        {
            Calls.Add($"{Id}:frame");
            // Runs after the frame entry is written, so whatever the action causes is listed
            // behind that entry.
            DuringFrame?.Invoke(this);
        }

        protected override void OnLateFrame(float dt) => Calls.Add($"{Id}:late");
        protected override void OnDisabled() => Calls.Add($"{Id}:disabled");
        protected override void OnDestroyed() => Calls.Add($"{Id}:destroyed");
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame(float dt) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The expected sequences hold one physics entry per Step, so they depend on this frame length.
    /// </summary>
    private static (HeadlessHost Host, List<string> Calls) NewHost() => (new HeadlessHost(frameDuration: 0.02f), []);

    /// <summary>
    /// The fields are filled in the callback given to AddComponent, which runs before OnCreated.
    /// Set afterwards, they would be too late for the created and enabled entries.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> calls, string id, Action<Recorder>? duringFrame = null) =>
        go.AddComponent<Recorder>(r =>
        {
            r.Calls = calls;
            r.Id = id;
            r.DuringFrame = duringFrame;
        });

    [Fact]
    public void Callbacks_follow_the_documented_order_through_switching_off_and_destruction()
    {
        var (host, calls) = NewHost();
        var go = host.Scene.CreateObject("a");
        Add(go, calls, "a");
        // Creating and enabling happen inside AddComponent on an active object, before any Step.
        // Starting waits for the frame.
        Assert.Equal(["a:created", "a:enabled"], calls);

        host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:physics", "a:frame", "a:late"], calls);

        calls.Clear();
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();
        // The step taken while switched off adds nothing, and switching on again repeats enabled
        // but not created or started.
        Assert.Equal(["a:disabled", "a:enabled", "a:physics", "a:frame", "a:late"], calls);

        calls.Clear();
        host.Scene.DestroyNow(go);
        host.Step();
        Assert.Equal(["a:disabled", "a:destroyed"], calls);
    }

    [Fact]
    public void Components_on_inactive_objects_are_created_when_first_activated_and_children_follow_their_parent()
    {
        var (host, calls) = NewHost();
        var parent = host.Scene.CreateObject("parent");
        // The parent is off before the child exists, so the child's recorder has never been active
        // and even OnCreated is held back. The child's own flag stays on, which is why ActiveSelf
        // and ActiveInHierarchy differ below.
        parent.SetActive(false);
        var child = host.Scene.CreateObject("child", parent.Transform);
        Add(child, calls, "child");
        host.Step();
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["child:created", "child:enabled"], calls);
        parent.SetActive(false);
        Assert.Equal("child:disabled", calls[^1]);
    }

    [Fact]
    public void Objects_spawned_during_a_frame_start_before_their_first_frame_in_the_next()
    {
        var (host, calls) = NewHost();
        var template = new Template("spawned", root => Add(root, calls, "new"));
        // Limits the spawner to one spawn. Without it the second step would add another object and
        // its entries.
        var spawned = false;
        Add(host.Scene.CreateObject("spawner"), calls, "spawner", r =>
        {
            if (spawned)
                return;
            spawned = true;
            r.Scene.Spawn(template);
        });
        host.Step();
        // The new object is created and enabled within the spawner's frame callback, yet gets no
        // frame or late call in this step.
        Assert.Equal(["spawner:created", "spawner:enabled", "spawner:started", "spawner:physics", "spawner:frame", "new:created", "new:enabled", "spawner:late"], calls);

        calls.Clear();
        host.Step();
        // Starting comes ahead of physics. After that each phase visits both objects before the
        // next phase begins.
        Assert.Equal(["new:started", "spawner:physics", "new:physics", "spawner:frame", "new:frame", "spawner:late", "new:late"], calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_DestroyNow_skips_the_rest_of_it()
    {
        var (host, calls) = NewHost();
        // Declared first because the killer's action captures them, while the killer must be
        // created before its targets to run its frame ahead of theirs. Both are assigned before
        // the Step.
        GameObject? later = null, immediate = null;
        Add(host.Scene.CreateObject("killer"), calls, "killer", r =>
        {
            if (later != null)
                r.Scene.Destroy(later);
            if (immediate != null)
                r.Scene.DestroyNow(immediate);
        });
        later = host.Scene.CreateObject("later");
        Add(later, calls, "later");
        immediate = host.Scene.CreateObject("immediate");
        Add(immediate, calls, "immediate");
        host.Step();

        // Drops the creation, start and physics entries, leaving the part from the killer's frame
        // onwards.
        var frame = calls.SkipWhile(c => c != "killer:frame").ToList();
        // DestroyNow acts inside the killer's frame, so "immediate" gets no frame of its own.
        // "later" still has its frame and late calls and goes after them.
        Assert.Equal(["killer:frame", "immediate:disabled", "immediate:destroyed", "later:frame", "killer:late", "later:late", "later:disabled", "later:destroyed"], frame);
        Assert.True(later.IsDestroyed);
        Assert.Single(host.Scene.Roots);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_type_and_the_others_still_run()
    {
        var (host, calls) = NewHost();
        // With rethrowing off, the exception becomes a log entry and the step carries on to the
        // object created after the failing one.
        host.Scene.RethrowExceptions = false;
        host.Scene.CreateObject("bad").AddComponent<Thrower>();
        Add(host.Scene.CreateObject("good"), calls, "good");
        using var log = Log.Capture();
        host.Step();
        Assert.Contains("good:frame", calls);
        var entry = Assert.Single(log.AtLeast(LogLevel.Exception));
        Assert.Contains("Thrower.OnFrame", entry.Context?.ToString());
        Assert.NotEmpty(entry.StackTrace);

        host.Scene.RethrowExceptions = true;
        // With rethrowing on, the same exception leaves Step and reaches the caller.
        Assert.Throws<InvalidOperationException>(host.Step);
    }

    [Fact]
    public void Lookups_search_children_in_hierarchy_order_inactive_ones_on_request_and_parents_nearest_first()
    {
        var (host, calls) = NewHost();
        var root = host.Scene.CreateObject("root");
        var a = host.Scene.CreateObject("a", root.Transform);
        var b = host.Scene.CreateObject("b", root.Transform);
        var a1 = host.Scene.CreateObject("a1", a.Transform);
        var ra1 = Add(a1, calls, "a1");
        var rb = Add(b, calls, "b");
        // Switching off "a" also makes its child a1 inactive, so the plain search passes over ra1
        // and finds rb.
        a.SetActive(false);

        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Same(ra1, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Depth first: everything under "a" comes before its sibling "b", although a1 was created
        // after "b".
        Assert.Equal([ra1, rb], root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Null(a1.GetComponentInParent<Thrower>());
        // The search upwards starts at the object itself and finds its component even though a1 is
        // inactive here.
        Assert.Same(ra1, a1.GetComponentInParent<Recorder>());
        // The path is relative to the root and leads through the inactive "a".
        Assert.Same(a1.Transform, root.Transform.Find("a/a1"));
    }
}
