/*
 * Checks the level document's edits, selection and undo by calling its operations directly, with
 * no input or editor session. Most tests load a shipped level through Shipped, apply operations,
 * then compare the model, often as the text LevelWriter gives, so that any stray change shows up.
 * The base class supplies the scratch folder and the composed scene; the scene is used where a
 * field edit is checked by building the level and where the preview makes a nav mesh. xUnit makes
 * a new instance for each test, so no scene or document is shared between them.
 */
using System.Numerics;
using OreExpress.Editor;
using OreExpress.Engine.Content;
using OreExpress.Engine.Editing;
using OreExpress.Engine.Resources;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.Editor;

/// <summary>The editor's operations on the level model, headless: what they change, what they refuse, and that undo gives back the exact model.</summary>
public sealed class LevelDocumentTests() : EditorScene("ore-editor-")
{
    /// <summary>
    /// Reads the model from the shipped levels folder but gives the document a path in the scratch
    /// folder, so the document does not point at the shipped file.
    /// </summary>
    private LevelDocument Shipped(string file = "level01.json") =>
        new(Path.Combine(folder, file), LevelLoader.Read(Path.Combine(ResourceStore.Default.Root, "levels", file)), LevelEditor.OutlineField);

    private static int IndexOf(LevelDocument doc, string id) => doc.Level.Objects.FindIndex(o => o.Id == id);

    [Fact]
    public void A_sequence_of_every_operation_undone_and_redone_gives_back_the_exact_model_each_time()
    {
        var doc = Shipped();
        // states[0] is the untouched level and Step appends the text after each operation, so
        // seven operations leave eight states and states[i] is the level after operation i.
        var states = new List<string> { LevelWriter.Write(doc.Level) };
        void Step(Action a)
        {
            a();
            states.Add(LevelWriter.Write(doc.Level));
        }
        var rock = doc.Level.Objects.FindIndex(o => o.Template == TemplateNames.RockGold);
        doc.Select(rock);
        Step(() => doc.Move(new Vector3(2.3f, 0, -1.2f), 1f));
        Step(() => doc.Rotate(15f));
        Step(() => doc.Scale(1.1f));
        Step(() => doc.Duplicate());
        Step(() => doc.Place(TemplateNames.Crate, new Vector3(3, 0, 4)));
        // Duplicate moves the selection to the copy, so the rock is selected again before the
        // delete. The pair must count as one undo step, or the walk back below would fall out of
        // line with states.
        Step(() =>
        {
            doc.Select(rock);
            doc.Delete();
        });
        // MovePoint reports a refusal by returning false, hence the assert inside the step.
        Step(() => Assert.True(doc.MovePoint(ShapeRef.Walkable(0), 0, doc.Ring(ShapeRef.Walkable(0))[0] + new Vector2(0.5f, 0))));
        // An operation that silently did nothing would repeat the text before it and fail here.
        Assert.Equal(states.Count, states.Distinct().Count());
        for (var i = states.Count - 1; i > 0; i--)
        {
            doc.Undo();
            Assert.Equal(states[i - 1], LevelWriter.Write(doc.Level));
        }
        Assert.False(doc.CanUndo);
        Assert.False(doc.Dirty);
        for (var i = 1; i < states.Count; i++)
        {
            doc.Redo();
            Assert.Equal(states[i], LevelWriter.Write(doc.Level));
        }
        // A new change after undoing drops what could have been redone.
        doc.Undo();
        // The redo loop ended at the newest state, so the undo just above is what leaves a step to
        // redo; without it the final check would prove nothing.
        doc.Select(0);
        doc.Rotate(15f);
        Assert.False(doc.CanRedo);
    }

