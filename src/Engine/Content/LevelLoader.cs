using System.Numerics;
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Resources;

namespace OreExpress.Engine.Content;

/// <summary>
/// Reads level files and builds them into a scene. Every object is spawned and posed first, then all field
/// overrides are applied, then the event wirings, then the tree is activated — so references between objects resolve in any order and
/// components see their final values when they are created. A file that cannot be read or applied raises one
/// <see cref="LevelFileException"/> naming the file and what is wrong.
/// </summary>
public static partial class LevelLoader
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static LevelFile Parse(string fileName, string json)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, ReadOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            throw new LevelFileException(fileName, $"not valid JSON{where}: {e.Message}", e);
        }
        if (level == null)
            throw new LevelFileException(fileName, "the file holds null");
        Validate(fileName, level);
        return level;
    }

    public static LevelFile Load(ResourceStore resources, string path)
    {
        string? text;
        try
        {
            text = resources.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, $"the file cannot be read ({e.Message})", e);
        }
        return Parse(path, text ?? throw new LevelFileException(path, "the file is missing"));
    }

    /// <summary>Reads a level file from disk (a tool's or an editor's copy; the game reads through its resources).</summary>
    public static LevelFile Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, $"the file cannot be read ({e.Message})", e);
        }
        return Parse(path, text);
    }

    /// <summary>A template that builds the level's objects under its root, for level sequences.</summary>
    public static Template ToTemplate(string fileName, LevelFile level, Action<GameObject>? decorate = null) =>
        new(string.IsNullOrEmpty(level.Name) ? Path.GetFileNameWithoutExtension(fileName) : level.Name, root =>
        {
            // The level is read when the template builds, not when it is made, so later changes to
            // the level object show up in the next build.
            Build(fileName, level, root);
            if (level.Walkable.Count > 0)
                root.AddComponent<LevelNavigation>(n =>
                {
                    n.polygons = ToPolygons(level);
                    n.agentRadius = level.AgentRadius;
                });
            // The decoration comes last, so it finds the level's objects and the navigation
            // component already on the root.
            decorate?.Invoke(root);
        });

    /// <summary>The level's walkable polygons as nav-mesh input.</summary>
    public static List<NavPolygon> ToPolygons(LevelFile level) =>
        [.. level.Walkable.Select(w => new NavPolygon(
            [.. w.Outer.Select(ToVector)],
            [.. w.Holes.Select(h => h.Select(ToVector).ToArray())],
            string.IsNullOrEmpty(w.Area) ? NavMesh.WalkableArea : w.Area))];

    /// <summary>
    /// The point must have at least three entries; Validate demands exactly three for a parsed
    /// level.
    /// </summary>
    private static Vector3 ToVector(float[] p) => new(p[0], p[1], p[2]);

    /// <summary>
    /// Spawns the level's objects under <paramref name="root"/>; overrides are applied before activation.
    /// <paramref name="built"/>, when given, receives each entry's object in the file's order (an editor's view).
    /// </summary>
    public static void Build(string fileName, LevelFile level, GameObject root, List<GameObject>? built = null)
    {
        var scene = root.Scene;
        var byId = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var made = new List<(LevelObject Entry, GameObject Object)>(level.Objects.Count);
        CheckTemplateCounts(fileName, level, scene.Templates);
        // Build everything inactive, so that no component is created before all overrides are in.
        var holder = scene.CreateObject("__level_build__");
        holder.SetActive(false);
        try
        {
            if (level.Root is { } rootEntry)
            {
                if (!scene.Templates.TryGet(rootEntry.Template, out var rootTemplate))
                    throw new LevelFileException(fileName, $"the root uses the unknown template \"{rootEntry.Template}\"");
                rootTemplate.Build(root);
                byId["root"] = root;
                made.Add((rootEntry, root));
            }
            for (var i = 0; i < level.Objects.Count; i++)
            {
                var entry = level.Objects[i];
                if (!scene.Templates.TryGet(entry.Template, out var template))
                    throw new LevelFileException(fileName, $"object {i + 1} uses the unknown template \"{entry.Template}\"");
                Transform parent;
                if (string.IsNullOrEmpty(entry.Parent))
                    parent = holder.Transform;
                else if (byId.TryGetValue(entry.Parent, out var p))
                    parent = p.Transform;
                else
                    throw new LevelFileException(fileName, $"object {i + 1} has the parent \"{entry.Parent}\", which is not an earlier object's id");
                var go = scene.Spawn(template, parent);
                if (!string.IsNullOrEmpty(entry.Name))
                    go.Name = entry.Name;
                if (entry.Position != null)
                    go.Transform.LocalPosition = new Vector3(entry.Position[0], entry.Position[1], entry.Position[2]);
                if (entry.Rotation != null)
                    go.Transform.LocalRotation = VectorMath.Euler(entry.Rotation[0], entry.Rotation[1], entry.Rotation[2]);
                if (entry.Scale != null)
                    go.Transform.LocalScale = new Vector3(entry.Scale[0], entry.Scale[1], entry.Scale[2]);
                if (!entry.Active)
                    go.SetActive(false);
                if (entry.Id != null)
                    byId[entry.Id] = go;
                made.Add((entry, go));
            }
            foreach (var (entry, go) in made)
            {
                foreach (var (key, value) in entry.Fields)
                {
                    try
                    {
                        FieldOverrides.Apply(go, key, value, id => byId.GetValueOrDefault(id));
                    }
                    catch (FormatException e)
                    {
                        throw new LevelFileException(fileName, $"object \"{entry.Id ?? entry.Template}\": {e.Message}", e);
                    }
                }
            }
            // Handlers go in after every field, so a wired list is the one the object keeps.
            foreach (var (entry, go) in made)
            {
                for (var i = 0; i < entry.Events.Count; i++)
                {
                    try
                    {
                        EventWirings.Apply(go, entry.Events[i], i + 1, id => byId.GetValueOrDefault(id));
                    }
                    catch (FormatException e)
                    {
                        throw new LevelFileException(fileName, $"object \"{entry.Id ?? entry.Template}\": {e.Message}", e);
                    }
                }
            }
            if (built != null)
            {
                foreach (var (entry, go) in made)
                {
                    if (entry != level.Root)
                        built.Add(go);
                }
            }
            // Move the built tree under the real root, keeping file order.
            while (holder.Transform.ChildCount > 0)
                holder.Transform.GetChild(0).SetParent(root.Transform);
        }
        finally
        {
            scene.DestroyNow(holder);
        }
        Log.Info($"Level \"{level.Name}\" built from {fileName}: {level.Objects.Count} objects");
    }

    // Before anything is spawned: ten thousand bushes took most of a minute and 1.5 GB to build.
    private static void CheckTemplateCounts(string file, LevelFile level, TemplateLibrary templates)
    {
        foreach (var group in level.Objects.GroupBy(o => o.Template, StringComparer.Ordinal))
        {
            var count = group.Count();
            if (templates.TryGet(group.Key, out var template) && count > template.MaxPerLevel)
                throw new LevelFileException(file, $"the level places {count} objects of the template \"{group.Key}\"; a level may place at most {template.MaxPerLevel}");
        }
    }

    private static void Validate(string file, LevelFile level)
    {
        if (level.Objects == null || level.Walkable == null)
            throw new LevelFileException(file, $"\"{(level.Objects == null ? "objects" : "walkable")}\" is null; a list is expected");
        if (level.Objects.Count > MaxObjects)
            throw new LevelFileException(file, $"the level holds {level.Objects.Count} objects; a level may hold at most {MaxObjects}");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (level.Root != null)
            CheckObject(file, "the root", level.Root);
        for (var i = 0; i < level.Objects.Count; i++)
        {
            var o = level.Objects[i] ?? throw new LevelFileException(file, $"object {i + 1} is null; an object is expected");
            var what = $"object {i + 1} ({(string.IsNullOrEmpty(o.Template) ? "no template" : o.Template)})";
            if (string.IsNullOrWhiteSpace(o.Template))
                throw new LevelFileException(file, $"{what} has no template");
            if (o.Id is "root" || (o.Id != null && !ids.Add(o.Id)))
                throw new LevelFileException(file, $"{what} repeats the id \"{o.Id}\"");
            CheckObject(file, what, o);
            for (var e = 0; e < o.Events.Count; e++)
            {
                var w = o.Events[e];
                var problem = w == null ? "is null"
                    : string.IsNullOrWhiteSpace(w.On) ? "names no event list (\"on\")"
                    : string.IsNullOrWhiteSpace(w.Call?.Ref) ? "names no target (\"call\": {\"ref\": \"id\"})"
                    : string.IsNullOrWhiteSpace(w.Method) ? "names no method (\"method\")"
                    : null;
                if (problem != null)
                    throw new LevelFileException(file, $"object \"{o.Id ?? o.Template}\": event wiring {e + 1} {problem}");
            }
        }
        if (!float.IsFinite(level.AgentRadius) || level.AgentRadius < 0)
            throw new LevelFileException(file, $"the agent radius {level.AgentRadius} is not a finite number of 0 or more");
        for (var i = 0; i < level.Walkable.Count; i++)
        {
            var w = level.Walkable[i] ?? throw new LevelFileException(file, $"walkable polygon {i + 1} is null; an object is expected");
            if (w.Outer == null || w.Holes == null || w.Holes.Any(h => h == null))
                throw new LevelFileException(file, $"walkable polygon {i + 1} has a null where a list of points is expected");
            if (w.Outer.Count < 3)
                throw new LevelFileException(file, $"walkable polygon {i + 1} has fewer than 3 points");
            foreach (var p in w.Outer.Concat(w.Holes.SelectMany(h => h)))
            {
                if (p is not { Length: 3 } || p.Any(v => !InWorld(v)))
                    throw new LevelFileException(file, $"walkable polygon {i + 1} has a point that is not 3 finite numbers within ±{WorldLimit} of the origin");
            }
        }
    }

    private static void CheckObject(string file, string what, LevelObject o)
    {
        if (o.Fields == null)
            throw new LevelFileException(file, $"{what} has \"fields\": null; an object is expected");
        if (o.Events == null)
            throw new LevelFileException(file, $"{what} has \"events\": null; a list is expected");
        CheckVector(file, what, "position", o.Position);
        CheckVector(file, what, "rotation", o.Rotation);
        CheckVector(file, what, "scale", o.Scale);
        // A zero or tiny scale gives a prop no volume to cut and a train hinge no axis; a negative one turns the
        // object inside out, which the physics and the cutter cannot take. Mirrors are modelled, not scaled.
        // A huge one puts bodies and their contacts beyond what the physics solver can hold finite.
        if (o.Scale != null && o.Scale.Any(x => x is < MinScale or > MaxScale))
            throw new LevelFileException(file, $"{what} has the scale [{string.Join(", ", o.Scale.Select(x => x.ToString(System.Globalization.CultureInfo.InvariantCulture)))}]; each part must be from {MinScale.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {MaxScale.ToString(System.Globalization.CultureInfo.InvariantCulture)} (zero, negative, tiny and huge scales cannot be built)");
    }

    /// <summary>The largest scale along any axis: thirty times the largest a shipped level uses.</summary>
    public const float MaxScale = 100f;

    /// <summary>The smallest scale along any axis a level may give an object: a centimetre of a one-metre prop.</summary>
    public const float MinScale = 0.01f;

    /// <summary>How many objects one level file may hold: ten times the busiest level, far below a minute-long build.</summary>
    public const int MaxObjects = 1_000;

    /// <summary>How far from the origin a level may place anything: the physics and the camera lose precision beyond it.</summary>
    public const float WorldLimit = 10_000f;

    /// <summary>
    /// The limit itself is allowed: -10000 passes and 10000.5 does not.
    /// </summary>
    private static bool InWorld(float v) => float.IsFinite(v) && MathF.Abs(v) <= WorldLimit;

    /// <summary>
    /// The name chooses the rule as well as the wording: 20000 is accepted as a rotation but
    /// refused as a position.
    /// </summary>
    private static void CheckVector(string file, string what, string name, float[]? v)
    {
        // A rotation is any finite angle; a position or a scale must stay within the world.
        if (v != null && (v.Length != 3 || v.Any(x => name == "rotation" ? !float.IsFinite(x) : !InWorld(x))))
            throw new LevelFileException(file, $"{what} has a {name} that is not 3 finite numbers{(name == "rotation" ? "" : $" within ±{WorldLimit}")}");
    }
}
