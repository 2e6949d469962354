/*
 * Keeps one `State` per pointer id and drives it from `Route`, which runs once per frame.
 * `Process` hit-tests the pointer first and then compares the new button state with the stored one
 * to pick `Press`, `Move` or `Release`. `Press` looks up the handler objects, and the later steps
 * send to those same objects even when the pointer has moved elsewhere. Pointers not seen in the
 * current frame are released and forgotten at the end of `Route`. The hit and id lists are shared
 * scratch space, refilled on each use.
 */
using System.Numerics;
using OreExpress.Engine.Input;

namespace OreExpress.Engine.UI;

/// <summary>
/// Turns the frame's mouse and touches into pointer events. Every live pointer is hit-tested every frame; the
/// topmost hit is its current target. On a press the nearest down, up, click and drag handlers above that target
/// are chosen and kept until the release. Order within a press: down; begin-drag and drag once the pointer moved
/// <see cref="UiSystem.DragThreshold"/> pixels (a drag cancels the click); drag on every later move; then on
/// release up, click (when the release lands on the same click handler and no drag began) and end-drag.
/// A pointer that vanishes while pressed is released over nothing. Nothing is allocated per frame once a
/// pointer id has been seen.
/// </summary>
internal sealed class PointerRouter(UiSystem system)
{
    private readonly Dictionary<int, State> states = [];
    private readonly List<IPointerRaycaster> raycasters = [];
    private readonly List<UiHit> hits = [];
    private readonly List<int> gone = [];
    /// <summary>
    /// Stamped on each state seen in a pass; an older stamp marks a pointer that has vanished.
    /// </summary>
    private long frame;

    public void AddRaycaster(IPointerRaycaster r)
    {
        // A second registration is ignored, so one removal is enough.
        if (!raycasters.Contains(r))
            raycasters.Add(r);
    }

    public void RemoveRaycaster(IPointerRaycaster r) => raycasters.Remove(r);

    /// <summary>
    /// Returns the live, reused event, or null for an id that is not tracked.
    /// </summary>
    public PointerEvent? Get(int id) => states.TryGetValue(id, out var s) ? s.Event : null;

    public bool IsOverCanvas(int id) => states.TryGetValue(id, out var s) && s.OverCanvas;

    public void Route(InputState input)
    {
        frame++;
        // A held button keeps the mouse alive even when it is not present, so a drag can go on.
        if (input.MousePresent || input.IsDown(PointerButton.Left))
            Process(PointerEvent.MouseId, input.MousePosition, input.IsDown(PointerButton.Left));
        var touches = input.Touches;
        // A touch in a released phase still gets processed, as not pressed, so its release is
        // hit-tested at its last position.
        for (var i = 0; i < touches.Count; i++)
            Process(touches[i].FingerId, touches[i].Position, !UiSystem.IsReleased(touches[i].Phase));
        // Ids are gathered first so that the handlers called by `Release` run outside the
        // enumeration of `states`.
        gone.Clear();
        foreach (var (id, s) in states)
        {
            if (s.Frame != frame)
                gone.Add(id);
        }
        foreach (var id in gone)
        {
            var s = states[id];
            if (s.Event.IsPressed)
            {
                // With no target the click check in `Release` fails, while up and end-drag are
                // still sent.
                s.Event.CurrentTarget = null;
                Release(s);
            }
            states.Remove(id);
        }
    }

    private void Process(int id, Vector2 position, bool pressed)
    {
        if (!states.TryGetValue(id, out var s))
        {
            s = new State();
            s.Event.PointerId = id;
            // Starting at the current position makes the first `Delta` zero instead of a jump from
            // the origin.
            s.Event.Position = position;
            states[id] = s;
        }
        s.Frame = frame;
        var e = s.Event;
        e.Delta = position - e.Position;
        e.Position = position;
        // Must precede the calls below, because `Press` and `Release` read `CurrentTarget`.
        e.CurrentTarget = Raycast(e, out s.OverCanvas);
        if (pressed && !e.IsPressed)
            Press(s);
        else if (pressed)
            Move(s);
        else if (e.IsPressed)
            Release(s);
    }

    private GameObject? Raycast(PointerEvent e, out bool overCanvas)
    {
        hits.Clear();
        // The canvases yield at most one hit, as an index into the draw list; a negative index
        // means none.
        var index = system.RaycastGraphics(e.Position);
        if (index >= 0)
        {
            var item = system.DrawList[index];
            hits.Add(new UiHit(item.Graphic.GameObject, system, UiHit.CanvasPriority + item.Canvas.SortOrder, index + 1, 0f, default, default, e.Position));
        }
        for (var i = 0; i < raycasters.Count; i++)
        {
            try
            {
                raycasters[i].Raycast(e, hits);
            }
            catch (Exception ex)
            {
                // Hits added before the exception stay in the list.
                system.Scene.Report(raycasters[i], nameof(IPointerRaycaster.Raycast), ex);
            }
        }
        var best = -1;
        for (var i = 0; i < hits.Count; i++)
        {
            // The strict comparison keeps the earlier hit on a tie.
            if (best < 0 || UiHit.CompareTopmostFirst(hits[i], hits[best]) < 0)
                best = i;
        }
        overCanvas = best >= 0 && ReferenceEquals(hits[best].Module, system);
        return best >= 0 ? hits[best].Target : null;
    }

