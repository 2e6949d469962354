/*
 * Builds the controls page once, then redraws its rows from the input map whenever a binding or
 * the awaited capture changes. A click on a row's button starts a capture and suspends focus
 * handling; from then on CaptureFrame, which OnFrame calls before anything else, takes each frame
 * until a press binds or cancels. Leaving the page or closing the menu ends a capture through
 * StopCapture. Focus is given back one frame after a capture ends, by way of
 * releaseFocusNextFrame.
 */
using System.Numerics;
using System.Text;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Game;

namespace OreExpress.Hud;

/// <summary>
/// The controls page: every action with its key and gamepad button. Choosing one waits for the next key (or button)
/// and binds it; Esc cancels. Bindings shared by two actions are shown in red and named below the list; "Restore
/// defaults" puts every action back. Changes are kept in the store as they happen.
/// </summary>
public sealed partial class PauseMenu
{
    private const float ControlsWidth = 1760f;
    private const float ControlRowHeight = 66f;
    private static readonly Color KeyColor = new(0.22f, 0.27f, 0.38f);
    private static readonly Color ConflictColor = new(0.72f, 0.2f, 0.2f);

    private readonly List<(InputAction Action, Button Key, Button Pad)> controlRows = [];
    private GlyphLabel? conflictLabel;
    /// <summary>
    /// Null when nothing is awaited; Pad tells whether the gamepad button or the key is being
    /// replaced.
    /// </summary>
    private (string Action, bool Pad, Button Button)? capture;
    private bool releaseFocusNextFrame;

    /// <summary>The action whose new binding is awaited, if any.</summary>
    public string? Capturing => capture?.Action;

