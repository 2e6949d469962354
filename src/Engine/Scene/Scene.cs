using System.Runtime.ExceptionServices;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Routines;
using OreExpress.Engine.Storage;
using OreExpress.Engine.Time;
using OreExpress.Engine.Tweening;

namespace OreExpress.Engine;

/// <summary>
/// The world of objects and the frame loop that drives them. One <see cref="Tick"/> is one frame:
/// <list type="number">
/// <item>the clock advances and says how many fixed physics steps are owed;</item>
/// <item>pending asynchronous resource loads are polled and pending starts run;</item>
/// <item>for each owed step: pending starts, components' <see cref="Component.OnPhysicsStep"/>, then the systems
/// (the physics world steps and dispatches contacts);</item>
/// <item>pending starts, components' <see cref="Component.OnFrame"/>, routines, tweens, systems' frames;</item>
/// <item>components' <see cref="Component.OnLateFrame"/>, systems' late frames (cameras, layout);</item>
/// <item>objects destroyed with <see cref="Destroy(GameObject)"/> during the frame are destroyed;</item>
/// <item>a save of the store requested during the frame is written (<see cref="KeyValueStore.Flush"/>).</item>
/// </list>
/// The host draws after <see cref="Tick"/>. Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly CallbackList frameList = new(CallbackMask.Frame);
    private readonly CallbackList physicsList = new(CallbackMask.Physics);
    private readonly CallbackList lateList = new(CallbackMask.Late);
    private readonly List<Component> pendingStarts = [];
    private readonly List<Component> startBatch = [];
    private readonly List<object> pendingDestroys = [];
    private readonly List<ISceneSystem> systems = [];
    private ISceneSystem[] systemsInOrder = [];
    private bool systemsChanged;
    private bool ticking;

    public Scene(Clock? clock = null, int seed = 1)
    {
        Clock = clock ?? new Clock();
        Random = new GameRandom(seed);
        Tweens = new TweenRunner(this);
        RoutineRunner = new RoutineRunner(this);
    }

    public Clock Clock { get; }

    public GameRandom Random { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; set; } = new();

    public ScreenInfo Screen { get; set; } = new();

    public RenderSettings Rendering { get; set; } = new();

    public ResourceStore Resources { get; set; } = ResourceStore.Default;

    public KeyValueStore Store { get; set; } = KeyValueStore.InMemory();

    public TemplateLibrary Templates { get; } = new();

    /// <summary>A profiler told around every piece of a frame (bench harnesses); null in play.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>When set (tests), an exception thrown by a component is rethrown after it is logged.</summary>
    public bool RethrowExceptions { get; set; }

    internal RoutineRunner RoutineRunner { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    public IReadOnlyList<ISceneSystem> Systems => systems;

    /// <summary>Adds <paramref name="system"/> at its <see cref="ISceneSystem.Order"/>: after every system of a lower or equal order.</summary>
    public T AddSystem<T>(T system) where T : ISceneSystem
    {
        var at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order)
            at--;
        systems.Insert(at, system);
        systemsChanged = true;
        return system;
    }

    // A phase runs the systems there were when it began: one added meanwhile (created on first use by a contact
    // handler, say) has its place in the order and joins from the next phase, never running twice in one.
    private ISceneSystem[] SystemsNow()
    {
        if (systemsChanged)
        {
            systemsInOrder = [.. systems];
            systemsChanged = false;
        }
        return systemsInOrder;
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>Creates an empty object, active, under <paramref name="parent"/> (or at the root).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent == null)
            roots.Add(go);
        else
            go.Transform.SetParent(parent);
        go.UpdateActiveInHierarchy();
        return go;
    }

    /// <summary>Builds a template's tree under <paramref name="parent"/>; <paramref name="configure"/> runs before activation.</summary>
    public GameObject Spawn(Template template, Transform? parent = null, Action<GameObject>? configure = null)
    {
        var root = new GameObject(this, template.Name) { Staging = true };
        if (parent == null)
            roots.Add(root);
        else
            root.Transform.SetParent(parent);
        template.Build(root);
        configure?.Invoke(root);
        root.Staging = false;
        root.UpdateActiveInHierarchy();
        return root;
    }

    public GameObject Spawn(string templateName, Transform? parent = null, Action<GameObject>? configure = null) =>
        Spawn(Templates.Get(templateName), parent, configure);

    /// <summary>Destroys at the end of the current frame (or of the next one when called between frames).</summary>
    public void Destroy(GameObject gameObject)
    {
        if (!gameObject.IsDestroyed)
            pendingDestroys.Add(gameObject);
    }

    public void Destroy(Component component)
    {
        if (!component.IsDestroyed)
            pendingDestroys.Add(component);
    }

    /// <summary>Destroys at once: components are disabled, then told they are destroyed, children first disabled with their parent.</summary>
    public void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
            return;
        gameObject.IsDestroyed = true;
        gameObject.UpdateActiveInHierarchy();
        FinishDestroy(gameObject);
        var parent = gameObject.Transform.Parent;
        if (parent != null)
            parent.RemoveChildOnDestroy(gameObject.Transform);
        else
            roots.Remove(gameObject);
    }

    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.IsActiveAndEnabled)
            Disable(component);
        component.StopAllRoutines();
        component.IsDestroyed = true;
        RemoveFromLists(component);
        if (component.IsCreated)
            Invoke(component, static c => c.OnDestroyed(), nameof(Component.OnDestroyed));
        component.GameObject.DetachDestroyed(component);
    }

    /// <summary>First active object with this name, searched depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var found = Find(r, name);
            if (found != null)
                return found;
        }
        return null;

        static GameObject? Find(GameObject go, string name)
        {
            if (!go.ActiveInHierarchy)
                return null;
            if (go.Name == name)
                return go;
            foreach (var c in go.Transform.Children)
            {
                var f = Find(c.GameObject, name);
                if (f != null)
                    return f;
            }
            return null;
        }
    }

    public List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots)
            Collect(r, tag, list);
        return list;

        static void Collect(GameObject go, string tag, List<GameObject> list)
        {
            if (!go.ActiveInHierarchy)
                return;
            if (go.Tag == tag)
                list.Add(go);
            foreach (var c in go.Transform.Children)
                Collect(c.GameObject, tag, list);
        }
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null)
                return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
            r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time. See the class remarks for the order.</summary>
    public void Tick(double realSeconds)
    {
        if (ticking)
            throw new InvalidOperationException("Tick is not re-entrant");
        ticking = true;
        try
        {
            var steps = Clock.BeginFrame(realSeconds);
            Resources.Poll();
            Probe?.Begin(this, nameof(RunPendingStarts));
            RunPendingStarts();
            Probe?.End(this, nameof(RunPendingStarts));
            for (var s = 0; s < steps; s++)
            {
                RunPendingStarts();
                PhysicsStep(Clock.PhysicsStep);
            }
            RunPendingStarts();
            var dt = Clock.FrameDuration;
            RunPhase(frameList, nameof(Component.OnFrame), dt, static (c, dt) => c.OnFrame(dt));
            frameList.Compact();
            Probe?.Begin(RoutineRunner, "Update");
            RoutineRunner.Update();
            Probe?.End(RoutineRunner, "Update");
            Probe?.Begin(Tweens, "Update");
            Tweens.Update(dt, Clock.UnscaledFrameDuration);
            Probe?.End(Tweens, "Update");
            RunPhase(SystemsNow(), nameof(ISceneSystem.OnFrame), dt, static (s, dt) => s.OnFrame(dt));
            RunPhase(lateList, nameof(Component.OnLateFrame), dt, static (c, dt) => c.OnLateFrame(dt));
            lateList.Compact();
            RunPhase(SystemsNow(), nameof(ISceneSystem.OnLateFrame), dt, static (s, dt) => s.OnLateFrame(dt));
            Probe?.Begin(this, nameof(FlushDestroys));
            FlushDestroys();
            Probe?.End(this, nameof(FlushDestroys));
            // Saves asked for during the frame are written once, before the frame is shown.
            Store.Flush();
        }
        finally
        {
            ticking = false;
        }
    }

    private void PhysicsStep(float dt)
    {
        RunPhase(physicsList, nameof(Component.OnPhysicsStep), dt, static (c, dt) => c.OnPhysicsStep(dt));
        physicsList.Compact();
        RunPhase(SystemsNow(), nameof(ISceneSystem.OnPhysicsStep), dt, static (s, dt) => s.OnPhysicsStep(dt));
        Clock.CountPhysicsStep();
    }

    /// <summary>
    /// Runs one callback over its takers in order, each charged to the probe under the callback's name. Takers
    /// added during the pass run in it too (the count is read each time round); a removed component leaves a
    /// hole until its list is compacted. A taker's exception is reported against it and the rest still run — a
    /// scene system's too: a physics world that throws on every step (an object posed inside out) must cost a
    /// logged error, not the game.
    /// </summary>
    private void RunPhase<T>(IReadOnlyList<T?> takers, string callback, float dt, Action<T, float> call) where T : class
    {
        for (var i = 0; i < takers.Count; i++)
        {
            var taker = takers[i];
            if (taker == null)
                continue;
            Probe?.Begin(taker, callback);
            try
            {
                call(taker, dt);
            }
            catch (Exception e)
            {
                Report(taker, callback, e);
            }
            Probe?.End(taker, callback);
        }
    }

    /// <summary>Destroys what was queued with <see cref="Destroy(GameObject)"/>; hosts call it at the end of a frame.</summary>
    public void FlushDestroys()
    {
        // Destroying may queue more (OnDestroyed handlers); loop until the queue is empty.
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            switch (pendingDestroys[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
        pendingDestroys.Clear();
    }

    /// <summary>Logs an exception thrown by a component's callback; rethrows it under tests.</summary>
    public void Report(object source, string callback, Exception e)
    {
        Log.Exception(e, source is Component c ? $"{source.GetType().Name}.{callback} on '{c.GameObject?.Name}'" : $"{source.GetType().Name}.{callback}");
        if (RethrowExceptions)
            ExceptionDispatchInfo.Capture(e).Throw();
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
            roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void Activate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Invoke(c, static x => x.OnCreated(), nameof(Component.OnCreated));
        }
        RefreshComponent(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.IsActiveAndEnabled)
            Disable(c);
        c.StopAllRoutines();
    }

    internal void RefreshComponent(Component c)
    {
        var should = c.Enabled && c.IsCreated && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
        if (should && !c.IsActiveAndEnabled)
            Enable(c);
        else if (!should && c.IsActiveAndEnabled)
            Disable(c);
    }

    private void Enable(Component c)
    {
        c.IsActiveAndEnabled = true;
        Invoke(c, static x => x.OnEnabled(), nameof(Component.OnEnabled));
        if (!c.IsActiveAndEnabled)
            return; // switched off again by its own OnEnabled
        if (c.IsStarted)
            AddToLists(c);
        else if (!pendingStarts.Contains(c))
            pendingStarts.Add(c);
    }

    private void Disable(Component c)
    {
        c.IsActiveAndEnabled = false;
        RemoveFromLists(c);
        Invoke(c, static x => x.OnDisabled(), nameof(Component.OnDisabled));
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            // Starts may enable more components; those start in the same pass.
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                if (c.IsStarted || !c.IsActiveAndEnabled)
                    continue;
                c.IsStarted = true;
                Invoke(c, static x => x.OnStarted(), nameof(Component.OnStarted));
                if (c.IsActiveAndEnabled)
                    AddToLists(c);
            }
            startBatch.Clear();
        }
    }

    private void AddToLists(Component c)
    {
        var mask = CallbackMasks.Of(c.GetType());
        if ((mask & CallbackMask.Frame) != 0)
            frameList.Add(c);
        if ((mask & CallbackMask.Physics) != 0)
            physicsList.Add(c);
        if ((mask & CallbackMask.Late) != 0)
            lateList.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        frameList.Remove(c);
        physicsList.Remove(c);
        lateList.Remove(c);
    }

    private void FinishDestroy(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.StopAllRoutines();
            c.IsDestroyed = true;
            RemoveFromLists(c);
            if (c.IsCreated)
                Invoke(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            child.IsDestroyed = true;
            FinishDestroy(child);
        }
        for (var i = 0; i < systems.Count; i++)
            systems[i].OnObjectDestroyed(go);
    }

    private void Invoke(Component c, Action<Component> call, string name)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Report(c, name, e);
        }
    }
}
