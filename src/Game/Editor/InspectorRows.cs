using System.Numerics;
using System.Reflection;
using System.Text.Json;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Editor;

public enum RowKind
{
    Heading,
    Pose,
    Value,
    Reference,
    Events,
    Wiring,
    LevelProperty,
}

/// <summary>One line of the inspector: what it edits (<see cref="Key"/>, a field key or a pose name) and how it reads.</summary>
public sealed record InspectorRow(RowKind Kind, string Key, string Text, Type? Type = null, int Wiring = -1);

/// <summary>
/// The inspector's lines for one object: its id and pose, then every field a level file may set on its components
/// (public fields and settable properties of the kinds the loader reads), showing the file's override or the
/// template's value, then its event lists and their wirings.
/// </summary>
public static class InspectorRows
{
    public static readonly string[] PoseKeys = ["id", "position", "rotation", "scale"];

    /// <summary>With nothing selected: the level's own name and agent radius, then its root's fields.</summary>
    public static List<InspectorRow> ForLevel(LevelFile level, GameObject? root)
    {
        List<InspectorRow> rows =
        [
            new(RowKind.Heading, "", "Level (nothing selected)"),
            new(RowKind.LevelProperty, "name", $"name = \"{level.Name}\""),
            new(RowKind.LevelProperty, "agentRadius", $"agentRadius = {LevelValue.Format(level.AgentRadius)}"),
        ];
        if (level.Root is { } entry && root != null)
            rows.AddRange(Fields(entry, root));
        return rows;
    }

    public static List<InspectorRow> For(LevelObject entry, GameObject? instance)
    {
        var rows = new List<InspectorRow>
        {
            new(RowKind.Heading, "", $"{entry.Template}{(entry.Id != null ? $"  (id \"{entry.Id}\")" : "")}"),
            new(RowKind.Pose, "id", $"id = {entry.Id ?? "—"}"),
            new(RowKind.Pose, "position", $"position = {Vec(entry.Position, "0, 0, 0")}"),
            new(RowKind.Pose, "rotation", $"rotation = {Vec(entry.Rotation, "0, 0, 0")}"),
            new(RowKind.Pose, "scale", $"scale = {Vec(entry.Scale, "1, 1, 1")}"),
        };
        if (instance != null)
            rows.AddRange(Fields(entry, instance));
        return rows;
    }

    // The component fields, then the event lists, then the wirings the entry has.
    private static List<InspectorRow> Fields(LevelObject entry, GameObject instance)
    {
        var rows = new List<InspectorRow>();
        var events = new List<InspectorRow>();
        foreach (var c in instance.Components)
        {
            var type = c.GetType();
            foreach (var (name, memberType, value) in Settable(c))
            {
                var key = $"{type.Name}.{name}";
                if (typeof(IEventList).IsAssignableFrom(memberType))
                {
                    events.Add(new InspectorRow(RowKind.Events, name, $"+ {name} (click, then the target)", memberType));
                    continue;
                }
                var isRef = memberType == typeof(GameObject) || memberType == typeof(Transform) || typeof(Component).IsAssignableFrom(memberType);
                var shown = entry.Fields.TryGetValue(key, out var set) ? Json(set) : "(" + Describe(value) + ")";
                rows.Add(new InspectorRow(isRef ? RowKind.Reference : RowKind.Value, key, $"{key} = {shown}", memberType));
            }
        }
        rows.AddRange(events);
        for (var i = 0; i < entry.Events.Count; i++)
        {
            var e = entry.Events[i];
            rows.Add(new InspectorRow(RowKind.Wiring, e.On, $"  {e.On} → {e.Call?.Ref}{(e.Call?.Path != null ? "/" + e.Call.Path : "")}.{e.Method}  (Delete removes)", null, i));
        }
        return rows;
    }

    /// <summary>The public void methods an event can call on an object's components, as "Method" names.</summary>
    public static List<string> Methods(GameObject target) =>
    [
        .. target.GetComponentsInChildren<Component>(includeInactive: true)
            .SelectMany(c => c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(m => m.ReturnType == typeof(void) && !m.IsSpecialName && m.GetParameters().Length <= 1 && !m.Name.StartsWith("On", StringComparison.Ordinal))
            .Select(m => m.Name).Distinct().Order(StringComparer.Ordinal),
    ];

    private static IEnumerable<(string Name, Type Type, object? Value)> Settable(Component c)
    {
        var type = c.GetType();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (Supported(f.FieldType) && !f.IsInitOnly)
                yield return (f.Name, f.FieldType, f.GetValue(c));
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && Supported(p.PropertyType)
                && p.DeclaringType != typeof(Component) && p.Name != "Enabled")
                yield return (p.Name, p.PropertyType, p.GetValue(c));
        }
    }

    // Arrays and lists of what is readable are edited as their JSON text (an island's outline, a list of targets).
    private static bool Supported(Type t) =>
        (t.IsArray && Supported(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && Supported(t.GetGenericArguments()[0]))
        || t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(string) || t.IsEnum
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color)
        || t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || typeof(IEventList).IsAssignableFrom(t);

    public static string Json(JsonElement e)
    {
        // On one line, however the file indents it.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            e.WriteTo(writer);
        var text = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        return text.Length > 60 ? text[..57] + "…" : text;
    }

    private static string Describe(object? v) => v switch
    {
        null => "none",
        float f => LevelValue.Format(f),
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        Vector2 p => $"[{LevelValue.Format(p.X)}, {LevelValue.Format(p.Y)}]",
        Vector3 p => $"[{LevelValue.Format(p.X)}, {LevelValue.Format(p.Y)}, {LevelValue.Format(p.Z)}]",
        Color c => "\"" + c.ToHex() + "\"",
        Component comp => comp.GameObject.Name,
        GameObject go => go.Name,
        Transform tr => tr.GameObject.Name,
        System.Collections.ICollection list => $"{list.Count} items",
        _ => v.ToString() ?? "",
    };

    private static string Vec(float[]? v, string none) =>
        v == null ? none : string.Join(", ", v.Select(LevelValue.Format));
}
