/*
 * Finds out which contact callbacks a component overrides and keeps the answer as a bit mask at
 * three levels. An object's mask is the OR of its components' masks; a component takes its mask
 * from its type, and a type is inspected by reflection on a cache miss. Objects and components
 * store the mask as an int where a negative value means not yet asked, so 0 is a kept answer too.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace OreExpress.Engine.Physics;

/// <summary>Which contact callbacks a component type overrides, so contacts on silent objects cost no record.</summary>
[Flags]
internal enum ContactCallbacks
{
    None = 0,
    Begin = 1,
    Stay = 2,
    End = 4,
    VolumeEnter = 8,
    VolumeStay = 16,
    VolumeExit = 32,
    Solid = Begin | Stay | End,
    Volume = VolumeEnter | VolumeStay | VolumeExit,
}

internal static class ContactCallbackMasks
{
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> cache = new();

    /// <summary>The component's mask, kept on the component after the first lookup.</summary>
    public static ContactCallbacks Of(Component c)
    {
        if (c.ContactCallbackMask < 0)
            c.ContactCallbackMask = (int)Of(c.GetType());
        return (ContactCallbacks)c.ContactCallbackMask;
    }

    /// <summary>What the components of an object listen to, enabled or not; kept on the object until its components change.</summary>
    public static ContactCallbacks Of(GameObject go)
    {
        if (go.ContactListeners < 0)
        {
            var mask = ContactCallbacks.None;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                mask |= Of(components[i]);
            go.ContactListeners = (int)mask;
        }
        return (ContactCallbacks)go.ContactListeners;
    }

    /// <summary>
    /// Racing threads may both run the factory for a new type, but the result depends on the type
    /// alone. Overriding OnContactBegin and OnVolumeExit gives 1 | 32 = 33.
    /// </summary>
    public static ContactCallbacks Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var mask = ContactCallbacks.None;
        if (Overrides(t, nameof(Component.OnContactBegin), typeof(Contact)))
            mask |= ContactCallbacks.Begin;
        if (Overrides(t, nameof(Component.OnContactStay), typeof(Contact)))
            mask |= ContactCallbacks.Stay;
        if (Overrides(t, nameof(Component.OnContactEnd), typeof(Contact)))
            mask |= ContactCallbacks.End;
        if (Overrides(t, nameof(Component.OnVolumeEnter), typeof(Collider)))
            mask |= ContactCallbacks.VolumeEnter;
        if (Overrides(t, nameof(Component.OnVolumeStay), typeof(Collider)))
            mask |= ContactCallbacks.VolumeStay;
        if (Overrides(t, nameof(Component.OnVolumeExit), typeof(Collider)))
            mask |= ContactCallbacks.VolumeExit;
        return mask;
    });

    /// <summary>
    /// The lookup yields the most derived declaration, so an override inherited from an
    /// intermediate base class counts as well.
    /// </summary>
    private static bool Overrides(Type t, string name, Type arg)
    {
        // NonPublic is needed because the callbacks are protected internal.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
