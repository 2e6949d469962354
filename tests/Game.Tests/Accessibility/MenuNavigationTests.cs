using OreExpress.Engine.Input;
using OreExpress.Engine.UI;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Accessibility;

/// <summary>
/// Every panel answers the keyboard and the gamepad: a table of presses gives the focused control and what it did.
/// The gamepad is the input state's own buttons, set as the window's device reader sets them.
/// </summary>
public sealed class MenuNavigationTests
{
    private static void Press(GameRig rig, string press)
    {
        var input = rig.Host.Input;
        void Tap(Action<bool> set)
        {
            set(true);
            rig.Host.Step();
            set(false);
            rig.Host.Step();
        }
        switch (press)
        {
            case "Up": Tap(d => input.SetKey(Key.Up, d)); break;
            case "Down": Tap(d => input.SetKey(Key.Down, d)); break;
            case "Left": Tap(d => input.SetKey(Key.Left, d)); break;
            case "Right": Tap(d => input.SetKey(Key.Right, d)); break;
            case "Tab": Tap(d => input.SetKey(Key.Tab, d)); break;
            case "Enter": Tap(d => input.SetKey(Key.Enter, d)); break;
            case "Esc": Tap(d => input.SetKey(Key.Escape, d)); break;
            case "PadDown": Tap(d => input.SetGamepadButton(GamepadButton.DPadDown, d)); break;
            case "PadUp": Tap(d => input.SetGamepadButton(GamepadButton.DPadUp, d)); break;
            case "PadA": Tap(d => input.SetGamepadButton(GamepadButton.South, d)); break;
            case "PadB": Tap(d => input.SetGamepadButton(GamepadButton.East, d)); break;
            case "Start": Tap(d => input.SetGamepadButton(GamepadButton.Start, d)); break;
            case "MouseMove":
                input.MousePosition += new System.Numerics.Vector2(5, 5);
                rig.Host.Step();
                break;
            default: throw new ArgumentException(press);
        }
    }

    private static FocusNavigator Focus(GameRig rig) => UiSystem.For(rig.Host.Scene).Focus;

    [Theory]
    // Opening focuses the first control; the first arrow only shows the ring, then moves; wrapping at the ends.
    [InlineData("Esc", "Resume", true)]
    [InlineData("Esc Down", "Resume", true)]
    [InlineData("Esc Down Down", "Settings", true)]
    [InlineData("Esc Down Down Down Down", "Resume", true)]
    [InlineData("Esc Down Down Up", "Resume", true)]
    [InlineData("Esc Down Up", "Quit", true)]
    [InlineData("Esc Tab Tab Tab", "Quit", true)]
    // Enter on Resume closes; Enter on Settings opens the list, whose first entry takes the focus.
    [InlineData("Esc Enter", null, false)]
    [InlineData("Esc Down Down Enter", "Sound", true)]
    [InlineData("Esc Down Down Enter Esc", "Settings", true)]
    // The gamepad: Start pauses, the D-pad moves, A picks, B steps back.
    [InlineData("Start PadDown PadDown PadA", "Sound", true)]
    [InlineData("Start PadDown PadDown PadA PadB", "Settings", true)]
    [InlineData("Start PadB", null, false)]
    [InlineData("Start Start", null, false)]
    // The mouse hides the ring; the next key shows it where it was, without moving it.
    [InlineData("Esc Down Down MouseMove Down", "Settings", true)]
    public void The_pause_menu_answers_keys_and_the_gamepad(string presses, string? focused, bool open)
    {
        var rig = new GameRig();
        rig.Host.RunFor(2f);
        foreach (var p in presses.Split(' '))
            Press(rig, p);
        Assert.Equal(open, rig.Setup.PauseMenu.IsOpen);
        Assert.Equal(focused, Focus(rig).Focused?.Name);
        if (focused != null)
            Assert.Equal(!presses.EndsWith("MouseMove", StringComparison.Ordinal), Focus(rig).Highlighted || presses.Split(' ').Length == 1);
    }

    [Fact]
    public void Arrows_move_a_focused_slider_and_a_toggle_flips_on_enter()
    {
        var rig = new GameRig();
        rig.Host.RunFor(1f);
        var menu = rig.Setup.PauseMenu;
        foreach (var p in "Esc Down Down Enter Enter Down".Split(' '))
            Press(rig, p);
        Assert.Equal("Music", Focus(rig).Focused?.Name);
        Press(rig, "Left");
        Assert.Equal(0.9f, menu.musicSlider!.Value, 3);
        Assert.Equal(0.9f, menu.Settings.MusicVolume, 3);
        Press(rig, "Esc");
        // Back on the list, the focus is on the page it came from.
        Assert.Equal("Sound", Focus(rig).Focused?.Name);
        foreach (var p in "Down Enter".Split(' '))
            Press(rig, p);
        Assert.Equal("Fullscreen", Focus(rig).Focused?.Name);
        Press(rig, "Enter");
        Assert.True(menu.fullscreenToggle!.IsOn);
    }

    [Fact]
    public void The_workshop_panel_takes_tab_enter_and_the_pad_but_leaves_the_arrows_to_steering()
    {
        var rig = new GameRig();
        rig.Host.RunFor(2f);
        rig.Level.DebugAddCoin(1000);
        rig.Level.ShowUpgradePanel(true);
        rig.Host.RunFrames(3);
        var focus = Focus(rig);
        Assert.Equal("Buy", focus.Focused?.Name);
        var coins = rig.Level.currentCoinCount;
        Press(rig, "Enter");
        Assert.True(rig.Level.currentCoinCount < coins, "Enter on the focused Buy bought nothing");
        // Up steers the train while the panel is open; the focus stays.
        var before = focus.Focused;
        rig.Host.Input.SetKey(Key.Up, true);
        rig.Host.RunFrames(3);
        Assert.True(rig.Setup.Hud.Joystick.Vertical > 0.5f);
        rig.Host.Input.SetKey(Key.Up, false);
        Assert.Same(before, focus.Focused);
        // Esc closes the panel first; only the next Esc pauses.
        Press(rig, "Esc");
        Assert.False(rig.Level.IsUpgradePanelOpen);
        Assert.False(rig.Setup.PauseMenu.IsOpen);
        Press(rig, "Esc");
        Assert.True(rig.Setup.PauseMenu.IsOpen);
    }

    [Fact]
    public void A_panel_over_the_pause_menu_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var rig = new GameRig();
        rig.Host.RunFor(1f);
        Press(rig, "Esc");
        var review = OreExpress.Platform.ReviewDialog.Create(rig.Host.Scene);
        var chosen = -1;
        review.Open(c => chosen = c);
        rig.Host.Step();
        Assert.Equal("NotNow", Focus(rig).Focused?.Name);
        Press(rig, "PadB");
        Assert.Equal(0, chosen);
        Assert.Equal("Resume", Focus(rig).Focused?.Name);
    }
}
