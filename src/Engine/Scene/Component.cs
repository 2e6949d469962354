using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Routines;
using OreExpress.Engine.Time;
using OreExpress.Engine.Tweening;

namespace OreExpress.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The scene calls, in this order and only on the main thread:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component is added to an object that is active in the hierarchy,
/// or else the first time its object becomes active (a template's components are created after the whole tree
/// is built and its field overrides are applied).</item>
/// <item><see cref="OnEnabled"/> each time it becomes active and enabled (right after <see cref="OnCreated"/> the first time).</item>
/// <item><see cref="OnStarted"/> once, before its first physics step or frame: at the next start point of the
/// frame loop after it was first enabled (the start of a frame or of its physics phase).</item>
/// <item>Every frame: <see cref="OnPhysicsStep"/> for each owed fixed step (then contacts), <see cref="OnFrame"/>,
/// routines, tweens, <see cref="OnLateFrame"/>.</item>
/// <item><see cref="OnDisabled"/> each time it stops being active and enabled (also before destruction);
/// routines it owns stop when its object is switched off.</item>
/// <item><see cref="OnDestroyed"/> once, if <see cref="OnCreated"/> ran; its routines stop and the tweens linked to
/// its object are killed.</item>
/// </list>
/// Only overridden callbacks cost anything per frame. An exception thrown by a callback is logged with the
/// component's type and the others still run; hosts under test rethrow it.
/// </summary>
public abstract partial class Component
{
    private bool enabled = true;
    internal List<Routine>? routines;
    internal int frameSlot = -1;
    internal int physicsSlot = -1;
    internal int lateSlot = -1;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public Clock Clock => GameObject.Scene.Clock;

    public TweenRunner Tweens => GameObject.Scene.Tweens;

    public GameRandom Random => GameObject.Scene.Random;

    public string Name => GameObject.Name;

    public bool IsCreated { get; internal set; }

    public bool IsStarted { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!IsDestroyed)
                GameObject.Scene.RefreshComponent(this);
        }
    }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    protected internal virtual void OnPhysicsStep(float dt)
    {
    }

    protected internal virtual void OnFrame(float dt)
    {
    }

    protected internal virtual void OnLateFrame(float dt)
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait, then after each frame's
    /// <see cref="OnFrame"/> calls until it ends, is stopped, or its owner is destroyed or switched off.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator body)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' is destroyed and cannot start a routine");
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started: '{Name}' is inactive", this);
            return Routine.Finished;
        }
        var routine = new Routine(this, body);
        (routines ??= []).Add(routine);
        Scene.RoutineRunner.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null)
            return;
        for (var i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    public override string ToString() => GameObject == null ? GetType().Name : $"{GetType().Name} on '{GameObject.Name}'";
}
