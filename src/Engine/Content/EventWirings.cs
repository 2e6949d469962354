/*
 * Finds both ends of one wiring by reflection and joins them. Apply first locates the source's
 * event list, because its ArgumentType decides which handler overloads fit, then resolves the
 * receiving object and picks a component and method there. AddMethod comes last, so nothing is
 * bound until each lookup has succeeded. The class keeps no state, and names are compared
 * case-sensitively.
 */
using System.Reflection;

namespace OreExpress.Engine.Content;

/// <summary>Binds a level file's event wirings to handlers; every failure is a <see cref="FormatException"/> saying which wiring and why.</summary>
internal static class EventWirings
{
    // A level file wires public event lists only, as it sets public fields only.
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;

    public static void Apply(GameObject source, EventWiring wiring, int number, Func<string, GameObject?> resolve)
    {
        var what = $"event wiring {number} (\"{wiring.On}\")";
        var list = FindList(source, wiring.On, what);
        var id = wiring.Call?.Ref ?? "";
        var target = resolve(id) ?? throw new FormatException($"{what}: no object with id \"{id}\"");
        if (wiring.Call?.Path is { Length: > 0 } path)
            target = target.Transform.Find(path)?.GameObject ?? throw new FormatException($"{what}: object \"{id}\" has no child \"{path}\"");
        var (component, method) = FindMethod(target, wiring, list.ArgumentType)
            ?? throw new FormatException(
                $"{what}: no {(string.IsNullOrEmpty(wiring.Component) ? "component" : wiring.Component)} on \"{target.Name}\" has a public void method " +
                $"{wiring.Method}({list.ArgumentType.Name}) or {wiring.Method}()");
        list.AddMethod(component, method);
    }

    private static IEventList FindList(GameObject source, string on, string what)
    {
        var target = source;
        var member = on;
        // The colon is cut before a dot is looked for, so dots in a child path stay in the path:
        // "Arm/Hand:Door.opened" gives the path "Arm/Hand", then the type "Door" and the field
        // "opened".
        var colon = on.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            var path = on[..colon];
            target = source.Transform.Find(path)?.GameObject ?? throw new FormatException($"{what}: no child \"{path}\"");
            member = on[(colon + 1)..];
        }
        // Splitting at the last dot lets the type carry its namespace. Without a dot, the object's
        // components are tried in turn.
        var dot = member.LastIndexOf('.');
        var typeName = dot > 0 ? member[..dot] : null;
        var fieldName = dot > 0 ? member[(dot + 1)..] : member;
        foreach (var c in target.Components)
        {
            if (typeName != null && !IsNamed(c.GetType(), typeName))
                continue;
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                // Going one declaring type at a time, most derived first, passes over a same-named
                // field of another type and can still find a base's event list.
                if (t.GetField(fieldName, Fields | BindingFlags.DeclaredOnly) is { } f && typeof(IEventList).IsAssignableFrom(f.FieldType))
                    return f.GetValue(c) as IEventList ?? throw new FormatException($"{what}: {c.GetType().Name}.{fieldName} is null");
            }
        }
        throw new FormatException($"{what}: no component on \"{target.Name}\" has an event list \"{fieldName}\"");
    }

    private static (Component, MethodInfo)? FindMethod(GameObject target, EventWiring wiring, Type argument)
    {
        foreach (var c in target.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (!string.IsNullOrEmpty(wiring.Component) && !IsNamed(c.GetType(), wiring.Component))
                continue;
            // A fallback until the component's methods have all been seen, so an overload taking
            // the argument beats a parameterless one. Across components the earlier one wins, even
            // with just the parameterless form.
            MethodInfo? bare = null;
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != wiring.Method || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                    continue;
                var p = m.GetParameters();
                // A reference argument may go to a base-typed parameter, but a value type needs
                // the exact type: IsAssignableFrom also accepts object for an int, which would
                // mean boxing.
                if (p.Length == 1 && !p[0].ParameterType.IsByRef && p[0].ParameterType.IsAssignableFrom(argument)
                    && (p[0].ParameterType == argument || !argument.IsValueType))
                    return (c, m);
                if (p.Length == 0)
                    bare ??= m;
            }
            if (bare != null)
                return (c, bare);
        }
        return null;
    }

    /// <summary>
    /// Base classes count, so naming one also picks components derived from it; interface names do
    /// not match.
    /// </summary>
    private static bool IsNamed(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.Name == name || t.FullName == name)
                return true;
        }
        return false;
    }
}
