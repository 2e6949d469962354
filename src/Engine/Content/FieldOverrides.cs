/*
 * Turns a key such as "Arm/Hand:VirtualCamera.BlendTime" and a JSON value into one assignment on a
 * component. Apply splits the key, finds the component and member, and passes the member's type to
 * Convert, which wraps the recursive ConvertCore and gives its errors a common form. ConvertCore
 * handles scalars, engine types, collections and references, and builds other types member by
 * member with the same lookup rules as Apply. There is no shared state; the resolve lookup is
 * passed down so that references work at any depth.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Content;

/// <summary>
/// Sets component fields by name from JSON values, as an editor would. References ({"ref": "id"}) resolve
/// through the given lookup to an object, then to the component of the field's type on it or its children.
/// Only public fields and properties with a public setter are set: a component's run-time state (a timer, a
/// smoothing velocity, a count) is not public, and a file naming it is refused like one naming no member at all.
/// Errors say which field and why; nothing is half-applied to a field.
/// </summary>
internal static class FieldOverrides
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
    /// <summary>
    /// Used only by Missing to word its error; members found with these flags are not written.
    /// </summary>
    private const BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// The value replaces what the member held: a list is not appended to, and a record is not
    /// merged with the current one.
    /// </summary>
    public static void Apply(GameObject root, string key, JsonElement value, Func<string, GameObject?> resolve)
    {
        var target = root;
        var member = key;
        var colon = key.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            var path = key[..colon];
            target = root.Transform.Find(path)?.GameObject ?? throw new FormatException($"\"{key}\": no child \"{path}\"");
            member = key[(colon + 1)..];
        }
        // The last dot separates the member, so the type may include its namespace. A missing dot,
        // a leading one or a trailing one is refused, since both names are required.
        var dot = member.LastIndexOf('.');
        if (dot <= 0 || dot == member.Length - 1)
            throw new FormatException($"\"{key}\": expected \"ComponentType.field\"");
        var typeName = member[..dot];
        var fieldName = member[(dot + 1)..];
        var component = FindComponent(target, typeName) ?? throw new FormatException($"\"{key}\": no {typeName} on \"{target.Name}\"");
        var type = component.GetType();
        var field = FindField(type, fieldName);
        if (field != null)
        {
            // Conversion finishes before SetValue runs, so a value that cannot be read leaves the
            // field as it was.
            field.SetValue(component, Convert(value, field.FieldType, resolve, key));
            return;
        }
        var property = FindProperty(type, fieldName);
        if (property != null)
        {
            property.SetValue(component, Convert(value, property.PropertyType, resolve, key));
            return;
        }
        throw new FormatException($"\"{key}\": {Missing(type, fieldName)}");
    }

    /// <summary>
    /// Walks from the most derived type up, so a field that hides a base field of the same name is
    /// the one found.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (f is { IsLiteral: false })
                return f;
        }
        return null;
    }

    /// <summary>
    /// An init accessor counts as a public setter, but a private set does not: on VirtualCamera,
    /// BlendTime is accepted and State is refused. Indexers are left out because they need an index
    /// to be set.
    /// </summary>
    private static PropertyInfo? FindProperty(Type type, string name) =>
        type.GetProperty(name, Members) is { SetMethod.IsPublic: true } p && p.GetIndexParameters().Length == 0 ? p : null;

    /// <summary>Why <paramref name="name"/> cannot be set: a member that is there but not public, or none.</summary>
    private static string Missing(Type type, string name)
    {
        // Each type is asked for its own members because reflection on a derived type does not
        // return a base type's private ones. The public lookups catch properties that can be read
        // but have no public setter.
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetField(name, Hidden | BindingFlags.DeclaredOnly) != null || t.GetProperty(name, Hidden | BindingFlags.DeclaredOnly) != null
                || t.GetField(name, Members | BindingFlags.DeclaredOnly) != null || t.GetProperty(name, Members | BindingFlags.DeclaredOnly) != null)
                return $"{type.Name}.{name} is not public or not settable; a level file sets public fields and properties with a public setter only";
        }
        return $"{type.Name} has no field or settable property \"{name}\"";
    }

    /// <summary>
    /// Looks on this object alone, not its children; the key's path part is the way to reach a
    /// child. The first component whose class or base class bears the name wins.
    /// </summary>
    private static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
        {
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                    return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Wrong JSON kinds, unknown enum names and numbers out of range raise different exceptions,
    /// and all leave here as FormatException. Recursion goes through ConvertCore instead, so a
    /// nested failure is wrapped once, under the top-level key.
    /// </summary>
    public static object? Convert(JsonElement v, Type type, Func<string, GameObject?> resolve, string key)
    {
        try
        {
            return ConvertCore(v, type, resolve, key);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new FormatException($"\"{key}\": cannot read {Describe(v)} as {type.Name} ({e.Message})", e);
        }
    }

    /// <summary>
    /// The order of cases matters: strings, arrays, lists and components are classes too, so they
    /// must be handled before the general record case near the end.
    /// </summary>
    private static object? ConvertCore(JsonElement v, Type type, Func<string, GameObject?> resolve, string key)
    {
        // Only a nullable value type gets here with its wrapper; JSON null gives null, and other
        // values are read as the underlying type.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            return v.ValueKind == JsonValueKind.Null ? null : ConvertCore(v, nullable, resolve, key);
        if (type == typeof(float))
            return Finite(v.GetSingle());
        if (type == typeof(double))
            return Finite(v.GetDouble());
        if (type == typeof(int))
            return v.GetInt32();
        if (type == typeof(long))
            return v.GetInt64();
        if (type == typeof(bool))
            return v.GetBoolean();
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
        if (type.IsEnum)
        {
            // Names must match in case: "InOutSine" is read, "inoutsine" is refused.
            return v.ValueKind == JsonValueKind.Number
                ? Enum.ToObject(type, v.GetInt32())
                : Enum.Parse(type, v.GetString()!, ignoreCase: false);
        }
        if (type == typeof(Vector2))
        {
            var a = Floats(v, 2);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector3))
        {
            var a = Floats(v, 3);
            return new Vector3(a[0], a[1], a[2]);
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three angles for VectorMath.Euler; four quaternion
            // components fail the length check.
            var a = Floats(v, 3);
            return VectorMath.Euler(a[0], a[1], a[2]);
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(v.GetString(), out var c) ? c : throw new FormatException("expected \"#RRGGBB\" or \"#RRGGBBAA\"");
            // Passing -1 turns off the length check in Floats, as both 3 and 4 numbers are valid.
            // [1, 0.5, 0] becomes an opaque colour with alpha 1.
            var a = Floats(v, -1);
            return a.Length is 3 or 4 ? new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f) : throw new FormatException("expected 3 or 4 numbers");
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = v.EnumerateArray().Select(e => ConvertCore(e, element, resolve, key)).ToArray();
            // The array must have the real element type, since an object[] could not be assigned
            // to a field of, say, float[]. SetValue unboxes each item.
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in v.EnumerateArray())
                list.Add(ConvertCore(e, element, resolve, key));
            return list;
        }
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return Reference(v, type, resolve);
        if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
        {
            // A plain record: set its members by name.
            var record = Activator.CreateInstance(type)!;
            // Members the JSON leaves out keep the values of a new instance. For a struct, record
            // holds the boxed copy, so the reflective setters change that same box and the result
            // is kept.
            foreach (var member in v.EnumerateObject())
            {
                var f = FindField(type, member.Name);
                if (f != null)
                    f.SetValue(record, ConvertCore(member.Value, f.FieldType, resolve, key + "." + member.Name));
                else if (FindProperty(type, member.Name) is { } p)
                    p.SetValue(record, ConvertCore(member.Value, p.PropertyType, resolve, key + "." + member.Name));
                else
                    throw new FormatException(Missing(type, member.Name));
            }
            return record;
        }
        throw new FormatException($"fields of type {type.Name} cannot be set from a level file");
    }

    /// <summary>
    /// JSON null clears the reference, while an id that resolves to nothing is an error.
    /// </summary>
    private static object? Reference(JsonElement v, Type type, Func<string, GameObject?> resolve)
    {
        if (v.ValueKind == JsonValueKind.Null)
            return null;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var idElement))
            throw new FormatException("expected {\"ref\": \"id\"}");
        var id = idElement.GetString() ?? "";
        var go = resolve(id) ?? throw new FormatException($"no object with id \"{id}\"");
        // A path that is absent, null or empty leaves the object itself as the target.
        if (v.TryGetProperty("path", out var pathElement) && pathElement.GetString() is { Length: > 0 } path)
            go = go.Transform.Find(path)?.GameObject ?? throw new FormatException($"object \"{id}\" has no child \"{path}\"");
        if (type == typeof(GameObject))
            return go;
        if (type == typeof(Transform))
            return go.Transform;
        return FindByType(go, type) ?? throw new FormatException($"object \"{id}\" has no {type.Name}");
    }

    /// <summary>
    /// Unlike FindComponent, this searches descendants as well, inactive ones included, and matches
    /// by type, so a field typed as a base class accepts a derived component.
    /// </summary>
    private static Component? FindByType(GameObject go, Type type)
    {
        foreach (var c in go.GetComponentsInChildren<Component>(true))
        {
            if (type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    /// <summary>
    /// A negative count accepts any length. Each number is checked for being finite before it can
    /// enter a vector or colour.
    /// </summary>
    private static float[] Floats(JsonElement v, int count)
    {
        var a = v.EnumerateArray().Select(e => Finite(e.GetSingle())).ToArray();
        if (count >= 0 && a.Length != count)
            throw new FormatException($"expected {count} numbers");
        return a;
    }

    // A number beyond float range reads as infinity, which would spread through physics and drawing.
    private static float Finite(float x) => float.IsFinite(x) ? x : throw new FormatException("the number is beyond the range of a float");

    private static double Finite(double x) => double.IsFinite(x) ? x : throw new FormatException("the number is not finite");

    /// <summary>
    /// Strings and numbers are quoted as written so the author can find them in the file; other
    /// kinds show just their kind, such as "object" or "null", which keeps messages short.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
