using System.Numerics;
using System.Text.Json;
using OreExpress.Engine.Content;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Editing;

/// <summary>Which ring of a level a point handle belongs to: a walkable polygon's outer ring or one of its holes, or an object's outline field.</summary>
public readonly record struct ShapeRef(ShapeKind Kind, int Index, int Hole = -1)
{
    public static ShapeRef Walkable(int polygon, int hole = -1) => new(ShapeKind.Walkable, polygon, hole);

    public static ShapeRef Outline(int objectIndex) => new(ShapeKind.Outline, objectIndex);
}

public enum ShapeKind
{
    Walkable,
    Outline,
}

/// <summary>
/// A level being edited: the <see cref="LevelFile"/> model, the selected objects and every change as a step that
/// can be undone and redone, without limit. Each step keeps the level's written form from before it, so an undo
/// gives back exactly the model that was (the writer's form reads back to the same bytes). Changes made while a
/// gesture is open (a drag) become one step when it closes.
/// </summary>
public sealed class LevelDocument
{
    private readonly List<Step> undo = [];
    private readonly List<Step> redo = [];
    private readonly List<int> selection = [];
    private string savedText;
    private Step? gesture;

    public LevelDocument(string path, LevelFile level, string? outlineField = null)
    {
        Path = path;
        Level = level;
        OutlineField = outlineField;
        savedText = LevelWriter.Write(level);
    }

    /// <summary>Where the level is saved.</summary>
    public string Path { get; }

    public LevelFile Level { get; private set; }

    /// <summary>The field holding an object's ground outline as [[x, z], ...] in the object's own space (an island's).</summary>
    public string? OutlineField { get; }

    /// <summary>Indexes into the level's objects; the first is the one the inspector shows.</summary>
    public IReadOnlyList<int> Selection => selection;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public string? UndoLabel => undo.Count > 0 ? undo[^1].Label : null;

    private bool? dirty;

    /// <summary>Changed since it was opened or last saved (worked out once per change).</summary>
    public bool Dirty => dirty ??= LevelWriter.Write(Level) != savedText;

    /// <summary>Counts the changes of the model and the selection, so views redraw only when it moves on.</summary>
    public int Version { get; private set; }

    private void Touched()
    {
        dirty = null;
        Version++;
    }

    /// <summary>Raised after every change of the model (not of the selection alone); the view rebuilds from it.</summary>
    public event Action? Changed;

    /// <summary>Raised while a gesture changes the model, for views that follow it live (the nav mesh under a dragged point).</summary>
    public event Action? Moving;

    private sealed record Step(string Label, string Before, int[] SelectionBefore)
    {
        public string After { get; set; } = "";

        public int[] SelectionAfter { get; set; } = [];
    }

    // ---- Selection

    public void Select(int index, bool add = false)
    {
        if (index < 0 || index >= Level.Objects.Count)
            return;
        Version++;
        if (!add)
            selection.Clear();
        if (add && selection.Contains(index))
            selection.Remove(index);
        else if (!selection.Contains(index))
            selection.Add(index);
    }

    public void SelectNone()
    {
        selection.Clear();
        Version++;
    }

    /// <summary>
    /// Picks among the objects stacked under the cursor (nearest first): a click on the same stack as the last one
    /// moves to the next object in it, so each can be reached; with <paramref name="add"/> the nearest not yet
    /// selected one joins the selection.
    /// </summary>
    public void Pick(IReadOnlyList<int> stack, bool add)
    {
        if (stack.Count == 0)
        {
            if (!add)
                SelectNone();
            return;
        }
        if (add)
        {
            var next = stack.FirstOrDefault(i => !selection.Contains(i), stack[0]);
            Select(next, add: true);
            return;
        }
        var current = selection.Count == 1 ? stack.ToList().IndexOf(selection[0]) : -1;
        Select(stack[(current + 1) % stack.Count]);
    }

    // ---- Object operations

