using System.Numerics;
using System.Text.Json;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Rendering;
using OreExpress.Game;

namespace OreExpress.Editor;

/// <summary>
/// The level as the editor shows it: built from the model by the loader, but still — every component is created
/// (so meshes are made) and then only the drawing ones and the look stay switched on, so nothing moves, plays or
/// reacts. A model that would not build (a reference to a deleted object) is shown without what is broken.
/// Keeps each entry's object for picking and live moves, and the nav mesh of the walkable polygons.
/// </summary>
public sealed class EditorPreview(Scene scene)
{
    private readonly List<GameObject> objects = [];
    // Bounds and "draws nothing" per entry, worked out once per build (the overlay asks every frame).
    private readonly List<(Bounds Box, bool Drawn)?> boxes = [];
    private GameObject? root;

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>The level root as built (its template's components, the Level's fields).</summary>
    public GameObject? Root => root;

    public NavMesh? Mesh { get; private set; }

    /// <summary>Why the last build had to leave something out; null when the whole level built.</summary>
    public string? Problem { get; private set; }

    public bool Visible
    {
        get => root?.ActiveSelf ?? false;
        set => root?.SetActive(value);
    }

    public void Rebuild(string path, LevelFile level)
    {
        Clear();
        root = scene.CreateObject("EditorPreview");
        root.SetActive(false);
        Problem = null;
        try
        {
            LevelLoader.Build(path, level, root, objects);
        }
        catch (LevelFileException e)
        {
            Problem = e.Message;
            objects.Clear();
            scene.DestroyNow(root);
            root = scene.CreateObject("EditorPreview");
            root.SetActive(false);
            BuildLoosely(path, level);
        }
        Still(root);
        root.SetActive(true);
        RebuildMesh(level);
    }

    /// <summary>Builds one entry again in place (an outline being dragged), keeping the others.</summary>
    public void RebuildOne(string path, LevelFile level, int index)
    {
        if (root == null || index >= objects.Count)
            return;
        var entry = level.Objects[index];
        var single = new LevelFile { Name = level.Name, Objects = [Loose(entry, [])] };
        var holder = scene.CreateObject("__preview_one__");
        holder.SetActive(false);
        var made = new List<GameObject>();
        try
        {
            LevelLoader.Build(path, single, holder, made);
        }
        catch (LevelFileException)
        {
            scene.DestroyNow(holder);
            return;
        }
        var old = objects[index];
        var fresh = made[0];
        Still(fresh);
        fresh.Transform.SetParent(old.Transform.Parent ?? root.Transform);
        fresh.Transform.SetSiblingIndex(old.Transform.GetSiblingIndex());
        scene.DestroyNow(old);
        scene.DestroyNow(holder);
        objects[index] = fresh;
        Moved(index);
    }

    public void RebuildMesh(LevelFile level)
    {
        try
        {
            Mesh = level.Walkable.Count > 0 ? NavMesh.Build(LevelLoader.ToPolygons(level), agentRadius: level.AgentRadius) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Editor: the walkable polygons make no nav mesh ({e.Message})");
            Mesh = null;
        }
        NavMeshSystem.For(scene).Mesh = Mesh;
    }

    public void Clear()
    {
        if (root != null)
            scene.DestroyNow(root);
        root = null;
        objects.Clear();
        boxes.Clear();
    }

    /// <summary>The world box of an entry's drawn parts; a one-metre box at its position when it draws nothing (cameras, the look).</summary>
    public Bounds BoundsOf(int index) => Box(index).Box;

    /// <summary>Whether the entry draws anything (a camera or the look does not).</summary>
    public bool Draws(int index) => Box(index).Drawn;

    /// <summary>An entry's object was moved: its box is worked out again.</summary>
    public void Moved(int index)
    {
        if (index < boxes.Count)
            boxes[index] = null;
    }

    private (Bounds Box, bool Drawn) Box(int index)
    {
        while (boxes.Count < objects.Count)
            boxes.Add(null);
        return boxes[index] ??= Measure(index);
    }

    private (Bounds, bool) Measure(int index)
    {
        var go = objects[index];
        Bounds? box = null;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null)
                continue;
            var b = r.WorldBounds;
            box = box is { } a ? a.Encapsulate(b) : b;
        }
        return (box ?? Bounds.FromCenterSize(go.Transform.Position + new Vector3(0, 0.5f, 0), Vector3.One), box != null);
    }

    // Everything that is not drawing (or the level's look) is switched off before the tree wakes.
    private static void Still(GameObject tree)
    {
        foreach (var c in tree.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var ns = c.GetType().Namespace ?? "";
            if (!ns.StartsWith("OreExpress.Engine.Rendering", StringComparison.Ordinal) && c is not (LevelLook or IslandShape))
                c.Enabled = false;
        }
    }

    // Without the fields, wirings and parents that point at nothing, so a half-made level still shows.
    private void BuildLoosely(string path, LevelFile level)
    {
        var ids = level.Objects.Where(o => o.Id != null).Select(o => o.Id!).ToHashSet(StringComparer.Ordinal);
        ids.Add("root");
        var loose = new LevelFile
        {
            Name = level.Name,
            Root = level.Root is { } r ? Loose(r, ids) : null,
            Objects = [.. level.Objects.Select(o => Loose(o, ids))],
        };
        try
        {
            LevelLoader.Build(path, loose, root!, objects);
        }
        catch (LevelFileException)
        {
            // Then the bare objects: templates and poses only.
            objects.Clear();
            scene.DestroyNow(root!);
            root = scene.CreateObject("EditorPreview");
            root.SetActive(false);
            foreach (var o in loose.Objects)
            {
                o.Fields.Clear();
                o.Events.Clear();
                o.Parent = null;
            }
            loose.Root = null;
            try
            {
                LevelLoader.Build(path, loose, root, objects);
            }
            catch (LevelFileException e)
            {
                Problem = e.Message;
            }
        }
    }

    private static LevelObject Loose(LevelObject o, HashSet<string> ids) => new()
    {
        Id = o.Id,
        Template = o.Template,
        Name = o.Name,
        Parent = o.Parent != null && ids.Contains(o.Parent) ? o.Parent : null,
        Position = o.Position,
        Rotation = o.Rotation,
        Scale = o.Scale,
        Active = o.Active,
        Fields = o.Fields.Where(f => References(f.Value).All(ids.Contains)).ToDictionary(f => f.Key, f => f.Value),
        Events = [.. o.Events.Where(e => e.Call != null && ids.Contains(e.Call.Ref))],
    };

    private static IEnumerable<string> References(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Object:
                if (v.TryGetProperty("ref", out var id) && id.ValueKind == JsonValueKind.String)
                    yield return id.GetString()!;
                foreach (var p in v.EnumerateObject())
                {
                    foreach (var r in References(p.Value))
                        yield return r;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in v.EnumerateArray())
                {
                    foreach (var r in References(item))
                        yield return r;
                }
                break;
        }
    }
}
