using System.Globalization;
using System.Text;
using System.Text.Json;

namespace OreExpress.Engine.Content;

/// <summary>
/// Field values for a <see cref="LevelObject"/> built in code, in the form a level file holds them: numbers,
/// strings, colours as "#RRGGBB", references as {"ref": "id"}, and arrays of those.
/// </summary>
public static class LevelValue
{
    /// <summary>A float as its shortest text that reads back to the same float (0.95f is "0.95", not 0.949999988).</summary>
    public static JsonElement Number(float value) => Parse(Format(value));

    public static JsonElement Number(double value) => Parse(Format(value));

    public static JsonElement Number(int value) => Parse(value.ToString(CultureInfo.InvariantCulture));

    public static JsonElement Text(string value) => JsonSerializer.SerializeToElement(value);

    public static JsonElement Bool(bool value) => Parse(value ? "true" : "false");

    /// <summary>A reference to the object with <paramref name="id"/> ("root" for the level root), or to its descendant at <paramref name="path"/>.</summary>
    public static JsonElement Ref(string id, string? path = null) =>
        path == null ? Parse($"{{\"ref\": {Quote(id)}}}") : Parse($"{{\"ref\": {Quote(id)}, \"path\": {Quote(path)}}}");

    public static JsonElement Array(IEnumerable<JsonElement> items)
    {
        var text = new StringBuilder("[");
        foreach (var item in items)
            text.Append(text.Length > 1 ? "," : "").Append(item.GetRawText());
        return Parse(text.Append(']').ToString());
    }

    /// <summary>Points in the plane, such as an island's outline: [[x, z], ...].</summary>
    public static JsonElement Points(IEnumerable<(double X, double Z)> points) =>
        Array(points.Select(p => Array([Number(p.X), Number(p.Z)])));

    /// <summary>The shortest text that reads back as <paramref name="value"/>.</summary>
    public static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Quote(string s) => JsonSerializer.Serialize(s);

    private static JsonElement Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.Clone();
    }
}