    /// <summary>Moves the selection on the ground by <paramref name="delta"/>; with a grid, the first selected object lands on it and the rest keep their offsets.</summary>
    public void Move(Vector3 delta, float grid)
    {
        if (selection.Count == 0)
            return;
        var first = PositionOf(Level.Objects[selection[0]]);
        var target = first + delta;
        if (grid > 0)
            target = new Vector3(MathF.Round(target.X / grid) * grid, target.Y, MathF.Round(target.Z / grid) * grid);
        var shift = target - first;
        if (shift == Vector3.Zero)
            return;
        Change("Move", level =>
        {
            foreach (var i in selection)
            {
                var p = PositionOf(level.Objects[i]) + shift;
                level.Objects[i].Position = [Round(p.X), Round(p.Y), Round(p.Z)];
            }
        });
    }

    /// <summary>Turns the selection about the vertical by <paramref name="degrees"/>, each about its own position.</summary>
    public void Rotate(float degrees)
    {
        if (selection.Count == 0)
            return;
        Change("Rotate", level =>
        {
            foreach (var i in selection)
            {
                var o = level.Objects[i];
                var r = o.Rotation ?? [0, 0, 0];
                var yaw = (r[1] + degrees) % 360f;
                if (yaw < 0)
                    yaw += 360f;
                o.Rotation = [r[0], Round(yaw), r[2]];
            }
        });
    }

    /// <summary>Scales the selection by <paramref name="factor"/> on every axis.</summary>
    public void Scale(float factor)
    {
        if (selection.Count == 0 || !(factor > 0) || !float.IsFinite(factor))
            return;
        Change("Scale", level =>
        {
            foreach (var i in selection)
            {
                var o = level.Objects[i];
                var s = o.Scale ?? [1, 1, 1];
                o.Scale = [Round(s[0] * factor), Round(s[1] * factor), Round(s[2] * factor)];
            }
        });
    }

    /// <summary>Removes the selection and what is parented under it.</summary>
    public void Delete()
    {
        if (selection.Count == 0)
            return;
        Change("Delete", level =>
        {
            var gone = new HashSet<LevelObject>(selection.Select(i => level.Objects[i]));
            // Children go with their parents, however deep.
            bool grew;
            do
            {
                var ids = gone.Where(o => o.Id != null).Select(o => o.Id!).ToHashSet(StringComparer.Ordinal);
                grew = false;
                foreach (var o in level.Objects)
                {
                    if (o.Parent != null && ids.Contains(o.Parent) && gone.Add(o))
                        grew = true;
                }
            }
            while (grew);
            level.Objects.RemoveAll(gone.Contains);
            selection.Clear();
        });
    }

    /// <summary>Copies the selection beside itself (one grid step east); copies get ids of their own and are selected.</summary>
    public void Duplicate(float offset = 2f)
    {
        if (selection.Count == 0)
            return;
        Change("Duplicate", level =>
        {
            var copies = new List<int>();
            foreach (var i in selection.Order().ToList())
            {
                var copy = Copy(level.Objects[i]);
                if (copy.Id != null)
                    copy.Id = FreeId(level, copy.Id);
                var p = PositionOf(copy);
                copy.Position = [Round(p.X + offset), p.Y, p.Z];
                level.Objects.Add(copy);
                copies.Add(level.Objects.Count - 1);
            }
            selection.Clear();
            selection.AddRange(copies);
        });
    }

    /// <summary>
    /// Adds an object of <paramref name="template"/> at <paramref name="position"/> and selects it;
    /// <paramref name="setup"/> gives it what such an object starts with (in the same step).
    /// </summary>
    public int Place(string template, Vector3 position, Action<LevelFile, LevelObject>? setup = null)
    {
        Change("Place " + template, level =>
        {
            var placed = new LevelObject { Template = template, Position = [Round(position.X), Round(position.Y), Round(position.Z)] };
            setup?.Invoke(level, placed);
            level.Objects.Add(placed);
            selection.Clear();
            selection.Add(level.Objects.Count - 1);
        });
        return Level.Objects.Count - 1;
    }

