/*
 * Drives editing frame by frame over a LevelDocument, which holds the data, and an EditorPreview,
 * which holds the objects built from it. Open creates the document and subscribes to its events;
 * OnFrame then gives input to the leave prompt, the text being typed or the shortcuts, and after
 * that to the pointer gestures. Edits go to the document, whose Changed event rebuilds preview and
 * panels, so objects are named by index, the same in level, selection and preview. Play and
 * StopPlaying swap the preview for the running game and back, and Leave drops the document, then
 * quits or restarts the game's level.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Editing;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Editor;

/// <summary>
/// The level editor inside the game. While it edits, the world stands still: the game's manager, HUD and pause
/// menu are switched off, the level is shown by an <see cref="EditorPreview"/> of the <see cref="LevelDocument"/>
/// and seen through the <see cref="EditorCamera"/>. P plays the level as it stands (the real game, a fresh train),
/// Esc comes back to the editor as it was. Esc in the editor leaves it, asking first about unsaved changes.
/// </summary>
public sealed partial class LevelEditor : Component
{
    public const float Grid = 1f;
    public const float RotateStep = 15f;
    public const float ScaleStep = 1.1f;
    /// <summary>
    /// Measured on the screen, not in metres, so a handle is as easy to hit from far away; the
    /// overlay draws handles with the same number.
    /// </summary>
    private const float HandlePixels = 9f;

    /// <summary>How far inside an island's outline the walkable area made from it keeps (the beach and a margin).</summary>
    public const float WalkableInset = 2.5f;

    /// <summary>
    /// This field, preview and panels are filled by the callback in Compose, so the component has
    /// to be added through it.
    /// </summary>
    private GameSetup game = null!;
    /// <summary>
    /// Null means the editor is closed; it stays set during a play, which is how Esc finds the same
    /// document again.
    /// </summary>
    private LevelDocument? document;
    private EditorPreview preview = null!;
    private EditorPanels panels = null!;
    private readonly EditorCamera view = new();

    /// <summary>Opened over a running game with F4 (leaving goes back to it) rather than by --edit (leaving quits).</summary>
    private bool overGame;
    private bool gridOn = true;
    private bool shapesMode;
    private bool playing;
    private bool leavePrompt;
    private bool pauseMenuBack;
    private string? placing;
    private string message = "";
    private bool messageIsError;

    // The gesture under way.
    private Vector2 pressAt;
    /// <summary>
    /// Set only by a left press outside the panels and held until release, so a press that began on
    /// a panel never turns into a click or a drag in the level.
    /// </summary>
    private bool pressed;
    private bool dragging;
    private Vector3 dragFrom;
    /// <summary>
    /// Where the preview's objects stood when the drag began; Drag adds the whole shift to these.
    /// </summary>
    private List<(int Index, Vector3 Position)> dragStart = [];
    /// <summary>
    /// The ring point caught by the press; when null, a drag moves objects instead.
    /// </summary>
    private (ShapeRef Shape, int Point)? handle;

    // A text being typed into (an inspector value, a method name, the palette filter), or a pick awaited.
    private InspectorRow? editingRow;
    private string entry = "";
    // The value shown when an edit starts is selected: the first key typed replaces it, as in any text box.
    private bool entrySelected;
    private bool filterFocus;
    private string filter = "";
    /// <summary>
    /// The Reference or Events row waiting for its target to be clicked. It and placing clear each
    /// other, since one click can serve only one of them.
    /// </summary>
    private InspectorRow? pickFor;
    /// <summary>
    /// Id of the object a wiring will call. While it is set, the typed text is a method name and
    /// not a field's value.
    /// </summary>
    private string? wiringTarget;
    /// <summary>
    /// Index into the Events of the first selected entry, -1 for none; it means nothing once
    /// another object is selected.
    /// </summary>
    private int selectedWiring = -1;

    public bool IsEditing => document != null && !playing;

    public bool IsPlaying => playing;

    public LevelDocument? Document => document;

    public EditorPreview Preview => preview;

    public EditorPanels Panels => panels;

    /// <summary>The template the next click on the ground places, if one was chosen.</summary>
    public string? Placing => placing;

    public EditorCamera View => view;

    /// <summary>Tab: the ground's rings with their point handles instead of objects.</summary>
    public bool ShapesMode
    {
        get => shapesMode;
        set => shapesMode = value;
    }

    public string Message => message;

    /// <summary>Adds the editor to a composed game: F4 opens the current level with --dev; <see cref="Open"/> does it for --edit.</summary>
    public static LevelEditor Compose(GameSetup game)
    {
        var go = game.Scene.CreateObject("LevelEditor");
        return go.AddComponent<LevelEditor>(e =>
        {
            e.game = game;
            e.preview = new EditorPreview(game.Scene);
            e.panels = EditorPanels.Compose(game.Scene, e);
            e.panels.Visible = false;
        });
    }

    /// <summary>Opens <paramref name="path"/> (a new level from the starter when it does not exist yet).</summary>
    public void Open(string path, bool returnToGame)
    {
        // Reading comes before any field is set, so a level that cannot be read leaves the editor
        // closed and the game untouched.
        var level = File.Exists(path) ? LevelLoader.Read(path) : StarterLevel.Create(Path.GetFileNameWithoutExtension(path));
        document = new LevelDocument(path, level, OutlineField);
        document.Changed += OnDocumentChanged;
        document.Moving += OnDocumentMoving;
        overGame = returnToGame;
        Say(File.Exists(path) ? $"Opened {path}" : $"New level {path} (from the starter: train, stations, finish); Ctrl+S saves it");
        FrameLevel();
        EnterEditing();
        // Called by hand because EnterEditing only switches things over; this is what first builds
        // the preview and the panels.
        OnDocumentChanged();
    }

    public const string OutlineField = "IslandShape.outline";

    /// <summary>
    /// Shared by Open and StopPlaying, and needs the document to be set. What it switches off, Play
    /// and Leave have to switch on again.
    /// </summary>
    private void EnterEditing()
    {
        playing = false;
        game.Manager.ClearLevel();
        game.Manager.GameObject.SetActive(false);
        game.Hud.Canvas.GameObject.SetActive(false);
        game.Hud.Markers.GameObject.SetActive(false);
        game.PauseMenu.Enabled = false;
        Clock.Paused = true;
        // Off while editing, when OnFrame itself writes the camera's transform through the view.
        if (game.Camera.GameObject.GetComponent<CameraBrain>() is { } brain)
            brain.Enabled = false;
        PhysicsDebugOverlay.For(Scene).DevKeys = true;
        // On the first opening there is no preview root yet and this does nothing; after a play it
        // brings back the one that was hidden.
        preview.Visible = true;
        // RebuildMesh also assigns the scene's NavMeshSystem, so after a play the edited level's
        // mesh is the one in use again.
        preview.RebuildMesh(document!.Level);
        panels.Visible = true;
    }

    private void FrameLevel()
    {
        var points = document!.Level.Objects.Select(LevelDocument.PositionOf).ToList();
        // Aggregate without a seed throws on an empty list, so a level with no objects leaves the
        // view where it was.
        if (points.Count == 0)
            return;
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        view.Focus = new Vector3((min.X + max.X) / 2, 0, (min.Z + max.Z) / 2);
        // Corners (0, 0, 0) and (30, 0, 40) are 50 apart, giving a distance of 80 and a focus of
        // (15, 0, 20). A single object has a span of 0 and gets the minimum of 50.
        view.Distance = Math.Clamp(Vector3.Distance(min, max) * 1.6f, 50f, 180f);
    }

    protected override void OnFrame(float dt)
    {
        var input = Scene.Input;
        if (document == null)
        {
            // The pause menu comes back a frame after the editor is left, so the Esc that left it does not open it.
            if (pauseMenuBack)
            {
                pauseMenuBack = false;
                game.PauseMenu.Enabled = true;
            }
            if (game.Services.developmentKeys && input.WasPressed(Key.F4))
                OpenCurrentLevel();
            return;
        }
        // While the game is played Esc alone is looked at, so no shortcut, click or overlay of the
        // editor gets mixed into it.
        if (playing)
        {
            if (input.WasPressed(Key.Escape))
                StopPlaying();
            return;
        }
        // The clock is paused while editing, so the view has to move by unscaled time.
        var realDt = Clock.UnscaledFrameDuration;
        var typing = editingRow != null || filterFocus;
        // The view reads the keyboard too, and letters typed into a field would otherwise steer
        // the camera.
        if (!typing)
            view.Update(input, realDt, keysFree: !leavePrompt, overPanels: panels.Contains(input.MousePosition));
        // Done before Pointer and DrawOverlay, so picking rays start from the camera as it stands
        // in this frame.
        view.Apply(game.Camera.Transform);
        if (leavePrompt)
            LeavePromptKeys(input);
        else if (typing)
            TypingKeys(input);
        else
            Keys(input);
        // The keys just handled may have closed the editor or begun a play, and Pointer and
        // DrawOverlay need an open document.
        if (document != null && !playing)
        {
            Pointer(input);
            DrawOverlay();
            panels.Refresh();
        }
    }

    private void OpenCurrentLevel()
    {
        var files = game.LevelFiles;
        // A level index past the end opens the last file: index 5 with three files becomes 2.
        var index = Math.Clamp(game.Manager.levelIndex, 0, files.Count - 1);
        var path = Path.Combine(Scene.Resources.Root, files[index]);
        try
        {
            Open(path, returnToGame: true);
        }
        catch (LevelFileException e)
        {
            Log.Warning(e.Message);
        }
    }

    // ---- Keys

    private void Keys(InputState input)
    {
        var ctrl = input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl);
        var shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        var doc = document!;
        if (ctrl)
        {
            // The redo test has to come before the plain Z test, or Ctrl+Shift+Z would undo.
            if (input.WasPressed(Key.S))
                Save();
            else if (input.WasPressed(Key.Z) && shift || input.WasPressed(Key.Y))
                Act(doc.CanRedo ? "Redone" : "Nothing to redo", doc.Redo);
            else if (input.WasPressed(Key.Z))
                Act(doc.CanUndo ? $"Undone: {doc.UndoLabel}" : "Nothing to undo", doc.Undo);
            else if (input.WasPressed(Key.D))
                Act("Duplicated", () => doc.Duplicate(gridOn ? 2 * Grid : 2f));
            else if (input.WasPressed(Key.B))
            {
                var made = doc.WalkableFromOutlines(WalkableInset);
                Say(made ? "Walkable area made from the island outlines (Tab shows it)" : "No island outline to make a walkable area from", !made);
            }
            // Returns for any key while Ctrl is held, so a chord never reaches the plain shortcuts
            // below.
            return;
        }
        if (input.WasPressed(Key.Escape))
        {
            // Esc peels off one layer at a time: a pending placement or pick, then the selection,
            // then the editor itself. With an object selected and unsaved edits, the first press
            // deselects and the second raises the prompt.
            if (placing != null || pickFor != null)
            {
                placing = null;
                pickFor = null;
                Say("Cancelled");
            }
            else if (doc.Selection.Count > 0)
                doc.SelectNone();
            else if (doc.Dirty)
                leavePrompt = true;
            else
                Leave();
            return;
        }
        if (input.WasPressed(Key.P))
        {
            Play();
            return;
        }
        if (input.WasPressed(Key.Tab))
        {
            shapesMode = !shapesMode;
            Say(shapesMode ? "Shapes: drag a point, Ctrl+click an edge to add one, Delete over a point removes it, Ctrl+B walkable from islands" : "Objects");
        }
        if (input.WasPressed(Key.G))
        {
            gridOn = !gridOn;
            Say(gridOn ? $"Grid on ({Grid} m)" : "Grid off");
        }
        if (input.WasPressed(Key.F))
        {
            // A new filter each time, as a search box starts selected.
            filterFocus = true;
            filter = "";
            Say("Type to filter the palette; Enter or Esc ends");
        }
        // The preview can hold fewer objects than the level when a build failed, so the index is
        // checked before its box is asked for.
        if (input.WasPressed(Key.Home) && doc.Selection.Count > 0 && doc.Selection[0] < preview.Objects.Count)
        {
            var b = preview.BoundsOf(doc.Selection[0]);
            // A box 2 m across its diagonal would ask for 4 m and gets the minimum of 25; a 40 m
            // one is seen from 80.
            view.LookAt((b.Min + b.Max) / 2, Math.Max(25f, Vector3.Distance(b.Min, b.Max) * 2f));
            Say("Looking at " + Describe(doc.Selection[0]));
        }
        if (input.WasPressed(Key.R))
            Act($"Turned {(shift ? "-" : "+")}{RotateStep}°", () => doc.Rotate(shift ? -RotateStep : RotateStep));
        if (input.WasPressed(Key.Equal))
            Act("Scaled up", () => doc.Scale(ScaleStep));
        // The reciprocal makes one step down undo one step up, apart from rounding: 1 to 1.1 and
        // back to 1.
        if (input.WasPressed(Key.Minus))
            Act("Scaled down", () => doc.Scale(1f / ScaleStep));
        // Delete only: Backspace is what a slip while typing sends.
        if (input.WasPressed(Key.Delete))
            DeleteWhatIsPointed();
    }

    /// <summary>
    /// Takes the most specific thing first: the ring point under the mouse, then the chosen wiring,
    /// then the selected objects. In shapes mode with no handle under the mouse it goes on to the
    /// other two.
    /// </summary>
    private void DeleteWhatIsPointed()
    {
        var doc = document!;
        if (shapesMode && HandleUnder(Scene.Input.MousePosition) is { } h)
        {
            Say(doc.DeletePoint(h.Shape, h.Point) ? "Point deleted" : "A ring keeps at least three points", true);
            return;
        }
        if (selectedWiring >= 0 && doc.Selection.Count > 0)
        {
            var index = doc.Selection[0];
            // Copied to a local because the lambda runs after the field is reset; reading the
            // field there would ask for RemoveAt(-1).
            var wiring = selectedWiring;
            selectedWiring = -1;
            Report(doc.EditObject(index, "Remove wiring", o => o.Events.RemoveAt(wiring), Check), "Wiring removed");
            return;
        }
        Act("Deleted", doc.Delete);
    }

    private void TypingKeys(InputState input)
    {
        // The filter comes before an open inspector entry, so the two never take the same key.
        // Enter and Esc both keep the text typed so far.
        if (filterFocus)
        {
            filter = Typed(filter, input);
            panels.ScrollPalette(0, reset: true);
            if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape))
                filterFocus = false;
            return;
        }
        // Has to run before Typed: with "2.5" selected, typing 4 empties the entry first and
        // leaves "4", not "2.54". Backspace on a selected entry clears all of it.
        if (entrySelected && (input.TypedText.Length > 0 || input.WasPressed(Key.Backspace) || input.WasPressed(Key.Delete)))
        {
            entrySelected = false;
            entry = "";
        }
        // There is no caret to move, since text is edited only at its end; these keys just drop
        // the selection and keep the value.
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.Right) || input.WasPressed(Key.Home))
            entrySelected = false;
        entry = Typed(entry, input);
        if (input.WasPressed(Key.Escape))
        {
            // Both are dropped together; a wiringTarget left behind would make the next value
            // typed be taken as a method name.
            editingRow = null;
            wiringTarget = null;
            Say("Edit cancelled");
        }
        else if (input.WasPressed(Key.Enter))
            CommitEntry();
    }

    private static string Typed(string text, InputState input)
    {
        if (input.WasPressed(Key.Backspace) && text.Length > 0)
            text = text[..^1];
        // Control characters, such as a line break from Enter, are left out so that they do not
        // end up in a value.
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c))
                text += c;
        }
        return text;
    }

    private void LeavePromptKeys(InputState input)
    {
        if (input.WasPressed(Key.S))
        {
            // The prompt closes whatever Save returns; if saving is refused, the editor stays open
            // with the reason in its message line.
            leavePrompt = false;
            if (Save())
                Leave();
        }
        else if (input.WasPressed(Key.D))
        {
            leavePrompt = false;
            Leave();
        }
        else if (input.WasPressed(Key.Escape))
            leavePrompt = false;
    }

    // ---- Pointer

    private void Pointer(InputState input)
    {
        var mouse = input.MousePosition;
        var overPanels = panels.Contains(mouse);
        if (input.MouseWheel != 0 && overPanels)
            panels.Scroll(mouse, input.MouseWheel > 0 ? -3 : 3);
        if (input.WasPressed(PointerButton.Left) && !overPanels)
        {
            pressed = true;
            dragging = false;
            pressAt = mouse;
            // Decided at the press, so the point being dragged stays the same even when the mouse
            // passes over other handles.
            handle = shapesMode ? HandleUnder(mouse) : null;
        }
        if (pressed && input.IsDown(PointerButton.Left))
        {
            // Up to 4 pixels of movement still count as a click. BeginDrag may find nothing to
            // drag; dragging then stays false, it is tried again on later frames, and the release
            // is handled as a click.
            if (!dragging && Vector2.Distance(mouse, pressAt) > 4f)
                BeginDrag();
            if (dragging)
                Drag(mouse);
        }
        // Asks for pressed and not for the panels, so a drag let go over a panel still ends.
        if (pressed && input.WasReleased(PointerButton.Left))
        {
            pressed = false;
            if (dragging)
                EndDrag(mouse);
            else
                Click(mouse, input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift), input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl));
            dragging = false;
        }
    }

    /// <summary>
    /// The order decides what a click means: placing a template, inserting a ring point, choosing a
    /// target, and only then selecting.
    /// </summary>
    private void Click(Vector2 mouse, bool shift, bool ctrl)
    {
        var doc = document!;
        // A ray that does not meet the ground plane, as when pointing above the horizon, makes the
        // click do nothing.
        if (!Ground(mouse, out var ground))
            return;
        if (placing != null)
        {
            var at = gridOn ? Snap(ground) : ground;
            doc.Place(placing, at, StarterLevel.PlacementDefaults);
            Say($"Placed {placing} at {Fmt(at.X)}, {Fmt(at.Z)} (click again for another; Esc stops placing)");
            return;
        }
        if (shapesMode && ctrl && EdgeUnder(mouse) is { } edge)
        {
            var at = new Vector2(ground.X, ground.Z);
            Say(doc.InsertPoint(edge.Shape, edge.Point, at) ? "Point inserted" : "That point would make the ring cross itself", true);
            return;
        }
        var stack = Stack(mouse);
        if (pickFor != null)
        {
            // A click on empty ground keeps the pick waiting instead of ending it; Esc does that.
            if (stack.Count > 0)
                Picked(stack[0]);
            return;
        }
        doc.Pick(stack, shift);
        // The index belonged to the events of the object selected before, and Delete would
        // otherwise remove a wiring of the new one.
        selectedWiring = -1;
        Say(doc.Selection.Count == 0 ? "Nothing selected"
            : stack.Count > 1 && !shift ? $"{Describe(doc.Selection[0])} ({stack.IndexOf(doc.Selection[0]) + 1} of {stack.Count} here; click again for the next)"
            : $"{doc.Selection.Count} selected");
    }

    /// <summary>
    /// Leaves dragging false when there is nothing to move, which is what Pointer looks at.
    /// </summary>
    private void BeginDrag()
    {
        var doc = document!;
        if (handle is { } h)
        {
            // Opens a gesture that EndDrag closes, with the MovePoint calls in between.
            doc.BeginGesture("Move point");
            dragging = true;
            return;
        }
        // Uses the point where the button went down, not the present mouse position, so the pixels
        // spent on the threshold are part of the move.
        if (shapesMode || placing != null || !Ground(pressAt, out dragFrom))
            return;
        // A press on a selected object drags the selection; on another object, that object alone.
        var stack = Stack(pressAt);
        if (stack.Count == 0)
            return;
        // Looks through the whole stack, so a selected object can be dragged even when another one
        // lies in front of it.
        if (!stack.Any(doc.Selection.Contains))
            doc.Select(stack[0]);
        dragStart = [.. doc.Selection.Select(i => (i, preview.Objects[i].Transform.Position))];
        dragging = true;
    }

    private void Drag(Vector2 mouse)
    {
        if (!Ground(mouse, out var ground))
            return;
        // A ring point is changed in the document on each frame of the drag, unlike objects, which
        // move only in the preview until the release.
        if (handle is { } h)
        {
            var at = gridOn ? Snap(ground) : ground;
            if (!document!.MovePoint(h.Shape, h.Point, new Vector2(at.X, at.Z)))
                Say("That would make the ring cross itself", true);
            return;
        }
        var delta = Shift(ground);
        foreach (var (index, start) in dragStart)
        {
            // Set from the starting position and not from the last one, so rounding and snapping
            // do not add up over a long drag.
            preview.Objects[index].Transform.Position = start + delta;
            // The cached box would otherwise stay at the old place, and with it the selection
            // frame and picking.
            preview.Moved(index);
        }
    }

    private void EndDrag(Vector2 mouse)
    {
        var doc = document!;
        if (handle != null)
        {
            doc.EndGesture();
            handle = null;
            return;
        }
        if (dragStart.Count == 0 || !Ground(mouse, out var ground))
            return;
        // The document gets the raw shift and the grid size, 0 for no grid, not the snapped shift
        // the preview was using.
        doc.Move(ground - dragFrom, gridOn ? Grid : 0f);
        dragStart = [];
        Say($"Moved {doc.Selection.Count}");
    }

    // What the first dragged object's snapped position asks of all of them.
    private Vector3 Shift(Vector3 ground)
    {
        // Read from the document, which does not change during the drag. With the first object at
        // x = 2.3 and a drag of 1.4, the target 3.7 snaps to 4, so all objects shift by 1.7 and
        // keep their distances, even if the others end up off the grid.
        var first = LevelDocument.PositionOf(document!.Level.Objects[dragStart[0].Index]);
        var target = first + (ground - dragFrom);
        if (gridOn)
            target = Snap(target);
        // Height is left out, so objects standing above the ground keep their Y.
        return (target - first) with { Y = 0 };
    }

    /// <summary>
    /// Rounds X and Z to the nearest grid line and keeps Y. Halves go to the even line: 2.5 becomes
    /// 2 and 3.5 becomes 4.
    /// </summary>
    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X / Grid) * Grid, p.Y, MathF.Round(p.Z / Grid) * Grid);

    private CameraView CameraView => Engine.Cameras.CameraView.Of(game.Camera, Scene.Screen);

    /// <summary>
    /// The ground is the flat plane y = 0, whatever is drawn there, so a click on top of a tall
    /// object gives the point behind it on that plane.
    /// </summary>
    private bool Ground(Vector2 mouse, out Vector3 hit) => CameraView.ScreenToPlane(mouse, Vector3.Zero, Vector3.UnitY, out hit);

    /// <summary>The objects under a pixel, nearest first, by their drawn bounds.</summary>
    public List<int> Stack(Vector2 mouse)
    {
        var v = CameraView;
        var dir = v.RayDirection(mouse);
        var hits = new List<(int, float)>();
        for (var i = 0; i < preview.Objects.Count; i++)
        {
            if (EditorPicking.Ray(preview.BoundsOf(i), v.Position, dir) is { } t)
                hits.Add((i, t));
        }
        // A box that holds the camera has distance 0 and comes first. OrderBy is stable, so equal
        // distances stay in index order.
        return [.. hits.OrderBy(h => h.Item2).Select(h => h.Item1)];
    }

    /// <summary>
    /// Returns the first handle within reach in the order of the shapes, not the closest one, and
    /// null when there is none.
    /// </summary>
    private (ShapeRef Shape, int Point)? HandleUnder(Vector2 mouse)
    {
        var v = CameraView;
        foreach (var shape in VisibleShapes())
        {
            var ring = document!.Ring(shape);
            for (var i = 0; i < ring.Count; i++)
            {
                // A ring point is two-dimensional, its Y being the world's Z. The height of 0.05
                // is the one DrawOverlay uses, so a handle is hit where it is seen.
                var s = v.WorldToScreen(new Vector3(ring[i].X, 0.05f, ring[i].Y));
                if (s.Z > 0 && Vector2.Distance(new Vector2(s.X, s.Y), mouse) <= HandlePixels)
                    return (shape, i);
            }
        }
        return null;
    }

    /// <summary>
    /// The point returned is the index where the edge starts, which is what InsertPoint is given.
    /// </summary>
    private (ShapeRef Shape, int Point)? EdgeUnder(Vector2 mouse)
    {
        var v = CameraView;
        foreach (var shape in VisibleShapes())
        {
            var ring = document!.Ring(shape);
            for (var i = 0; i < ring.Count; i++)
            {
                var a = v.WorldToScreen(new Vector3(ring[i].X, 0.05f, ring[i].Y));
                // The modulo closes the ring: with four points, edge 3 runs from point 3 back to
                // point 0.
                var b = v.WorldToScreen(new Vector3(ring[(i + 1) % ring.Count].X, 0.05f, ring[(i + 1) % ring.Count].Y));
                if (a.Z > 0 && b.Z > 0 && EditorPicking.SegmentDistance(mouse, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) <= HandlePixels)
                    return (shape, i);
            }
        }
        return null;
    }

    // The walkable rings always; outlines of the selected objects (an island's), so handles do not crowd.
    private IEnumerable<ShapeRef> VisibleShapes() =>
        document!.Shapes().Where(s => s.Kind == ShapeKind.Walkable || document.Selection.Contains(s.Index));

    // ---- Drawing

    private void DrawOverlay()
    {
        var lines = OverlayLines.For(Scene);
        // The overlay is drawn afresh on each editing frame, so the old lines go first.
        lines.Clear();
        var doc = document!;
        foreach (var i in doc.Selection)
        {
            if (i < preview.Objects.Count)
            {
                var b = preview.BoundsOf(i);
                lines.Box(b.Min, b.Max, new Color(1f, 0.85f, 0.1f));
            }
        }
        // Objects that draw nothing (cameras, the look, waypoints) still show where they are.
        for (var i = 0; i < preview.Objects.Count; i++)
        {
            if (!preview.Draws(i))
            {
                var b = preview.BoundsOf(i);
                lines.Box(b.Min, b.Max, new Color(0.6f, 0.8f, 1f, 0.8f));
            }
        }
        if (!shapesMode)
            return;
        foreach (var shape in VisibleShapes())
        {
            var ring = doc.Ring(shape);
            // Green for a walkable outer ring, orange for a hole in it and cyan for an object's
            // outline.
            var colour = shape.Kind == ShapeKind.Walkable ? (shape.Hole < 0 ? new Color(0.2f, 1f, 0.3f) : new Color(1f, 0.4f, 0.2f)) : new Color(0.2f, 0.9f, 1f);
            for (var i = 0; i < ring.Count; i++)
            {
                var a = new Vector3(ring[i].X, 0.05f, ring[i].Y);
                var b = new Vector3(ring[(i + 1) % ring.Count].X, 0.05f, ring[(i + 1) % ring.Count].Y);
                lines.Line(a, b, colour);
                lines.Handle(a, HandlePixels, colour);
            }
        }
    }

    // ---- The document's changes

    private void OnDocumentChanged()
    {
        if (document == null)
            return;
        // Builds the level's objects anew, so a GameObject taken from the preview earlier is
        // destroyed by now; hold on to indices instead.
        preview.Rebuild(document.Path, document.Level);
        if (!playing)
            preview.Visible = true;
        // Problem is set once the full build fails, even if the level could then be built without
        // its broken references.
        if (preview.Problem != null)
            Say("Shown without what is broken: " + preview.Problem, true);
        panels.Rebuild();
    }

    // Live while a point is dragged: the nav mesh follows, and a dragged outline rebuilds its island.
    private void OnDocumentMoving()
    {
        // The caught handle tells which shape is changing; without one there is nothing to follow.
        if (document == null || handle is not { } h)
            return;
        // Either way only the affected part is made again, as a full Rebuild on each frame of a
        // drag would recreate the whole level.
        if (h.Shape.Kind == ShapeKind.Walkable)
            preview.RebuildMesh(document.Level);
        else
            preview.RebuildOne(document.Path, document.Level, h.Shape.Index);
    }

    // ---- Saving, playing, leaving

    private string? Check(LevelFile level) => LevelStartCheck.BuildProblem(Scene, document!.Path, level);

    /// <summary>
    /// Returns whether the level was written; the leave prompt relies on this to keep the editor
    /// open after a refusal.
    /// </summary>
    public bool Save()
    {
        var problem = LevelStartCheck.Save(Scene, document!);
        if (problem != null)
        {
            Say("Not saved: " + problem, true);
            Log.Warning("Editor: not saved: " + problem);
            return false;
        }
        Say($"Saved {document!.Path}");
        Log.Info($"Editor: saved {document.Path}");
        return true;
    }

    public void Play()
    {
        var doc = document!;
        // Checked before anything is switched over, so a level that cannot start leaves the editor
        // just as it was.
        if (LevelStartCheck.Problem(Scene, doc.Path, doc.Level) is { } problem)
        {
            Say("Cannot play: " + problem, true);
            return;
        }
        playing = true;
        // Hidden and not cleared, so coming back needs no new build.
        preview.Visible = false;
        panels.Visible = false;
        OverlayLines.For(Scene).Clear();
        Clock.Paused = false;
        if (game.Camera.GameObject.GetComponent<CameraBrain>() is { } brain)
            brain.Enabled = true;
        // These undo what EnterEditing switched off, except the pause menu: it stays off during a
        // play, where Esc returns to the editor.
        game.Hud.Canvas.GameObject.SetActive(true);
        game.Hud.Markers.GameObject.SetActive(true);
        game.Manager.GameObject.SetActive(true);
        // The game gets a clone as its only level, so nothing that happens in the play reaches the
        // document being edited.
        game.Manager.StartLevelNow([game.LevelTemplate(doc.Path, doc.Clone(doc.Level))], 0);
        Log.Info($"Editor: playing {doc.Path}");
    }

    public void StopPlaying()
    {
        // Clears the played level and shows the kept preview; document, undo steps and selection
        // were never dropped.
        EnterEditing();
        Say("Back in the editor");
    }

    private void Leave()
    {
        var doc = document!;
        // Set to null at once, so the rest of this frame already sees the editor as closed.
        document = null;
        doc.Changed -= OnDocumentChanged;
        doc.Moving -= OnDocumentMoving;
        preview.Clear();
        panels.Visible = false;
        OverlayLines.For(Scene).Clear();
        if (!overGame)
        {
            Scene.Screen.QuitRequested = true;
            return;
        }
        // Back to the game, with the level as it is on disk now.
        Clock.Paused = false;
        if (game.Camera.GameObject.GetComponent<CameraBrain>() is { } brain)
            brain.Enabled = true;
        pauseMenuBack = true;
        game.Hud.Canvas.GameObject.SetActive(true);
        game.Hud.Markers.GameObject.SetActive(true);
        game.Manager.GameObject.SetActive(true);
        // A copy of the list, in which only the edited level's place is filled anew.
        var templates = game.Manager.levels.ToArray();
        var index = Math.Clamp(game.Manager.levelIndex, 0, templates.Length - 1);
        // Files and templates are matched by index, which holds only while both lists have the
        // same length. A new level that was never saved has no file to read.
        if (game.LevelFiles.Count == templates.Length && File.Exists(doc.Path))
        {
            try
            {
                templates[index] = game.LevelTemplate(game.LevelFiles[index], LevelLoader.Read(doc.Path));
            }
            catch (LevelFileException e)
            {
                // The template already held at this index then stays in use, and the game starts
                // with that.
                Log.Warning(e.Message);
            }
        }
        game.Manager.StartLevelNow(templates, index);
    }

    /// <summary>The open file changed on disk: taken as it is when nothing is unsaved (one step to undo), else the edits are kept.</summary>
    public void TakeFromDisk(LevelFile level)
    {
        var doc = document!;
        // Our own save coming back.
        if (LevelWriter.Write(level) == LevelWriter.Write(doc.Level))
            return;
        // Reached only when the two levels differ once written out, so a change of spacing or
        // indentation alone in the file does not count.
        if (doc.Dirty)
        {
            Say($"{Path.GetFileName(doc.Path)} changed on disk; your unsaved edits are kept (Ctrl+S overwrites it)", true);
            return;
        }
        doc.Replace(level, "Reload from disk");
        // Replace counts as an edit, but the content now equals the file, so it must not be
        // reported as unsaved.
        doc.MarkSaved();
        Say($"{Path.GetFileName(doc.Path)} reloaded from disk");
    }

    // ---- Inspector and palette (called by the panels)

    internal string? Filter => filterFocus ? filter + "_" : filter;

    /// <summary>
    /// The bare text, without the underscore that Filter adds as a cursor while typing.
    /// </summary>
    internal string FilterText => filter;

    internal void ChoosePlacing(string template)
    {
        placing = template;
        // Click looks at placing first, so a pick left waiting would not get its click.
        pickFor = null;
        Say($"Placing {template}: click the ground (Esc stops)");
    }

    internal void ChooseRow(InspectorRow row)
    {
        var doc = document!;
        // Handled ahead of the selection test, because the level's own properties need neither a
        // selected object nor a root entry.
        if (row.Kind == RowKind.LevelProperty)
        {
            editingRow = row;
            entry = row.Key == "name" ? doc.Level.Name : LevelValue.Format(doc.Level.AgentRadius);
            entrySelected = true;
            Say($"Editing the level's {row.Key}: type, Enter sets, Esc cancels");
            return;
        }
        // With no selection the rows edit the level root, and a level without one has nothing to
        // write to.
        if (doc.Selection.Count == 0 && doc.Level.Root == null)
            return;
        switch (row.Kind)
        {
            case RowKind.Reference:
            case RowKind.Events:
                // The row waits here for a click in the level, which Click passes on to Picked.
                pickFor = row;
                placing = null;
                Say(row.Kind == RowKind.Reference ? $"Click the object {row.Key} should refer to (Esc cancels)" : $"Click the object whose method {row.Key} should call (Esc cancels)");
                break;
            case RowKind.Wiring:
                selectedWiring = row.Wiring;
                Say("Wiring chosen: Delete removes it");
                break;
            case RowKind.Pose:
            case RowKind.Value:
                editingRow = row;
                // Holds only the entry's own override. For a field still at the template's value
                // it is empty, and pressing Enter at once leaves it that way.
                entry = CurrentText(row);
                entrySelected = true;
                Say($"Editing {row.Key}: type, Enter sets, Esc cancels (numbers, true/false, \"text\", [x, y, z], \"#RRGGBB\"; empty removes the override)");
                break;
        }
    }

    internal string EntryLine =>
        leavePrompt ? "Unsaved changes.  S: save and leave   D: discard and leave   Esc: stay"
        : editingRow != null ? $"{(wiringTarget != null ? "Method on " + wiringTarget : editingRow.Key)} = {(entrySelected ? "[" + entry + "]  (typing replaces it; Left keeps it)" : entry + "_")}"
        : "";

    internal (string Text, bool Error) MessageLine => (message, messageIsError);

    /// <summary>
    /// The last status text with the values it was made from, so the string is joined again only
    /// when one of them changes.
    /// </summary>
    private (int Version, bool Shapes, bool Grid, string? Placing, string Text) status;

    internal string StatusLine
    {
        get
        {
            var doc = document;
            if (doc == null)
                return "";
            // Text is null until the first call. Object count, selection and the unsaved mark are
            // not compared themselves, so they rely on doc.Version changing with them; anything
            // new in the text needs the same or a place in this tuple.
            if (status.Version == doc.Version && status.Shapes == shapesMode && status.Grid == gridOn && status.Placing == placing && status.Text != null)
                return status.Text;
            var parts = new List<string>
            {
                $"EDITOR  {Path.GetFileName(doc.Path)}{(doc.Dirty ? " *" : "")}",
                shapesMode ? "Shapes" : "Objects",
                gridOn ? $"grid {Grid} m" : "grid off",
                $"{doc.Level.Objects.Count} objects",
            };
            if (doc.Selection.Count > 0)
                parts.Add($"{doc.Selection.Count} selected");
            if (placing != null)
                parts.Add("placing " + placing);
            status = (doc.Version, shapesMode, gridOn, placing, string.Join("   |   ", parts));
            return status.Text;
        }
    }

    private void Picked(int target)
    {
        var doc = document!;
        var row = pickFor!;
        pickFor = null;
        var index = Current;
        // The target needs an id to be referred to: give it one from its template.
        var id = doc.Level.Objects[target].Id;
        if (id == null)
        {
            // The first letter goes to lower case and underscores go away: a template named
            // Wood_Crate gives "woodCrate", which FreeId takes as its wish.
            var fresh = LevelDocument.FreeId(doc.Level, char.ToLowerInvariant(doc.Level.Objects[target].Template[0]) + doc.Level.Objects[target].Template[1..].Replace("_", "", StringComparison.Ordinal));
            // An edit of its own and without the build check, so the id stays even if the
            // reference is refused afterwards.
            doc.EditObject(target, "Give an id", o => o.Id = fresh, _ => null);
            id = fresh;
        }
        if (row.Kind == RowKind.Reference)
        {
            Report(doc.SetField(index, row.Key, LevelValue.Ref(id), Check), $"{row.Key} refers to \"{id}\"");
            return;
        }
        // Setting target and row together puts the editor into typing; CommitEntry then writes the
        // wiring with the method name entered.
        wiringTarget = id;
        editingRow = row;
        entry = "";
        // Only a hint of up to twelve names; what is typed is not compared with this list here.
        var methods = target < preview.Objects.Count ? InspectorRows.Methods(preview.Objects[target]) : [];
        Say($"Method of \"{id}\" for {row.Key}: {string.Join(", ", methods.Take(12))}");
    }

    private void CommitEntry()
    {
        var doc = document!;
        var row = editingRow!;
        // Typing ends before the edit is tried, so a refused value has to be entered again from
        // its row.
        editingRow = null;
        if (row.Kind == RowKind.LevelProperty)
        {
            Report(EditLevel(row.Key, entry.Trim()), $"The level's {row.Key} set");
            return;
        }
        var index = Current;
        // The pattern copies the id to a local, which the lambda still needs after the field is
        // cleared.
        if (wiringTarget is { } target)
        {
            wiringTarget = null;
            var method = entry.Trim();
            Report(doc.EditObject(index, "Wire " + row.Key, o => o.On(row.Key, target, method), Check), $"{row.Key} calls {target}.{method}");
            return;
        }
        if (row.Kind == RowKind.Pose)
        {
            Report(EditPose(index, row.Key, entry.Trim()), $"{row.Key} set");
            return;
        }
        // Stays null for an empty entry, which removes the override and lets the template's value
        // return.
        JsonElement? value = null;
        if (entry.Trim().Length > 0)
        {
            try
            {
                // Text such as 2.5, true or [1, 2, 3] is read as JSON, while a word like Fast
                // fails and becomes a string below. The clone is needed because the element is
                // unusable once its document is disposed.
                using var parsed = JsonDocument.Parse(entry);
                value = parsed.RootElement.Clone();
            }
            catch (JsonException)
            {
                // A bare word is text (an enum's name, a clip's).
                value = LevelValue.Text(entry.Trim());
            }
        }
        Report(doc.SetField(index, row.Key, value, Check), value == null ? $"{row.Key} back to the template's value" : $"{row.Key} set");
    }

    /// <summary>
    /// Returns null on success and otherwise the reason, ready for Report.
    /// </summary>
    private string? EditLevel(string key, string text)
    {
        var doc = document!;
        if (key == "name")
            return text.Length == 0 ? "a level needs a name" : doc.Checked("Set the level's name", l => l.Name = text, Check);
        // Always reads a point as the decimal sign, whatever the system's language: "1.5" is taken
        // and "1,5" is refused.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var radius))
            return $"\"{text}\" is not a number";
        return doc.Checked("Set the agent radius", l => l.AgentRadius = radius, Check);
    }

    private string? EditPose(int index, string key, string text)
    {
        var doc = document!;
        if (key == "id")
        {
            var id = text.Length == 0 ? null : text;
            // "root" is refused because it names the level's root entry. The object's own id is
            // left out of the search, so entering it again is allowed.
            if (id != null && (id == "root" || doc.Level.Objects.Where((o, i) => i != index).Any(o => o.Id == id)))
                return $"the id \"{id}\" is taken";
            return doc.EditObject(index, "Set id", o => o.Id = id, Check);
        }
        // Brackets are optional: "[1, 2, 3]" and "1, 2, 3" give the same three numbers.
        var numbers = text.Trim('[', ']').Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var values = new float[numbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            if (!float.TryParse(numbers[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                return $"\"{numbers[i]}\" is not a number";
        }
        // An empty entry has no numbers and is refused here; unlike a field, a pose is not cleared
        // that way.
        if (values.Length != 3)
            return $"{key} takes three numbers";
        return doc.EditObject(index, "Set " + key, o =>
        {
            if (key == "position")
                o.Position = values;
            else if (key == "rotation")
                o.Rotation = values;
            else
                o.Scale = values;
        }, Check);
    }

    private string CurrentText(InspectorRow row)
    {
        var o = LevelDocument.Entry(document!.Level, Current);
        // Poses the entry does not set start from their neutral values. Fields use the raw JSON,
        // since the inspector row cuts long text at 60 characters and the cut version would be
        // written back.
        return row.Key switch
        {
            "id" => o.Id ?? "",
            "position" => string.Join(", ", (o.Position ?? [0, 0, 0]).Select(LevelValue.Format)),
            "rotation" => string.Join(", ", (o.Rotation ?? [0, 0, 0]).Select(LevelValue.Format)),
            "scale" => string.Join(", ", (o.Scale ?? [1, 1, 1]).Select(LevelValue.Format)),
            _ => o.Fields.TryGetValue(row.Key, out var v) ? v.GetRawText() : "",
        };
    }

    internal List<InspectorRow> InspectorLines()
    {
        var doc = document;
        if (doc == null)
            return [];
        if (doc.Selection.Count == 0)
            return InspectorRows.ForLevel(doc.Level, preview.Root);
        var index = doc.Selection[0];
        // Several selected objects show the lines of the first. Without a built object only the
        // heading, id and pose rows appear, as the fields are read from its components.
        return InspectorRows.For(doc.Level.Objects[index], index < preview.Objects.Count ? preview.Objects[index] : null);
    }

    internal IEnumerable<string> TemplateNamesForPalette => Scene.Templates.Names;

    // What the inspector edits: the first selected object, or the level root with nothing selected.
    private int Current => document!.Selection.Count > 0 ? document.Selection[0] : LevelDocument.RootIndex;

    private string Describe(int index)
    {
        var o = document!.Level.Objects[index];
        return o.Id != null ? $"{o.Template} \"{o.Id}\"" : o.Template;
    }

    /// <summary>
    /// Callers build the text before the action runs, so "Undone: ..." names the step that is about
    /// to be taken back.
    /// </summary>
    private void Act(string said, Action action)
    {
        action();
        Say(said);
    }

    /// <summary>
    /// Turns the document's answer into a message: null means the edit was made, any text is the
    /// reason it was not.
    /// </summary>
    private void Report(string? problem, string done)
    {
        if (problem != null)
            Say("Refused: " + problem, true);
        else
            Say(done);
    }

    /// <summary>
    /// There is one message at a time; the latest call wins, so text said after an edit replaces
    /// what the rebuild reported.
    /// </summary>
    private void Say(string text, bool error = false)
    {
        message = text;
        messageIsError = error;
    }

    /// <summary>
    /// At most two decimals and no trailing zeros: 2.50 reads "2.5" and 3 reads "3".
    /// </summary>
    private static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
