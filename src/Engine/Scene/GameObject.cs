namespace OreExpress.Engine;

/// <summary>A node of the scene: a name, tag and layer, a <see cref="Transform"/>, and its components in order.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    // Which contact callbacks this object's components override (a ContactCallbacks mask); -1 until asked, and again
    // whenever a component comes or goes.
    internal int ContactListeners = -1;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0–31; physics and cameras filter by it.</summary>
    public int Layer
    {
        get;
        set => field = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0–31");
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>
    /// Scene.DestroyNow sets this before it calls UpdateActiveInHierarchy, so active components are
    /// disabled before they are told they are destroyed.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a template is being built; the subtree counts as inactive until spawning finishes.</summary>
    internal bool Staging { get; set; }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent only the flag changes: ActiveInHierarchy stays false, and no
    /// callback runs until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before <see cref="Component.OnCreated"/>.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        // The component's GameObject is still null here, so init can set fields but cannot reach
        // the scene or transform through the component.
        init?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for types without a parameterless constructor).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added");
        if (c.GameObject != null)
            throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.GameObject.Name}'");
        c.GameObject = this;
        components.Add(c);
        ContactListeners = -1;
        if (ActiveInHierarchy)
            Scene.Activate(c);
    }

    internal void DetachDestroyed(Component c)
    {
        components.Remove(c);
        ContactListeners = -1;
    }

    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent?.GameObject;
        // Reads the parent's stored value, so the parent must be updated first. With activeSelf
        // true under an inactive parent, the result is false.
        var now = activeSelf && !Staging && !IsDestroyed && (parent == null || parent.ActiveInHierarchy);
        // Children depend on this object only through ActiveInHierarchy, so an unchanged value
        // ends the walk here.
        if (now == ActiveInHierarchy)
            return;
        // Stored before the callbacks, since Scene.RefreshComponent tests it. A component added by
        // a callback during activation is therefore activated at once by Attach; the indexed loop
        // tolerates the longer list and reaches it again, where Activate does not repeat
        // OnCreated.
        ActiveInHierarchy = now;
        if (now)
        {
            // Parents before children, components in order: created then enabled.
            for (var i = 0; i < components.Count; i++)
                Scene.Activate(components[i]);
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
                Scene.Deactivate(components[i]);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.UpdateActiveInHierarchy();
    }

    public override string ToString() => Name;
}
