/*
 * Drives the pause menu, key rebinding and comfort settings through a composed game rig, then
 * reads the result back from the running game. Tests change input, focus or window size on the
 * host and run at least one frame before checking what came of it. Where saved bindings matter, a
 * KeyValueStore is handed to the rig; giving one store to two rigs in turn imitates a relaunch.
 * The layout test crosses window shapes with text scales and compares screen rectangles, with
 * Inside supplying a small tolerance.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Storage;
using OreExpress.Engine.UI;
using OreExpress.Game.Tests.Game;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Accessibility;

/// <summary>Rebinding, the comfort settings and the text size, as a player sets them and as a relaunch reads them back.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void A_binding_is_set_by_pressing_it_shows_conflicts_survives_a_relaunch_and_restores()
    {
        var store = KeyValueStore.InMemory();
        var rig = new GameRig(store);
        rig.Host.RunFor(1f);
        var menu = rig.Setup.PauseMenu;
        var map = rig.Host.Input.Actions;
        menu.Open();
        menu.ShowPage("ControlsPage");
        rig.Host.Scene.Find("SteerUpKey")!.GetComponent<Button>()!.Click();
        // The click leaves the menu waiting for a press: Capturing holds the action's name until a
        // key is taken, then goes back to null.
        Assert.Equal(ActionMap.SteerUp, menu.Capturing);
        rig.Tap(Key.I);
        Assert.Null(menu.Capturing);
        Assert.Equal(Key.I, map.Get(ActionMap.SteerUp).Key);
        // I steers now, W no longer does.
        menu.Close();
        rig.Host.Input.SetKey(Key.I, true);
        rig.Host.Step();
        Assert.True(rig.Setup.Hud.Joystick.Vertical > 0.5f);
        rig.Host.Input.SetKey(Key.I, false);
        rig.Host.Input.SetKey(Key.W, true);
        rig.Host.Step();
        Assert.Equal(0f, rig.Setup.Hud.Joystick.Vertical);
        rig.Host.Input.SetKey(Key.W, false);

        // A key two actions share is named as a conflict.
        map.Set(ActionMap.SteerDown, new Binding(Key.I));
        // ConflictsOf lists the other actions on the key and leaves out the one asked about, so
        // SteerDown alone is expected.
        Assert.Equal([ActionMap.SteerDown], map.ConflictsOf(ActionMap.SteerUp, development: false).Select(a => a.Name));
        menu.Open();
        menu.ShowPage("ControlsPage");
        rig.Host.Step();
        Assert.Contains("Steer up and Steer down", rig.Host.Scene.Find("Conflicts")!.GetComponent<GlyphLabel>()!.Text);

        // The store keeps what changed; a relaunch reads it back.
        var again = new GameRig(store);
        Assert.Equal(Key.I, again.Host.Input.Actions.Get(ActionMap.SteerUp).Key);
        again.Host.Input.Actions.RestoreDefaults();
        Assert.Equal(Key.W, again.Host.Input.Actions.Get(ActionMap.SteerUp).Key);
        // Restoring must take the saved entry out of the store, not write W into it; otherwise the
        // default would count as a player's choice.
        Assert.False(store.Has(OreExpress.Game.Controls.StorePrefix + ActionMap.SteerUp));
    }

    [Fact]
    public void Esc_cancels_a_binding_and_a_gamepad_button_binds_to_the_pad_column()
    {
        var rig = new GameRig();
        rig.Host.RunFor(1f);
        var menu = rig.Setup.PauseMenu;
        var map = rig.Host.Input.Actions;
        menu.Open();
        menu.ShowPage("ControlsPage");
        rig.Host.Scene.Find("FullScreenKey")!.GetComponent<Button>()!.Click();
        // Escape is also the Pause key, so this one press could both cancel the capture and act on
        // the menu. The checks below want the capture ended, F11 kept and the menu still open.
        rig.Tap(Key.Escape);
        Assert.Null(menu.Capturing);
        Assert.Equal(Key.F11, map.Get(ActionMap.FullScreen).Key);
        Assert.True(menu.IsOpen, "the Esc that cancelled the binding also closed a page");
        rig.Host.Scene.Find("PausePad")!.GetComponent<Button>()!.Click();
        rig.Host.Input.SetGamepadButton(GamepadButton.Select, true);
        rig.Host.Step();
        rig.Host.Input.SetGamepadButton(GamepadButton.Select, false);
        rig.Host.Step();
        // A capture from the pad column replaces the gamepad half of the binding; the keyboard
        // half is still Escape.
        Assert.Equal(new Binding(Key.Escape, GamepadButton.Select), map.Get(OreExpress.Game.Controls.Pause));
    }

    /// <summary>
    /// A stored binding is a key name, optionally followed by a bar and a gamepad button. The cases
    /// include an unknown key, a known key with an unknown button, and one part too many. W is a
    /// valid key, yet "W|NoSuchButton" must give the default A, so a damaged entry is dropped whole
    /// and not half used.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NoSuchKey")]
    [InlineData("W|NoSuchButton")]
    [InlineData("W|Start|A")]
    public void A_damaged_binding_falls_back_to_its_default_with_a_warning_and_the_others_keep_theirs(string stored)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(OreExpress.Game.Controls.StorePrefix + ActionMap.SteerLeft, stored);
        // SteerRight gets a readable value, so loading that gave up at the first damaged entry
        // would be seen to lose L.
        store.SetString(OreExpress.Game.Controls.StorePrefix + ActionMap.SteerRight, "L");
        // The capture has to start before the rig is built, because the bindings are read and the
        // warning is logged during that construction.
        using var log = Log.Capture();
        var rig = new GameRig(store);
        Assert.Equal(Key.A, rig.Host.Input.Actions.Get(ActionMap.SteerLeft).Key);
        Assert.Equal(Key.L, rig.Host.Input.Actions.Get(ActionMap.SteerRight).Key);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Steer left\" uses its default"));
    }

    [Theory]
    [InlineData(MotionLevel.Full, true, true)]
    [InlineData(MotionLevel.Gentle, true, true)]
    [InlineData(MotionLevel.Still, false, false)]
    public void The_motion_setting_turns_shake_and_hit_stop_down(MotionLevel motion, bool shakes, bool slows)
    {
        var rig = new OreExpress.Game.Tests.World.RamRig();
        rig.Game.Setup.PauseMenu.Settings.Motion = motion;
        var touch = rig.ContactWith(rig.Block(new System.Numerics.Vector3(5f, 0.6f, -9f)));
        var impulses = OreExpress.Engine.Cameras.CameraRig.For(rig.Scene).Impulses;
        // The count before the hit is the baseline, so an impulse that was already active is not
        // taken for the collision's shake.
        var before = impulses.ActiveCount;
        // Speed is set by hand and the collision reported directly, so the test needs no drive up
        // to the block.
        rig.Player.currentSpeed = 8f;
        rig.Player.OnCollided(touch, 0f);
        Assert.Equal(shakes, impulses.ActiveCount > before);
        rig.Host.Step();
        // A rate below 0.99 counts as slowed; the margin keeps tiny differences from 1 out of the
        // result.
        Assert.Equal(slows, rig.Host.Clock.ClockRate < 0.99f);
        // Gentle shares its two flags with Full, so this lower bound is its own check: the rate
        // must land between 0.45 and 0.99, with 0.45 leaving a little room under one half.
        if (motion == MotionLevel.Gentle)
            Assert.True(rig.Host.Clock.ClockRate > 0.45f, "a gentle hit-stop slows the clock by half at most");
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_the_setting_turns_it_off()
    {
        var rig = new GameRig();
        rig.Host.RunFor(1f);
        rig.Host.Screen.Focused = false;
        rig.Host.Step();
        Assert.True(rig.Setup.PauseMenu.IsOpen);
        Assert.True(rig.Host.Clock.Paused);
        rig.Setup.PauseMenu.Close();
        // Focus comes back and a frame runs before the setting is switched off, so the next loss
        // is a new change from focused to unfocused and not the old one carried on.
        rig.Host.Screen.Focused = true;
        rig.Host.Step();
        rig.Setup.PauseMenu.Settings.PauseWhenUnfocused = false;
        rig.Host.Screen.Focused = false;
        // Three frames are run, so a pause that came a frame or two late would still be caught.
        rig.Host.RunFrames(3);
        Assert.False(rig.Setup.PauseMenu.IsOpen);
    }

    /// <summary>
    /// Pairs a landscape and a portrait window with each entry of GameSettings.TextScales, so a
    /// scale added there is tested with no change here; three scales, for example, would give six
    /// cases.
    /// </summary>
    public static TheoryData<int, int, float> TextSizes()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
        {
            foreach (var s in GameSettings.TextScales)
                data.Add(w, h, s);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void At_every_text_size_every_page_stays_inside_the_window_and_nothing_on_it_overlaps(int width, int height, float scale)
    {
        var rig = new GameRig();
        rig.Host.Screen.Width = width;
        rig.Host.Screen.Height = height;
        var menu = rig.Setup.PauseMenu;
        menu.Settings.TextScale = scale;
        menu.Settings.ApplyText();
        // The pieces are measured after these frames, so that the layout has had time to follow
        // the new window size and text scale.
        rig.Host.RunFrames(3);
        var pieces = rig.Setup.Hud.Layout.Current!.Pieces().ToList();
        // Starting j just past i compares each pair once and no piece with itself.
        for (var i = 0; i < pieces.Count; i++)
        {
            for (var j = i + 1; j < pieces.Count; j++)
                Assert.False(pieces[i].Bounds.Overlaps(pieces[j].Bounds), $"{pieces[i].Name} overlaps {pieces[j].Name}");
        }
        menu.Open();
        foreach (var page in new[] { "Main", "SettingsPage", "SoundPage", "DisplayPage", "ComfortPage", "ControlsPage" })
        {
            menu.ShowPage(page);
            var go = menu.CurrentPage!;
            rig.Host.RunFrames(2);
            var box = menu.box!.ScreenRect;
            // Containment is checked in two stages, the menu box in the window and then each label
            // in the box, so a failure tells whether the panel or its text is too large.
            Assert.True(Inside(new Rect(0, 0, width, height), box), $"{page} at {scale:P0} leaves the {width}×{height} window: {box}");
            var controls = go.GetComponentsInChildren<Selectable>().Select(c => (c.Name, c.Rect.ScreenRect)).ToList();
            foreach (var label in go.GetComponentsInChildren<GlyphLabel>())
                Assert.True(Inside(box, label.Rect.ScreenRect), $"{page}: '{label.Text}' leaves its panel at {scale:P0}");
            for (var i = 0; i < controls.Count; i++)
            {
                for (var j = i + 1; j < controls.Count; j++)
                    Assert.False(controls[i].ScreenRect.Overlaps(controls[j].ScreenRect), $"{page}: {controls[i].Name} overlaps {controls[j].Name} at {scale:P0}");
            }
        }
    }

    /// <summary>
    /// Compares all four edges with half a unit of slack, so rounding in the layout does not fail a
    /// page. In a window 1280 wide, a right edge at 1280.4 passes and one at 1281 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
}