    /// <summary>
    /// The handlers may sit on different objects: pressing a button inside a draggable panel can
    /// pick the button for the click and the panel for the drag. The event is filled in before
    /// `OnPointerDown` is sent, so handlers see the new press.
    /// </summary>
    private void Press(State s)
    {
        var e = s.Event;
        var target = e.CurrentTarget;
        e.IsPressed = true;
        e.IsDragging = false;
        e.EligibleForClick = true;
        e.PressPosition = e.Position;
        e.PressTarget = target;
        e.PressTime = system.Scene.Clock.UnscaledTime;
        s.Down = FindHandler<IPointerDownHandler>(target);
        s.Up = FindHandler<IPointerUpHandler>(target);
        s.Click = FindHandler<IPointerClickHandler>(target);
        // One object receives all three drag events. A begin handler further up wins over a plain
        // drag handler nearer the target, because the whole chain is searched for one kind before
        // the next.
        s.Drag = FindHandler<IDragBeginHandler>(target) ?? FindHandler<IDragHandler>(target) ?? FindHandler<IDragEndHandler>(target);
        Send<IPointerDownHandler>(s.Down, e, static (h, ev) => h.OnPointerDown(ev), nameof(IPointerDownHandler.OnPointerDown));
    }

    private void Move(State s)
    {
        var e = s.Event;
        // Without a drag handler the pointer never counts as dragging, so the click stays possible
        // however far it moves.
        if (s.Drag == null || s.Drag.IsDestroyed)
            return;
        if (!e.IsDragging)
        {
            // Measured from the press position, so slow movement adds up. With a threshold of 10,
            // a move of (6, 8) is exactly 10 and starts the drag.
            if (Vector2.Distance(e.Position, e.PressPosition) < system.DragThreshold)
                return;
            e.IsDragging = true;
            e.EligibleForClick = false;
            Send<IDragBeginHandler>(s.Drag, e, static (h, ev) => h.OnDragBegin(ev), nameof(IDragBeginHandler.OnDragBegin));
            Send<IDragHandler>(s.Drag, e, static (h, ev) => h.OnDrag(ev), nameof(IDragHandler.OnDrag));
            return;
        }
        if (e.Delta != Vector2.Zero)
            Send<IDragHandler>(s.Drag, e, static (h, ev) => h.OnDrag(ev), nameof(IDragHandler.OnDrag));
    }

    private void Release(State s)
    {
        var e = s.Event;
        e.IsPressed = false;
        Send<IPointerUpHandler>(s.Up, e, static (h, ev) => h.OnPointerUp(ev), nameof(IPointerUpHandler.OnPointerUp));
        // Compares click handlers, not hit objects, so pressing one child of a button and
        // releasing on another still clicks.
        if (e.EligibleForClick && s.Click != null && FindHandler<IPointerClickHandler>(e.CurrentTarget) == s.Click)
            Send<IPointerClickHandler>(s.Click, e, static (h, ev) => h.OnPointerClick(ev), nameof(IPointerClickHandler.OnPointerClick));
        // `IsDragging` stays true through the up and end-drag calls, which lets an up handler tell
        // a drag from a tap.
        if (e.IsDragging)
            Send<IDragEndHandler>(s.Drag, e, static (h, ev) => h.OnDragEnd(ev), nameof(IDragEndHandler.OnDragEnd));
        e.IsDragging = false;
        e.EligibleForClick = false;
        // Lets go of the scene objects until the next press picks new ones.
        s.Down = s.Up = s.Click = s.Drag = null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active component of kind <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // Inactive or disabled components are passed over, and the search goes on to the
                // parent.
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return t.GameObject;
            }
        }
        return null;
    }

    private void Send<T>(GameObject? target, PointerEvent e, Action<T, PointerEvent> call, string name) where T : class
    {
        // The target may have been destroyed since the press, or by an earlier handler.
        if (target == null || target.IsDestroyed)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                // Caught per component, so that one failing handler need not keep the event from
                // the others.
                system.Scene.Report(components[i], name, ex);
            }
        }
    }

    private sealed class State
    {
        public readonly PointerEvent Event = new();
        public long Frame;
        /// <summary>
        /// A field, not a property, since `Process` passes it as an `out` argument.
        /// </summary>
        public bool OverCanvas;
        public GameObject? Down;
        public GameObject? Up;
        public GameObject? Click;
        public GameObject? Drag;
    }
}
