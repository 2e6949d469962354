using System.Text.Json;

namespace OreExpress.Engine.Content;

/// <summary>
/// A level as stored in assets/levels/*.json: the objects to spawn (template, pose, field overrides) and the
/// walkable polygons of its navigation mesh. Positions are [x, y, z]; rotations are Euler degrees [x, y, z].
/// </summary>
public sealed class LevelFile
{
    public string Name { get; set; } = "";

    /// <summary>
    /// The level root itself: its template builds components onto the root (no new object) and its fields are
    /// applied like any object's; references to it use the id "root".
    /// </summary>
    public LevelObject? Root { get; set; }

    public List<LevelObject> Objects { get; set; } = [];

    public List<WalkablePolygon> Walkable { get; set; } = [];

    /// <summary>
    /// How far the nav mesh keeps from the walkable polygons' edges and holes (the half-width of the widest agent,
    /// the train): the outline shrinks and the holes grow by it.
    /// </summary>
    public float AgentRadius { get; set; }
}

public sealed class LevelObject
{
    /// <summary>Optional id for parenting and for references from other objects' fields.</summary>
    public string? Id { get; set; }

    public string Template { get; set; } = "";

    /// <summary>The object's name; the template's name when empty.</summary>
    public string? Name { get; set; }

    /// <summary>Id of an object earlier in the file to spawn under; the level root when empty.</summary>
    public string? Parent { get; set; }

    public float[]? Position { get; set; }

    public float[]? Rotation { get; set; }

    public float[]? Scale { get; set; }

    public bool Active { get; set; } = true;

    /// <summary>
    /// Field overrides by "ComponentType.field" (or "Child/Path:ComponentType.field" for a descendant), as an editor
    /// would set them: numbers, booleans, strings, enums by name, vectors as arrays, colours as "#RRGGBB[AA]",
    /// references as {"ref": "id"} (or {"ref": "id", "path": "Child/Name"} for a descendant) and lists of those.
    /// </summary>
    public Dictionary<string, JsonElement> Fields { get; set; } = [];

    /// <summary>Handlers wired to the event lists of the object's components, applied after the field overrides.</summary>
    public List<EventWiring> Events { get; set; } = [];

    /// <summary>Sets a field override (see <see cref="LevelValue"/> for the values); for building a level in code.</summary>
    public LevelObject With(string key, JsonElement value)
    {
        Fields[key] = value;
        return this;
    }

    /// <summary>Wires <paramref name="method"/> of the object <paramref name="target"/> to the event list <paramref name="eventList"/>.</summary>
    public LevelObject On(string eventList, string target, string method, string? path = null)
    {
        Events.Add(new EventWiring { On = eventList, Call = new EventTarget { Ref = target, Path = path }, Method = method });
        return this;
    }
}

/// <summary>A walkable area: an outer boundary and holes, each a ring of [x, y, z] points.</summary>
public sealed class WalkablePolygon
{
    public string Area { get; set; } = "Walkable";

    public List<float[]> Outer { get; set; } = [];

    public List<List<float[]>> Holes { get; set; } = [];
}
