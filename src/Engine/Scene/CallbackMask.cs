/*
 * Finds by reflection which per-frame callbacks a component type overrides, and caches the
 * resulting mask per type. Scene reads the mask to choose the lists a component joins, and each
 * CallbackList takes one flag as its kind.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace OreExpress.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so idle components cost nothing per frame.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Late = 4,
}

internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> cache = new();

    public static CallbackMask Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var mask = CallbackMask.None;
        if (Overrides(t, nameof(Component.OnFrame)))
            mask |= CallbackMask.Frame;
        if (Overrides(t, nameof(Component.OnPhysicsStep)))
            mask |= CallbackMask.Physics;
        if (Overrides(t, nameof(Component.OnLateFrame)))
            mask |= CallbackMask.Late;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(float)]);
        // The base-definition test rejects a method that merely hides Component's own with new;
        // the declaring-type test rejects the inherited empty body.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