    [Fact]
    public void Move_snaps_the_first_selected_object_to_the_grid_and_keeps_the_others_offsets()
    {
        var doc = Shipped();
        var a = doc.Level.Objects.FindIndex(o => o.Template == TemplateNames.RockGold);
        // Searching from the other end gives a second rock, so the level needs at least two gold
        // rocks for the offset check to mean anything.
        var b = doc.Level.Objects.FindLastIndex(o => o.Template == TemplateNames.RockGold);
        var (pa, pb) = (LevelDocument.PositionOf(doc.Level.Objects[a]), LevelDocument.PositionOf(doc.Level.Objects[b]));
        doc.Select(a);
        doc.Select(b, add: true);
        doc.Move(new Vector3(1.3f, 0, 0.2f), 1f);
        var na = LevelDocument.PositionOf(doc.Level.Objects[a]);
        Assert.Equal(MathF.Round(pa.X + 1.3f), na.X);
        Assert.Equal(MathF.Round(pa.Z + 0.2f), na.Z);
        // The tolerance is a little over a centimetre, leaving room for positions rounded to
        // centimetres.
        Assert.Equal(pb - pa, LevelDocument.PositionOf(doc.Level.Objects[b]) - na, new Vector3Comparer(0.011f));
        // Without the grid the move is the drag's, to the centimetre.
        doc.Move(new Vector3(0.25f, 0, 0), 0f);
        Assert.Equal(na.X + 0.25f, LevelDocument.PositionOf(doc.Level.Objects[a]).X, 0.001f);
    }

    [Fact]
    public void Rotation_steps_wrap_and_duplicates_get_ids_of_their_own()
    {
        var doc = Shipped();
        var workshop = IndexOf(doc, "workshop");
        doc.Select(workshop);
        for (var i = 0; i < 24; i++)
            doc.Rotate(-15f);
        // 24 steps of -15 make a full turn of -360, so the heading comes back to 180 rather than
        // running on to -180.
        Assert.Equal(180f, doc.Level.Objects[workshop].Rotation![1], 0.01f);
        doc.Duplicate();
        var copy = doc.Level.Objects[doc.Selection[0]];
        Assert.Equal("workshop2", copy.Id);
        Assert.Equal(doc.Level.Objects[workshop].Events.Count, copy.Events.Count);
        // The copy needs a field dictionary of its own, or editing one workshop would change the
        // other.
        Assert.NotSame(doc.Level.Objects[workshop].Fields, copy.Fields);
    }

    [Fact]
    public void Clicking_the_same_stack_cycles_through_it_and_shift_adds_the_nearest_unselected()
    {
        var doc = Shipped();
        int[] stack = [4, 9, 2];
        doc.Pick(stack, add: false);
        Assert.Equal([4], doc.Selection);
        doc.Pick(stack, add: false);
        Assert.Equal([9], doc.Selection);
        doc.Pick(stack, add: false);
        // The third pick reaches 2, the end of the stack, and the fourth wraps round to 4.
        doc.Pick(stack, add: false);
        Assert.Equal([4], doc.Selection);
        doc.Pick(stack, add: true);
        Assert.Equal([4, 9], doc.Selection);
        doc.Pick([], add: false);
        Assert.Empty(doc.Selection);
    }

    [Fact]
    public void A_field_edit_is_checked_as_the_loader_checks_it_and_a_refusal_changes_nothing()
    {
        var doc = Shipped();
        var gate = doc.Level.Objects.FindIndex(o => o.Template == TemplateNames.SpeedGate);
        // Returns null when the level builds in the scene and the problem's text otherwise;
        // SetField answers in the same way, so null means accepted.
        string? Check(LevelFile l) => LevelStartCheck.BuildProblem(host.Scene, doc.Path, l);
        var before = LevelWriter.Write(doc.Level);
        var refused = doc.SetField(gate, "LockedObject.unlockSpeed", LevelValue.Text("fast"), Check);
        Assert.NotNull(refused);
        Assert.Contains("LockedObject.unlockSpeed", refused);
        Assert.Contains("Level file", refused);
        Assert.Equal(before, LevelWriter.Write(doc.Level));
        Assert.NotNull(doc.SetField(gate, "LockedObject.noSuchField", LevelValue.Number(3), Check));
        Assert.NotNull(doc.SetField(gate, "LockedObject.navigationTarget", LevelValue.Ref("nobody"), Check));
        // Three refusals, for a wrong type, an unknown field and a reference to a missing id, must
        // leave no undo step behind.
        Assert.False(doc.CanUndo);

        Assert.Null(doc.SetField(gate, "LockedObject.unlockSpeed", LevelValue.Number(12.5f), Check));
        Assert.Equal("12.5", doc.Level.Objects[gate].Fields["LockedObject.unlockSpeed"].GetRawText());
    }

