using System.Reflection;

namespace OreExpress.Engine;

/// <summary>
/// A list of handlers that take one argument, as a scene wires them (level files name a target object and a
/// method) or code adds them. Invoking calls them in the order they were added; handlers whose component has
/// been destroyed are skipped, and a handler may add or remove handlers while the list is being invoked (the
/// change applies from the next invocation). Invoking allocates nothing.
/// </summary>
public sealed class EventList<T> : IEventList
{
    private readonly List<(Action<T> Handler, Component? Owner)> handlers = [];
    private int invoking;
    private List<(Action<T> Handler, Component? Owner)>? pending;

    public int Count => handlers.Count;

    public Type ArgumentType => typeof(T);

    /// <summary>Adds a handler; with an <paramref name="owner"/> it stops being called once that component is destroyed.</summary>
    public void Add(Action<T> handler, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Writable().Add((handler, owner));
    }

    /// <summary>Removes the first registration of <paramref name="handler"/>; false when it was not there.</summary>
    public bool Remove(Action<T> handler)
    {
        var list = Writable();
        var i = list.FindIndex(h => h.Handler == handler);
        if (i < 0)
            return false;
        list.RemoveAt(i);
        return true;
    }

    public void Clear() => Writable().Clear();

    public void Invoke(T argument)
    {
        invoking++;
        try
        {
            for (var i = 0; i < handlers.Count; i++)
            {
                var (handler, owner) = handlers[i];
                if (owner is { IsDestroyed: true })
                    continue;
                handler(argument);
            }
        }
        finally
        {
            if (--invoking == 0 && pending != null)
            {
                handlers.Clear();
                handlers.AddRange(pending);
                pending = null;
            }
        }
    }

    void IEventList.AddMethod(Component target, MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            var call = method.CreateDelegate<Action>(target);
            Add(_ => call(), target);
        }
        else
            Add(method.CreateDelegate<Action<T>>(target), target);
    }

    // Changes made while invoking go to a copy that replaces the list once the outermost invocation ends.
    private List<(Action<T> Handler, Component? Owner)> Writable()
    {
        if (invoking == 0)
            return handlers;
        return pending ??= [.. handlers];
    }
}
