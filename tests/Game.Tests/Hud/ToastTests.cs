/*
 * Drives the toast queue in a headless scene with a fixed 0.02 s frame and checks timing, item
 * reuse, world placement, owners and clearing. A test queues records with Show and its chained
 * setters, then advances the host, because a queued toast appears only once a frame runs. The rig
 * notes each shown item and its clock time in Shown, and tests pick items from that list in order
 * of appearance. Since a finished item can serve a later toast, two entries may hold the same
 * object, and its text and state must be read while its own toast is current.
 */
using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.UI;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

public sealed class ToastTests
{
    /// <summary>
    /// Holds a scene of its own with a camera, a HUD canvas and a toast queue, so no test sees the
    /// toasts of another.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            // The time limits in the tests are built on this step: an event due at 0.5 s is seen
            // on a frame between 0.5 and 0.52 s.
            Host = new HeadlessHost(frameDuration: 0.02f);
            var camera = Host.Scene.CreateObject("Camera");
            // From here the camera looks straight at the world origin, so that point falls in the
            // middle of the picture and counts as in view in the world-toast tests.
            camera.Transform.Position = new Vector3(0, 10, -20);
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<Camera>(c => c.FieldOfView = 45f);
            var hud = UiFactory.CreateCanvas(Host.Scene, "Hud", new Vector2(1920, 1080));
            Toasts = ToastSetup.Compose(Host.Scene, hud);
            // Subscribed before the first frame, so the list misses no toast and its index matches
            // the order of showing.
            Toasts.onShowMessage += item => Shown.Add((item, (float)Host.Clock.Time));
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public ToastMessage Toasts { get; }

        /// <summary>
        /// Filled by the queue's event with the clock time of that moment. A repeat that only
        /// refreshes an owner's live toast adds no entry.
        /// </summary>
        public List<(MessageItem Item, float At)> Shown { get; } = [];