    [Fact]
    public void Ring_edits_keep_a_simple_polygon_and_the_nav_mesh_follows_a_dragged_point()
    {
        // The hole check below needs a walkable area with at least one hole, which this level has.
        var doc = Shipped("level03.json");
        var outer = ShapeRef.Walkable(0);
        var ring = doc.Ring(outer);
        // Dragging a point across the ring would make it cross itself: refused, the ring unchanged.
        Assert.False(doc.MovePoint(outer, 0, ring[ring.Count / 2] - new Vector2(5, 0)));
        Assert.Equal(ring, doc.Ring(outer));
        // A hole may not leave its outer ring.
        Assert.False(doc.MovePoint(ShapeRef.Walkable(0, 0), 0, new Vector2(200, 0)));
        Assert.True(doc.InsertPoint(outer, 0, (ring[0] + ring[1]) / 2 + new Vector2(1, 0)));
        // The new point goes in after point 0, at index 1, which is the index deleted next. The
        // count also shows that ring is a snapshot which later edits leave alone.
        Assert.Equal(ring.Count + 1, doc.Ring(outer).Count);
        Assert.True(doc.DeletePoint(outer, 1));
        Assert.Equal(ring, doc.Ring(outer));

        // Live: inside a gesture each move reports, the preview's nav mesh rebuilds (kept the agent radius in from the
        // ring), and the whole drag is one step.
        var preview = new EditorPreview(host.Scene);
        preview.Rebuild(doc.Path, doc.Level);
        var before = preview.Mesh!;
        var moves = 0;
        doc.Moving += () =>
        {
            moves++;
            preview.RebuildMesh(doc.Level);
        };
        var undoable = doc.CanUndo;
        doc.BeginGesture("Move point");
        // Each offset is taken from the ring as it was before the drag, so the moves do not add
        // up: the point ends 0.8 × 5 = 4 out.
        for (var i = 1; i <= 5; i++)
            Assert.True(doc.MovePoint(outer, 0, ring[0] + new Vector2(i * 0.8f, 0)));
        doc.EndGesture();
        Assert.Equal(5, moves);
        Assert.NotSame(before, preview.Mesh);
        // A spot 1.5 out from the old corner lies on the new mesh but not on the old one; the
        // ring's Y is the world's Z.
        Assert.True(preview.Mesh!.SamplePosition(new Vector3(ring[0].X + 1.5f, 0, ring[0].Y), out _, 0.01f));
        Assert.False(before.SamplePosition(new Vector3(ring[0].X + 1.5f, 0, ring[0].Y), out _, 0.01f));
        doc.Undo();
        // One undo takes back all five moves.
        Assert.Equal(ring, doc.Ring(outer));
        Assert.Equal(undoable, doc.CanUndo);
    }

    [Fact]
    public void An_island_outline_moves_in_the_islands_own_space_and_makes_a_walkable_area()
    {
        var doc = new LevelDocument(Path.Combine(folder, "new.json"), StarterLevel.Create("new"), LevelEditor.OutlineField);
        var island = IndexOf(doc, "island");
        doc.Select(island);
        doc.Move(new Vector3(10, 0, 0), 1f);
        var shape = ShapeRef.Outline(island);
        var ring = doc.Ring(shape);
        Assert.Equal(34f, ring[0].X, 0.01f);
        Assert.True(doc.MovePoint(shape, 0, ring[0] + new Vector2(6, 0)));
        // The drag takes the point from 34 to 40 in the world; less the island's own offset of 10,
        // the outline stores 30.
        Assert.Equal("30", doc.Level.Objects[island].Fields[LevelEditor.OutlineField][0][0].GetRawText());
        Assert.True(doc.WalkableFromOutlines(LevelEditor.WalkableInset));
        var walkable = Assert.Single(doc.Level.Walkable);
        // The walkable edge must lie inside the outline's furthest point at 40, here by 2 to 5.
        Assert.InRange(walkable.Outer.Max(p => p[0]), 35f, 38f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
