/*
 * Checks which object receives pointer events and in what order. Box places images that carry a
 * Recorder, and the recorders append "name:event" to one shared list. Mouse sets the pointer state
 * and steps the host by one frame, while the touch test fills in the touch list itself. Most tests
 * then compare the list with the exact expected sequence, so an extra, missing or reordered event
 * fails them. Box coordinates serve as canvas units and as pixels, which holds only at a canvas
 * scale of 1.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
    {
        /// <summary>
        /// The AddComponent callback swaps this list for the test's shared one; otherwise the order
        /// between different objects would be lost.
        /// </summary>
        public List<string> Log { get; set; } = [];

        public void OnPointerDown(PointerEvent e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEvent e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEvent e) => Log.Add($"{Name}:click");
        public void OnDragBegin(PointerEvent e) => Log.Add($"{Name}:begin-drag");
        public void OnDrag(PointerEvent e) => Log.Add($"{Name}:drag");
        public void OnDragEnd(PointerEvent e) => Log.Add($"{Name}:end-drag");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so scene, canvas and log start
    /// empty every time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];
    private readonly Canvas canvas;

    public PointerRoutingTests() => canvas = UiFactory.CreateCanvas(host.Scene, referenceResolution: new Vector2(1280, 720));

    private Image Box(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var image = UiFactory.CreateImage(parent ?? canvas.Transform, name, Color.White);
        // With the anchor at the canvas corner and the pivot in the middle, centre is the position
        // of the middle: (100, 100) with size 100 covers 50 to 150 on both axes.
        image.Rect.Place(Vector2.Zero, centre, size, new Vector2(0.5f, 0.5f));
        image.GameObject.AddComponent<Recorder>(r => r.Log = log);
        return image;
    }

    /// <summary>
    /// One call is one frame. A press or release is a change from the previous call, so repeating
    /// down: true means holding or moving.
    /// </summary>
    private void Mouse(Vector2 at, bool down)
    {
        host.Input.MousePosition = at;
        host.Input.SetButton(PointerButton.Left, down);
        host.Step();
    }

    [Fact]
    public void A_drag_reports_down_begin_drag_drag_up_end_drag_and_no_click()
    {
        Box("panel", new Vector2(200, 200), new Vector2(200, 200));
        Mouse(new Vector2(200, 200), true);
        Mouse(new Vector2(204, 200), true); // below the threshold: nothing yet
        // 15 pixels from the press point passes the threshold. The drag begins and reports its
        // first movement in the same frame, hence "begin-drag" directly followed by "drag".
        Mouse(new Vector2(215, 200), true);
        Mouse(new Vector2(215, 200), true); // no movement: no drag event
        Mouse(new Vector2(230, 210), true);
        Mouse(new Vector2(400, 400), false); // released outside: still up and end-drag to the pressed object

        Assert.Equal(["panel:down", "panel:begin-drag", "panel:drag", "panel:drag", "panel:up", "panel:end-drag"], log);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_same_target()
    {
        Box("a", new Vector2(100, 100), new Vector2(100, 100));
        Box("b", new Vector2(400, 100), new Vector2(100, 100));
        Mouse(new Vector2(100, 100), true);
        Mouse(new Vector2(100, 100), false);
        Mouse(new Vector2(100, 100), true);
        // The jump and the release arrive in the same frame, so no drag begins on "a" in spite of
        // the distance.
        Mouse(new Vector2(400, 100), false); // released over another target: up, no click
        Mouse(new Vector2(400, 100), true);
        // The pointer was pressed on "b" and stays bound to it, so "b" gets the drag, up and
        // end-drag events although the cursor is over "a".
        Mouse(new Vector2(100, 100), true); // dragged back over: the drag cancels the click
        Mouse(new Vector2(100, 100), false);

        Assert.Equal(["a:down", "a:up", "a:click", "a:down", "a:up", "b:down", "b:begin-drag", "b:drag", "b:up", "b:end-drag"], log);
    }

    [Fact]
    public void The_topmost_target_wins_by_sibling_order_canvas_order_and_raycast_blocking()
    {
        Box("under", new Vector2(100, 100), new Vector2(100, 100));
        // The boxes overlap from x = 70 to 150. At 110 the later sibling wins; at 60 only the
        // first box is hit.
        Box("over", new Vector2(120, 100), new Vector2(100, 100));
        Mouse(new Vector2(110, 100), true);
        Mouse(new Vector2(110, 100), false);
        Mouse(new Vector2(60, 100), true); // only "under" is there
        Mouse(new Vector2(60, 100), false);
        Assert.Equal(["over:down", "over:up", "over:click", "under:down", "under:up", "under:click"], log);

        log.Clear();
        // The higher sortOrder puts this canvas above the first one, so the popup covers both
        // boxes.
        var top = UiFactory.CreateCanvas(host.Scene, "Top", new Vector2(1280, 720), sortOrder: 5);
        var popup = Box("popup", new Vector2(100, 100), new Vector2(300, 300), top.Transform);
        Mouse(new Vector2(110, 100), true);
        Mouse(new Vector2(110, 100), false);
        // A group that does not block raycasts lets the pointer through its graphic, and "over" on
        // the lower canvas takes the press again.
        var group = popup.GameObject.AddComponent<OpacityGroup>(g => g.BlocksRaycasts = false);
        Mouse(new Vector2(110, 100), true);
        Mouse(new Vector2(110, 100), false);
        // With the popup a raycast target and the group disabled, only the inactive object can
        // explain why the next press passes through to "under".
        popup.RaycastTarget = true;
        group.Enabled = false;
        popup.GameObject.SetActive(false);
        Mouse(new Vector2(60, 100), true);
        Mouse(new Vector2(60, 100), false);
        Assert.Equal(["popup:down", "popup:up", "popup:click", "over:down", "over:up", "over:click", "under:down", "under:up", "under:click"], log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var panel = Box("panel", new Vector2(200, 200), new Vector2(300, 300));
        // The icon has no Recorder, so a press that lands on it has to climb to the panel.
        var icon = UiFactory.CreateImage(panel.Transform, "icon", Color.Red);
        icon.Rect.SizeDelta = new Vector2(50, 50);
        Mouse(new Vector2(200, 200), true);
        Mouse(new Vector2(200, 200), false);
        Assert.Equal(["panel:down", "panel:up", "panel:click"], log);
    }

    [Fact]
    public void A_full_screen_target_takes_every_pointer_that_no_graphic_takes()
    {
        // The catcher is a plain scene object outside the canvas and has no graphic to hit.
        var catcher = host.Scene.CreateObject("fullscreen");
        catcher.AddComponent<Recorder>(r => r.Log = log);
        catcher.AddComponent<FullScreenTarget>();
        var ui = UiSystem.For(host.Scene);
        Box("button", new Vector2(100, 100), new Vector2(100, 100));

        Mouse(new Vector2(900, 500), true);
        // The catcher receives this press, yet the pointer does not count as over the UI; the
        // graphic of the button below does count.
        Assert.False(ui.IsPointerOverUi(PointerEvent.MouseId));
        Mouse(new Vector2(900, 500), false);
        Mouse(new Vector2(100, 100), true);
        Assert.True(ui.IsPointerOverUi(PointerEvent.MouseId));
        Mouse(new Vector2(100, 100), false);
        Mouse(new Vector2(1280, 100), true); // one past the last pixel: outside the window, nothing
        Mouse(new Vector2(1280, 100), false);
        // Once disabled it takes nothing, so the last press and release add no entries to the log.
        catcher.GetComponent<FullScreenTarget>()!.Enabled = false;
        Mouse(new Vector2(900, 500), true);
        Mouse(new Vector2(900, 500), false);

        Assert.Equal(["fullscreen:down", "fullscreen:up", "fullscreen:click", "button:down", "button:up", "button:click"], log);
    }

    [Fact]
    public void Touches_are_routed_per_finger_and_a_vanished_finger_is_released()
    {
        Box("left", new Vector2(100, 100), new Vector2(100, 100));
        Box("right", new Vector2(600, 100), new Vector2(100, 100));
        // Without a mouse, the touches are the only pointers to route.
        host.Input.MousePresent = false;
        host.Input.SetTouches([new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began)]);
        host.Step();
        // SetTouches takes the full list for the frame, so finger 1 must be listed again to stay
        // down while finger 2 begins.
        host.Input.SetTouches([new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Stationary), new Touch(2, new Vector2(600, 100), Vector2.Zero, TouchPhase.Began)]);
        host.Step();
        host.Input.SetTouches([new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Ended), new Touch(2, new Vector2(600, 100), Vector2.Zero, TouchPhase.Stationary)]);
        host.Step();
        // Finger 2 disappears without an Ended phase. It gets an up so that the press does not
        // stay open, but no click, unlike finger 1, which ended properly.
        host.Input.SetTouches([]);
        host.Step();

        Assert.Equal(["left:down", "right:down", "left:up", "left:click", "right:up"], log);
    }

    [Fact]
    public void A_target_destroyed_during_a_press_gets_nothing_more()
    {
        var box = Box("box", new Vector2(100, 100), new Vector2(100, 100));
        Mouse(new Vector2(100, 100), true);
        host.Scene.DestroyNow(box.GameObject);
        // These 30 pixels would start a drag and the release would report an up if the box still
        // existed.
        Mouse(new Vector2(130, 100), true);
        Mouse(new Vector2(130, 100), false);
        Assert.Equal(["box:down"], log);
    }

    [Fact]
    public void Buttons_click_only_while_interactable()
    {
        var button = UiFactory.CreateButton(canvas.Transform, "ok", "OK", new Vector2(200, 80));
        button.Rect.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 80), new Vector2(0.5f, 0.5f));
        var clicks = 0;
        button.Clicked += () => clicks++;
        Mouse(new Vector2(300, 300), true);
        Mouse(new Vector2(300, 300), false);
        button.Interactable = false;
        Mouse(new Vector2(300, 300), true);
        Mouse(new Vector2(300, 300), false);
        // Turned back on so that the third press is blocked by the group alone. Only the first of
        // the three presses counts.
        button.Interactable = true;
        button.GameObject.AddComponent<OpacityGroup>(g => g.Interactable = false);
        Mouse(new Vector2(300, 300), true);
        Mouse(new Vector2(300, 300), false);
        Assert.Equal(1, clicks);
    }
}