        /// <summary>Game seconds from now until the item is gone (switched off and back with the queue, or destroyed).</summary>
        public float Lifetime(MessageItem item)
        {
            // Time counts from this call and not from the toast's appearance, so step the frame
            // that shows the item first and call this straight after.
            var start = (float)Host.Clock.Time;
            // RunUntil gives up after 10 s, and the assert then fails the test instead of
            // returning a wrong lifetime.
            Assert.True(Host.RunUntil(() => item.IsDestroyed || !item.GameObject.ActiveSelf, 10f));
            return (float)Host.Clock.Time - start;
        }
    }

    /// <summary>
    /// The three requests share one frame, but the queue lets one through per half second: the
    /// first on the next frame, the others at 0.5 s and 1.0 s.
    /// </summary>
    [Fact]
    public void Toasts_asked_for_in_one_frame_show_in_order_half_a_second_apart()
    {
        var rig = new Rig();
        var asked = (float)rig.Host.Clock.Time;
        rig.Toasts.Show("one");
        rig.Toasts.Show("two");
        rig.Toasts.Show("three");
        rig.Host.RunFor(1.5f);

        Assert.Equal(["one", "two", "three"], rig.Shown.Select(s => s.Item.label!.Text));
        var delays = rig.Shown.Select(s => s.At - asked).ToArray();
        // The upper limits allow one 0.02 s frame for the turn to be noticed and 0.001 s for float
        // rounding.
        Assert.InRange(delays[0], 0f, 0.021f);
        Assert.InRange(delays[1], 0.5f, 0.521f);
        Assert.InRange(delays[2], 1.0f, 1.021f);
        // Toasts without a world position live directly under the queue's own transform, unlike
        // those placed in the world.
        Assert.All(rig.Shown, s => Assert.Same(rig.Toasts.Transform, s.Item.Transform.Parent));
    }

    /// <summary>
    /// A duration of 0 stands for "not set" and gives the default of 2 s, while 3 is taken as it
    /// is. The margin of 0.03 s is one and a half frames, so a 3 s toast must end between 2.97 and
    /// 3.03 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(3f, 3f)]
    public void A_toast_lasts_its_own_duration_or_the_default_two_seconds(float duration, float expected)
    {
        var rig = new Rig();
        rig.Toasts.Show("hello").SetDuration(duration);
        // This frame shows the toast, so Shown[0] exists and Lifetime starts counting at its
        // appearance.
        rig.Host.Step();
        Assert.InRange(rig.Lifetime(rig.Shown[0].Item), expected - 0.03f, expected + 0.03f);
    }

    /// <summary>
    /// The first toast is given a double scale and a red label, so that anything not reset when its
    /// item is used again shows up in the second.
    /// </summary>
    [Fact]
    public void A_toast_over_hands_its_item_to_the_next_one_laid_out_afresh()
    {
        var rig = new Rig();
        rig.Toasts.Show("first").SetScale(2f).SetColor(Color.Red);
        rig.Host.Step();
        var first = rig.Shown[0].Item;
        // Called for its waiting only: it runs frames until the first toast is over and its item
        // is free.
        rig.Lifetime(first);
        Assert.Equal(0, rig.Toasts.LiveCount);

        rig.Toasts.Show("second");
        rig.Host.Step();

        var second = rig.Shown[1].Item;
        // The queue must hand out the same object and not build a new one. The checks below then
        // prove that text, colour, scale, visibility, opacity and position all start again.
        Assert.Same(first, second);
        Assert.Equal("second", second.label!.Text);
        Assert.Equal(Color.White, second.label.Color);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.True(second.opacityGroup!.Alpha > 0.99f);
        // An unset drift ends near 400, as the drift test shows, so a position left over from the
        // first toast would be far above 20. One frame of new drift stays below it.
        Assert.True(second.Rect.AnchoredPosition.Y < 20f, $"starts at {second.Rect.AnchoredPosition}");
    }

    /// <summary>
    /// Follows two toasts on one timeline: the first appears at once, the second has its turn at
    /// 0.5 s and then waits out its 1 s delay, so it becomes visible at about 1.5 s.
    /// </summary>
    [Fact]
    public void Drift_scale_delay_and_colour_come_from_the_record()
    {
        var rig = new Rig();
        rig.Toasts.Show("still").SetMovement(Vector3.Zero).SetScale(2f).SetColor(Color.Red);
        rig.Toasts.Show("drifting").SetDelay(1f);
        rig.Host.Step();
        var still = rig.Shown[0].Item;
        Assert.Equal(new Vector3(2f), still.Transform.LocalScale);
        Assert.Equal(Color.Red, still.label!.Color);
        rig.Host.RunFor(1f);
        Assert.Equal(Vector2.Zero, still.Rect.AnchoredPosition);
        // One second into its 2 s life the toast has already begun to fade, though it has not
        // moved.
        Assert.True(still.opacityGroup!.Alpha < 1f);

        var drifting = rig.Shown[1].Item; // shown half a second after the first
        // About 1.42 s have now passed, just short of the 1.5 s at which the delay ends. The 0.2 s
        // further on lead to about 1.62 s, just beyond it.
        rig.Host.RunFor(0.4f);
        Assert.False(drifting.GameObject.ActiveSelf, "hidden through its delay");
        rig.Host.RunFor(0.2f);
        Assert.True(drifting.GameObject.ActiveSelf);
        // Stops at about 3.47 s, shortly before a 2 s life counted from 1.5 s would end, so the
        // drift is read almost at its full height while the item is still in use.
        rig.Host.RunFor(1.85f);
        Assert.True(drifting.Rect.AnchoredPosition.Y > 399f, $"drifted to {drifting.Rect.AnchoredPosition}");
        Assert.Equal(0f, drifting.Rect.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Drift is switched off here, so any movement of the toast on the screen comes from following
    /// its world point.
    /// </summary>
    [Fact]
    public void A_world_toast_stands_apart_from_the_queue_and_stays_on_its_point_while_the_camera_moves()
    {
        var rig = new Rig();
        rig.Toasts.Show("here").SetWorldPosisiton(new Vector3(0, 5, 0)).SetMovement(Vector3.Zero).SetDuration(3f);
        rig.Host.Step();
        var item = rig.Shown[0].Item;
        // World toasts have a parent outside the queue, which lets them be layered and hidden
        // apart from the screen toasts.
        Assert.False(item.Transform.IsChildOf(rig.Toasts.Transform));
        var camera = rig.Host.Scene.Find("Camera")!.GetComponent<Camera>()!;
        for (var i = 0; i < 5; i++)
        {
            // The camera slides to the right without turning, so the fixed point moves further
            // left of 640, the middle of the 1280 wide window, with each pass.
            camera.Transform.Position += new Vector3(1.5f, 0, 0);
            rig.Host.Step();
            // Where the drawing camera shows the point: the camera moved right, so the point moves left.
            var expected = camera.WorldToScreenPoint(new Vector3(0, 5, 0), 1280, 720);
            Assert.True(expected.X < 640f);
            // Half a pixel leaves room for rounding only. A toast lagging one frame behind the
            // camera would be further off than that.
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), item.Rect.ScreenPosition) < 0.5f, $"at {item.Rect.ScreenPosition}, point at {expected}");
        }
    }

    /// <summary>
    /// For makes a queue when the scene has none, but such a queue has no item template to copy.
    /// Its records must then be thrown away, since keeping them would raise the same error again on
    /// each turn.
    /// </summary>
    [Fact]
    public void A_toast_queue_made_on_demand_without_a_template_warns_and_drops_toasts_instead_of_failing_every_frame()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        // Capture starts before For is called, because the warning about the new queue is logged
        // inside that call.
        using var log = Log.Capture();
        var toasts = ToastMessage<MessageItem, MessageData<MessageItem>>.For(host.Scene);
        Assert.Same(toasts, ToastMessage<MessageItem, MessageData<MessageItem>>.For(host.Scene));
        toasts.Show("lost");
        toasts.Show("lost too");
        // Sixty frames are 1.2 s, enough for both records to have had a turn. There must still be
        // one error in all, not one per record or frame.
        host.RunFrames(60);
        Assert.Empty(toasts.messages);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not found in the scene. Creating a new instance."));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The rule is one queue per scene, not one per process: the newcomer in the same scene goes
    /// and the first stays registered, while a second rig brings its own scene and keeps its queue.
    /// </summary>
    [Fact]
    public void A_second_toast_queue_in_the_scene_destroys_itself_while_a_new_scene_gets_its_own()
    {
        var first = new Rig();
        using var log = Log.Capture();
        var extra = first.Host.Scene.CreateObject("Extra").AddComponent<ToastMessage>();
        first.Host.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Contains(log.Entries, e => e.Message.Contains("already exists. Destroying this instance."));
        Assert.Same(first.Toasts, ToastMessage.For(first.Host.Scene));

        var second = new Rig();
        Assert.Same(second.Toasts, ToastMessage.For(second.Host.Scene));
        Assert.False(second.Toasts.IsDestroyed);
    }

    /// <summary>
    /// The text variant reports its label through a callback, as nothing here notes its items in
    /// Shown. Two Show calls must share one ToastMessageText in the scene.
    /// </summary>
    [Fact]
    public void The_sample_text_toast_is_made_once_from_its_template_and_its_labels_are_switched_off_not_destroyed()
    {
        var rig = new Rig();
        var labels = new List<GlyphLabel>();
        ToastMessageText.Sample.Show(rig.Host.Scene, "first")!.SetCustomCallback(labels.Add);
        ToastMessageText.Sample.Show(rig.Host.Scene, "second")!.SetCustomCallback(labels.Add).SetDuration(1f);
        rig.Host.Step();
        Assert.Single(rig.Host.Scene.FindComponents<ToastMessageText>());
        // The second label arrives only at the half-second turn, so the callbacks are checked
        // after 0.6 s.
        rig.Host.RunFor(0.6f);
        Assert.Equal(["first", "second"], labels.Select(l => l.Text));
        Assert.All(labels, l => Assert.True(l.Enabled));
        // Y is set to 0 before comparing because the label may already be drifting upwards. Only
        // the sideways position is under test.
        Assert.Equal(Vector2.Zero, labels[1].Rect.AnchoredPosition with { Y = 0 });
        rig.Host.RunFor(2f);
        // Both conditions must be false for each label: switched off, yet still existing.
        Assert.All(labels, l => Assert.False(l.GameObject.ActiveSelf || l.IsDestroyed));
    }

    /// <summary>
    /// The owner is the key: three requests for the gate give one item, while the same kind of
    /// request for another object gives a second. Setting an owner therefore limits that object to
    /// one live toast.
    /// </summary>
    [Fact]
    public void An_object_has_one_toast_at_a_time_and_a_repeat_refreshes_it_while_others_get_their_own()
    {
        var rig = new Rig();
        var gate = new object();
        var other = new object();
        for (var i = 0; i < 3; i++)
            rig.Toasts.Show("You need 20 Km/s.").SetOwner(gate).SetMovement(Vector3.Zero).SetDuration(2f).SetWorldPosisiton(Vector3.Zero);
        rig.Toasts.Show("You need 30 Km/s.").SetOwner(other).SetMovement(Vector3.Zero).SetDuration(0.8f).SetWorldPosisiton(new Vector3(3, 0, 0));
        rig.Host.RunFor(1f);
        // Four requests leave two entries, because a refresh does not raise onShowMessage again.
        Assert.Equal(["You need 20 Km/s.", "You need 30 Km/s."], rig.Shown.Select(s => s.Item.label!.Text));
        Assert.Equal(2, rig.Toasts.LiveCount);

        // The repeats refresh the gate's toast at its next turn (0.5 s): it lives on 2 s from there, one item throughout.
        rig.Host.RunFor(1.3f);
        // At 2.3 s a toast that had not been refreshed would have ended at 2.0 s. The gate's is
        // still up because its 2 s were restarted at 0.5 s, so it ends at 2.5 s, before the next
        // check at 2.6 s.
        Assert.Equal(1, rig.Toasts.LiveCount);
        Assert.True(rig.Shown[0].Item.GameObject.ActiveSelf);
        Assert.False(rig.Shown[1].Item.GameObject.ActiveSelf);
        rig.Host.RunFor(0.3f);
        Assert.Equal(0, rig.Toasts.LiveCount);

        // Once over, the owner's next toast is a new one.
        rig.Toasts.Show("again").SetOwner(gate);
        rig.Host.Step();
        Assert.Equal(3, rig.Shown.Count);
    }

    /// <summary>
    /// Covers are objects the queue watches: while one of them is active, world toasts are hidden
    /// without being ended, and they return when it is switched off.
    /// </summary>
    [Fact]
    public void World_toasts_stand_under_the_hud_and_hide_while_a_cover_shows_and_a_clear_drops_them_all()
    {
        var rig = new Rig();
        var hud = rig.Host.Scene.Find("Hud")!.GetComponent<Canvas>()!;
        var panel = UiFactory.CreateImage(hud.Transform, "Panel", Color.White).GameObject;
        panel.SetActive(false);
        // The panel is added while inactive, so the toast can first be seen uncovered.
        rig.Toasts.covers.Add(panel);
        rig.Toasts.Show("over the gate").SetWorldPosisiton(Vector3.Zero).SetDuration(5f);
        rig.Toasts.Show("waiting");
        rig.Host.Step();
        var item = rig.Shown[0].Item;
        var worldCanvas = item.GetComponentInParent<Canvas>()!;
        Assert.True(worldCanvas.SortOrder < hud.SortOrder, $"world toasts at {worldCanvas.SortOrder}, HUD at {hud.SortOrder}");
        // The hierarchy is checked and not the item's own switch, so the test holds whether the
        // item or one of its parents is switched off.
        Assert.True(item.GameObject.ActiveInHierarchy);

        panel.SetActive(true);
        rig.Host.Step();
        Assert.True(rig.Toasts.WorldCovered);
        Assert.False(item.GameObject.ActiveInHierarchy);
        panel.SetActive(false);
        rig.Host.Step();
        Assert.True(item.GameObject.ActiveInHierarchy);

        // Only a few frames have run, so "waiting" has not had its half-second turn. Clear must
        // drop this queued record as well as the live toast.
        rig.Toasts.Clear();
        // Runs past the moment the waiting toast would have appeared. Shown still holding one
        // entry proves it was removed and not just put off.
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.Toasts.LiveCount);
        Assert.Empty(rig.Toasts.messages);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Single(rig.Shown);
    }

    /// <summary>
    /// The clamped flag serves twice: a toast moved inwards from its point needs its pointer, and
    /// one standing on its point must not show it.
    /// </summary>
    [Theory]
    [InlineData(-60f, 0f, true)] // far off to the left
    [InlineData(0f, 30f, true)] // above the top edge
    [InlineData(0f, 0f, false)] // in view: the toast stands on its point
    public void A_world_toast_is_held_inside_the_window_with_its_pointer_towards_its_point(float x, float y, bool clamped)
    {
        var rig = new Rig();
        var point = new Vector3(x, y, 0);
        rig.Toasts.Show("You need 20 Km/s.").SetWorldPosisiton(point).SetMovement(Vector3.Zero).SetDuration(3f);
        rig.Host.RunFrames(2);
        var item = rig.Shown[0].Item;
        var anchor = item.GetComponent<ToastWorldAnchor>()!;
        var r = item.Rect.ScreenRect;
        Assert.Equal(clamped, anchor.Clamped);
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 1280 && r.YMax <= 720, $"toast at {r}");
        Assert.Equal(clamped, item.pointer!.GameObject.ActiveSelf);
        // In view the pointer is switched off, so there is no direction to check.
        if (!clamped)
            return;
        // The pointer stands at the toast's edge on the side of the point and aims at it.
        var seen = rig.Host.Scene.Find("Camera")!.GetComponent<Camera>()!.WorldToScreenPoint(point, 1280, 720);
        // Unit vectors from the toast's centre let a dot product compare directions alone: 1 means
        // the same way, and 0.99 allows about 8 degrees. For x = -60 the point lies far to the
        // left, so both vectors are close to (-1, 0).
        var toPoint = Vector2.Normalize(new Vector2(seen.X, seen.Y) - item.Rect.ScreenPosition);
        var tail = Vector2.Normalize(item.pointer.ScreenPosition - item.Rect.ScreenPosition);
        Assert.True(Vector2.Dot(toPoint, tail) > 0.99f, $"pointer towards {tail}, point towards {toPoint}");
        // The difference between the pointer's local X unit and its origin, both on the screen,
        // shows which way it is turned. Standing on the right side is not enough; it must also
        // face the point.
        var right = Vector2.Normalize(item.pointer.LocalToScreenPoint(Vector2.UnitX) - item.pointer.ScreenPosition);
        Assert.True(Vector2.Dot(toPoint, right) > 0.99f, $"pointer turned to {right}");
    }

    /// <summary>
    /// Placement has to come before layout within a frame. Otherwise the rectangle would be right
    /// but the draw list would still show the toast at its former place.
    /// </summary>
    [Fact]
    public void A_world_toast_is_drawn_where_it_was_placed_in_the_same_frame()
    {
        var rig = new Rig();
        rig.Toasts.Show("You need 20 Km/s.").SetWorldPosisiton(Vector3.Zero).SetMovement(Vector3.Zero).SetDuration(3f);
        rig.Host.RunFrames(2);
        var item = rig.Shown[0].Item;
        var before = item.Rect.ScreenRect;

        // The camera swings between frames: the toast follows its point, and the frame's one layout draws it there.
        var camera = rig.Host.Scene.Find("Camera")!;
        // Position and target both move 8 to the right, so the view shifts sideways without
        // turning and the origin slides left across the window.
        camera.Transform.Position = new Vector3(8, 10, -20);
        camera.Transform.LookAt(new Vector3(8, 0, 0));
        rig.Host.Step();

        var after = item.Rect.ScreenRect;
        Assert.True(MathF.Abs(after.X - before.X) > 50f, $"toast stayed at {after}");
        // Only graphics on the item's own object are taken, as those of its children, such as the
        // pointer, have other left edges.
        var drawn = UiSystem.For(rig.Host.Scene).DrawList.Where(d => d.Graphic.GameObject == item.GameObject).ToList();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, d => Assert.Equal(after.X, d.ScreenBounds.X, 2));
    }
}