    private void BuildControls(UiRect page)
    {
        var actions = Scene.Input.Actions.Actions.Where(a => developmentKeys || !a.Development).ToList();
        // Up to 8 actions stay in one column; beyond that they split in two, the left taking the
        // odd one: 9 actions give 5 and 4.
        var perColumn = (actions.Count + 1) / 2 <= 4 ? actions.Count : (actions.Count + 1) / 2;
        var columns = (actions.Count + perColumn - 1) / perColumn;
        var top = TitleHeight;
        for (var i = 0; i < actions.Count; i++)
        {
            var column = i / perColumn;
            var row = i % perColumn;
            // The middle of the column, 440 either side of the page's centre when there are two. A
            // row reaches from x - 420 (label) to x + 415 (pad button), so it fits the 880 a
            // column has.
            var x = columns == 1 ? 0f : (column == 0 ? -ControlsWidth / 4 : ControlsWidth / 4);
            var y = -top - (row * ControlRowHeight) - (ControlRowHeight / 2);
            var a = actions[i];
            var label = UiFactory.CreateLabel(page.Transform, a.Name + "Label", a.Label, 34f, TextAlignment.Left);
            label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(x - 420 + 190, y), new Vector2(380, 56));
            var key = UiFactory.CreateButton(page.Transform, a.Name + "Key", "", new Vector2(190, 54), KeyColor);
            key.Rect.Place(new Vector2(0.5f, 1f), new Vector2(x + 110, y), key.Rect.SizeDelta);
            var pad = UiFactory.CreateButton(page.Transform, a.Name + "Pad", "", new Vector2(190, 54), KeyColor);
            pad.Rect.Place(new Vector2(0.5f, 1f), new Vector2(x + 320, y), pad.Rect.SizeDelta);
            var name = a.Name;
            key.Clicked += () => StartCapture(name, false, key);
            pad.Clicked += () => StartCapture(name, true, pad);
            controlRows.Add((a, key, pad));
        }
        // Set directly because two columns share the same rows: 9 actions give 150 + 5 × 66 + 50 =
        // 530. It has to precede NextRow, which continues from this height and puts the conflict
        // line at -515.
        pageHeights[page.GameObject] = top + (Math.Min(perColumn, actions.Count) * ControlRowHeight) + BottomMargin;
        var conflictY = NextRow(page, 70f);
        conflictLabel = UiFactory.CreateLabel(page.Transform, "Conflicts", "", 32f);
        conflictLabel.Color = new Color(1f, 0.7f, 0.65f);
        conflictLabel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, conflictY), new Vector2(ControlsWidth - 100, 64));
        var restore = RowButton(page, "RestoreDefaults", "Restore defaults", RowColor);
        restore.Clicked += () =>
        {
            StopCapture();
            Scene.Input.Actions.RestoreDefaults();
            RefreshControls();
        };
        RowButton(page, "Back", "Back").Clicked += ShowSettings;
        // CaptureFrame doesn't redraw after binding; the rows follow the map through this handler.
        Scene.Input.Actions.Changed += _ => RefreshControls();
    }

    /// <summary>Shows every row's binding and marks the ones two actions share.</summary>
    private void RefreshControls()
    {
        var map = Scene.Input.Actions;
        var conflicts = new StringBuilder();
        foreach (var (action, key, pad) in controlRows)
        {
            var b = map.Get(action.Name);
            SetLabel(key, capture is { Pad: false } c1 && c1.Action == action.Name ? "Press a key…" : Controls.KeyName(b.Key));
            SetLabel(pad, capture is { Pad: true } c2 && c2.Action == action.Name ? "Press a button…" : Controls.PadName(b.Pad));
            var shared = map.ConflictsOf(action.Name, developmentKeys).ToList();
            // The map names the actions in conflict but not which half clashes, so key and button
            // are compared again to colour only the one shared. A missing pad binding never counts
            // as shared.
            var keyShared = shared.Any(o => map.Get(o.Name).Key == b.Key);
            var padShared = b.Pad != null && shared.Any(o => map.Get(o.Name).Pad == b.Pad);
            key.GetComponent<Image>()!.Color = keyShared ? ConflictColor : KeyColor;
            pad.GetComponent<Image>()!.Color = padShared ? ConflictColor : KeyColor;
            // The length is checked before appending, so the text stops growing after the entry
            // that passes 200 characters, and that entry stays whole.
            if (shared.Count > 0 && conflicts.Length < 200)
                conflicts.Append(conflicts.Length == 0 ? "Shared: " : "; ").Append(action.Label).Append(" and ").Append(string.Join(", ", shared.Select(s => s.Label)));
        }
        conflictLabel?.Text = conflicts.ToString();
    }

    private static void SetLabel(Button b, string text) => b.GetComponentInChildren<GlyphLabel>()?.Text = text;

    private void StartCapture(string action, bool pad, Button button)
    {
        capture = (action, pad, button);
        UiSystem.For(Scene).Focus.Suspended = true;
        RefreshControls();
    }

    /// <summary>
    /// Does nothing when no capture is running, so Show and Close can call it freely. Focus stays
    /// suspended until CaptureFrame next runs.
    /// </summary>
    private void StopCapture()
    {
        if (capture == null)
            return;
        capture = null;
        releaseFocusNextFrame = true;
        RefreshControls();
    }

    /// <summary>While a binding is awaited, the next key or button is it (Esc cancels); true while that takes the frame's keys.</summary>
    private bool CaptureFrame()
    {
        // If a new capture has begun meanwhile, the flag waits and focus stays suspended until
        // that one ends.
        if (releaseFocusNextFrame && capture == null)
        {
            // The key that ended the capture must not also activate the focused control.
            releaseFocusNextFrame = false;
            UiSystem.For(Scene).Focus.Suspended = false;
            return true;
        }
        if (capture is not { } c)
            return false;
        var input = Scene.Input;
        var map = input.Actions;
        // Esc cancels either kind, so it can't be bound here. East cancels only while a key is
        // awaited, since for a pad binding it is a valid choice, and a key pressed in the same
        // frame wins over it.
        if (input.WasPressed(Key.Escape) || (!c.Pad && input.WasPressed(GamepadButton.East) && input.FirstPressedKey() == Key.None))
        {
            StopCapture();
            return true;
        }
        if (!c.Pad && input.FirstPressedKey() is var key and not Key.None)
        {
            // Cleared before Set, so a redraw set off by the change shows the new key and not the
            // prompt. The with expression keeps the action's pad binding.
            capture = null;
            map.Set(c.Action, map.Get(c.Action) with { Key = key });
            releaseFocusNextFrame = true;
        }
        else if (c.Pad && input.FirstPressedButton() is { } button)
        {
            capture = null;
            map.Set(c.Action, map.Get(c.Action) with { Pad = button });
            releaseFocusNextFrame = true;
        }
        // True even when nothing was pressed: OnFrame then skips its pause, step-back and
        // lost-focus handling for as long as the capture lasts.
        return true;
    }
}