    /// <summary>
    /// Sets (or, with null, removes) a field override after <paramref name="check"/> has accepted the level with it;
    /// a refusal leaves the model as it was and returns the check's message.
    /// </summary>
    public string? SetField(int index, string key, JsonElement? value, Func<LevelFile, string?> check) =>
        Checked($"Set {key}", level =>
        {
            if (value is { } v)
                Entry(level, index).Fields[key] = v.Clone();
            else
                Entry(level, index).Fields.Remove(key);
        }, check);

    /// <summary>Changes the object's own entry (pose, id, name, active, wirings) after <paramref name="check"/> has accepted it.</summary>
    public string? EditObject(int index, string label, Action<LevelObject> edit, Func<LevelFile, string?> check) =>
        Checked(label, level => edit(Entry(level, index)), check);

    /// <summary>The level root's entry is <see cref="RootIndex"/> for the field edits.</summary>
    public const int RootIndex = -1;

    /// <summary>An object's entry by index, or the level root's for <see cref="RootIndex"/>.</summary>
    public static LevelObject Entry(LevelFile level, int index) =>
        index == RootIndex ? level.Root ?? throw new InvalidOperationException("the level has no root") : level.Objects[index];

    /// <summary>Changes the level after <paramref name="check"/> accepts the result; refused, nothing changes.</summary>
    public string? Checked(string label, Action<LevelFile> edit, Func<LevelFile, string?> check)
    {
        var trial = Clone(Level);
        edit(trial);
        // The loader's own reading of the file first: what it would refuse is refused here with its words.
        string? problem;
        try
        {
            trial = LevelLoader.Parse(Path, LevelWriter.Write(trial));
            problem = check(trial);
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
        }
        if (problem != null)
            return problem;
        Change(label, level => edit(level));
        return null;
    }

    // ---- Ground shapes

    /// <summary>Every ring the level has: the walkable polygons' outer rings and holes, then the objects' outlines.</summary>
    public IEnumerable<ShapeRef> Shapes()
    {
        for (var p = 0; p < Level.Walkable.Count; p++)
        {
            yield return ShapeRef.Walkable(p);
            for (var h = 0; h < Level.Walkable[p].Holes.Count; h++)
                yield return ShapeRef.Walkable(p, h);
        }
        if (OutlineField == null)
            yield break;
        for (var i = 0; i < Level.Objects.Count; i++)
        {
            if (Level.Objects[i].Fields.ContainsKey(OutlineField))
                yield return ShapeRef.Outline(i);
        }
    }

    /// <summary>A ring's points in the world's ground plane (x, z).</summary>
    public List<Vector2> Ring(ShapeRef shape) => Ring(Level, shape);

    private List<Vector2> Ring(LevelFile level, ShapeRef shape)
    {
        if (shape.Kind == ShapeKind.Walkable)
        {
            var w = level.Walkable[shape.Index];
            return [.. (shape.Hole < 0 ? w.Outer : w.Holes[shape.Hole]).Select(p => new Vector2(p[0], p[2]))];
        }
        var o = level.Objects[shape.Index];
        var (position, turn, scale) = Pose(o);
        var points = new List<Vector2>();
        if (o.Fields.TryGetValue(OutlineField!, out var field) && field.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in field.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
                    continue;
                var w = position + Vector3.Transform(new Vector3(p[0].GetSingle(), 0, p[1].GetSingle()) * scale, turn);
                points.Add(new Vector2(w.X, w.Z));
            }
        }
        return points;
    }

    /// <summary>Opens a gesture: the changes until <see cref="EndGesture"/> become one step.</summary>
    public void BeginGesture(string label)
    {
        EndGesture();
        gesture = new Step(label, LevelWriter.Write(Level), [.. selection]);
    }

    public void EndGesture()
    {
        if (gesture is not { } g)
            return;
        gesture = null;
        var now = LevelWriter.Write(Level);
        if (now == g.Before)
            return;
        g.After = now;
        g.SelectionAfter = [.. selection];
        undo.Add(g);
        redo.Clear();
        Touched();
        Changed?.Invoke();
    }

    /// <summary>
    /// Moves a ring's point; refused (false) where the ring would cross itself or a hole would leave its outer
    /// ring. Inside a gesture the change is live; outside one it is a step of its own.
    /// </summary>
    public bool MovePoint(ShapeRef shape, int point, Vector2 to) =>
        EditRing(shape, "Move point", ring => ring[point] = to);

    /// <summary>Inserts a point after <paramref name="after"/>.</summary>
    public bool InsertPoint(ShapeRef shape, int after, Vector2 at) =>
        EditRing(shape, "Insert point", ring => ring.Insert(after + 1, at));

    /// <summary>Deletes a point; a ring keeps at least three.</summary>
    public bool DeletePoint(ShapeRef shape, int point) =>
        EditRing(shape, "Delete point", ring =>
        {
            if (ring.Count > 3)
                ring.RemoveAt(point);
        });

    /// <summary>
    /// Replaces the walkable polygons with the outlines moved in by <paramref name="inset"/> and merged: a first
    /// nav mesh for islands just laid out, refined with the handles afterwards.
    /// </summary>
    public bool WalkableFromOutlines(float inset)
    {
        var rings = Shapes().Where(s => s.Kind == ShapeKind.Outline).Select(Ring).Where(r => r.Count >= 3).ToList();
        var merged = PolygonRings.InsetUnion(rings, inset);
        if (merged.Count == 0)
            return false;
        Change("Walkable from outlines", level =>
        {
            level.Walkable =
            [
                .. merged.Select(m => new WalkablePolygon
                {
                    Outer = [.. m.Outer.Select(p => new[] { p.X, 0f, p.Y })],
                    Holes = [.. m.Holes.Select(h => h.Select(p => new[] { p.X, 0f, p.Y }).ToList())],
                }),
            ];
        });
        return true;
    }

    private bool EditRing(ShapeRef shape, string label, Action<List<Vector2>> edit)
    {
        var ring = Ring(shape);
        edit(ring);
        if (!PolygonRings.IsSimple(ring))
            return false;
        if (shape.Kind == ShapeKind.Walkable)
        {
            var w = Level.Walkable[shape.Index];
            var others = shape.Hole < 0 ? w.Holes.Select(h => h.Select(p => new Vector2(p[0], p[2])).ToList()) : [];
            var outer = shape.Hole < 0 ? ring : [.. w.Outer.Select(p => new Vector2(p[0], p[2]))];
            if (shape.Hole >= 0 && !PolygonRings.Inside(ring, outer))
                return false;
            if (others.Any(h => !PolygonRings.Inside(h, ring)))
                return false;
        }
        Apply(label, level => WriteRing(level, shape, ring));
        return true;
    }

    private void WriteRing(LevelFile level, ShapeRef shape, List<Vector2> ring)
    {
        if (shape.Kind == ShapeKind.Walkable)
        {
            var w = level.Walkable[shape.Index];
            var y = w.Outer.Count > 0 ? w.Outer[0][1] : 0f;
            var points = ring.Select(p => new[] { Round(p.X), y, Round(p.Y) }).ToList();
            if (shape.Hole < 0)
                w.Outer = points;
            else
                w.Holes[shape.Hole] = points;
            return;
        }
        var o = level.Objects[shape.Index];
        var (position, turn, scale) = Pose(o);
        var back = Quaternion.Inverse(turn);
        o.Fields[OutlineField!] = LevelValue.Points(ring.Select(p =>
        {
            var local = Vector3.Transform(new Vector3(p.X, 0, p.Y) - position, back) / scale;
            return ((double)Round(local.X), (double)Round(local.Z));
        }));
    }

    // Inside a gesture a change is live (one step at the end); outside, it is a step now.
    private void Apply(string label, Action<LevelFile> edit)
    {
        if (gesture != null)
        {
            edit(Level);
            Touched();
            Moving?.Invoke();
        }
        else
            Change(label, edit);
    }

    // ---- Undo and redo

    public void Undo()
    {
        EndGesture();
        if (undo.Count == 0)
            return;
        var step = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        redo.Add(step);
        Restore(step.Before, step.SelectionBefore);
    }

    public void Redo()
    {
        EndGesture();
        if (redo.Count == 0)
            return;
        var step = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        undo.Add(step);
        Restore(step.After, step.SelectionAfter);
    }

    /// <summary>The file is now what is on disk (after a save, or a reload of an unchanged document).</summary>
    public void MarkSaved()
    {
        savedText = LevelWriter.Write(Level);
        Touched();
    }

    /// <summary>Takes a level read from disk as the new state, as one step that can be undone.</summary>
    public void Replace(LevelFile level, string label)
    {
        Change(label, current => Assign(current, level));
        selection.RemoveAll(i => i >= Level.Objects.Count);
    }

    private void Restore(string text, int[] selected)
    {
        Level = LevelLoader.Parse(Path, text);
        selection.Clear();
        selection.AddRange(selected.Where(i => i < Level.Objects.Count));
        Touched();
        Changed?.Invoke();
    }

    private void Change(string label, Action<LevelFile> edit)
    {
        if (gesture != null)
        {
            edit(Level);
            Touched();
            Moving?.Invoke();
            return;
        }
        var step = new Step(label, LevelWriter.Write(Level), [.. selection]);
        edit(Level);
        step.After = LevelWriter.Write(Level);
        Touched();
        if (step.After == step.Before)
            return;
        step.SelectionAfter = [.. selection];
        undo.Add(step);
        redo.Clear();
        Changed?.Invoke();
    }

    private static void Assign(LevelFile to, LevelFile from)
    {
        to.Name = from.Name;
        to.Root = from.Root;
        to.Objects = from.Objects;
        to.Walkable = from.Walkable;
        to.AgentRadius = from.AgentRadius;
    }

    // ---- Helpers

    public static Vector3 PositionOf(LevelObject o) => o.Position is { } p ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;

    // An outline is drawn in its object's space: turned and scaled with it (a stretched island is a causeway).
    private static (Vector3 Position, Quaternion Turn, Vector3 Scale) Pose(LevelObject o)
    {
        var r = o.Rotation ?? [0, 0, 0];
        var s = o.Scale is { } v && v[0] != 0 && v[2] != 0 ? new Vector3(v[0], 1, v[2]) : Vector3.One;
        return (PositionOf(o), VectorMath.Euler(r[0], r[1], r[2]), s);
    }

    public LevelFile Clone(LevelFile level) => LevelLoader.Parse(Path, LevelWriter.Write(level));

    private static LevelObject Copy(LevelObject o) => new()
    {
        Id = o.Id,
        Template = o.Template,
        Name = o.Name,
        Parent = o.Parent,
        Position = o.Position?.ToArray(),
        Rotation = o.Rotation?.ToArray(),
        Scale = o.Scale?.ToArray(),
        Active = o.Active,
        Fields = o.Fields.ToDictionary(f => f.Key, f => f.Value.Clone()),
        Events = [.. o.Events.Select(e => new EventWiring { On = e.On, Call = e.Call is { } c ? new EventTarget { Ref = c.Ref, Path = c.Path } : null, Method = e.Method, Component = e.Component })],
    };

    /// <summary>An id no object of the level has yet: <paramref name="wanted"/>, else it with the first free number.</summary>
    public static string FreeId(LevelFile level, string wanted)
    {
        var taken = level.Objects.Where(o => o.Id != null).Select(o => o.Id!).ToHashSet(StringComparer.Ordinal);
        taken.Add("root");
        if (!taken.Contains(wanted))
            return wanted;
        var stem = wanted.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        for (var n = 2; ; n++)
        {
            var id = stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(id))
                return id;
        }
    }

    // Poses and points keep two decimals, as the shipped levels do.
    private static float Round(float v) => MathF.Round(v * 100f) / 100f;
}
