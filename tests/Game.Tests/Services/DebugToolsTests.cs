/*
 * Checks the on-screen debug tools through simulated input: the frame rate text, the level
 * buttons, and the two ways into the debug menu, a hidden tap sequence and a development key. The
 * overlays and the menu share one service canvas, which must be enabled while any of them is
 * visible and disabled once all are gone. Each test starts the service by hand on its own rig, and
 * input is set before a host step so that the step can see it.
 */
using OreExpress.Engine.Input;
using OreExpress.Engine.UI;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class DebugToolsTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    [Fact]
    public void The_overlay_shows_its_text_and_a_clicked_level_button_calls_the_game_while_the_canvas_follows_visibility()
    {
        using var rig = new ServicesRig(dir);
        var service = rig.Service;
        service.ManualStart([], null);
        var nextPressed = 0;
        service.OnNextLevelButton = () => nextPressed++;
        rig.Host.Step();
        // Nothing is visible yet, so the shared canvas starts disabled.
        Assert.False(service.canvas!.Enabled);

        service.SetEnableFpsView(true);
        rig.Host.RunFrames(3);
        Assert.True(service.canvas.Enabled);
        Assert.StartsWith("AVG: ", service.fpsView!.text!.Text, StringComparison.Ordinal);
        Assert.Contains("1080x2400(", service.fpsView.text.Text, StringComparison.Ordinal);

        service.SetEnableFpsView(false);
        service.SetEnableLevelMoveDebug(true);
        // Takes the click position from the button's laid-out rectangle, so the test goes through
        // real hit testing and survives a layout change.
        var at = service.nextLevelButton!.GetComponent<UiRect>()!.ScreenRect.Center;
        rig.Host.Input.MousePosition = at;
        // Press and release each get their own frame; set within one step, the press would be gone
        // before anything read it.
        rig.Host.Input.SetButton(PointerButton.Left, true);
        rig.Host.Step();
        rig.Host.Input.SetButton(PointerButton.Left, false);
        rig.Host.Step();
        Assert.Equal(1, nextPressed);
        // The canvas stays on for the level buttons although the frame rate text is now off.
        Assert.True(service.canvas.Enabled);
        Assert.False(service.fpsView.text.Enabled);

        service.SetEnableLevelMoveDebug(false);
        rig.Host.Step();
        Assert.False(service.canvas.Enabled);
    }

    [Fact]
    public void The_hidden_sequence_opens_the_debug_menu_whose_toggles_drive_the_overlays()
    {
        using var rig = new ServicesRig(dir, settings: new Dictionary<string, string> { ["hiddenCommandPassword"] = "1239" });
        var service = rig.Service;
        service.ManualStart([SystemService.AbTestEntry.CreateBool(0, "Example")], null);
        // The 1080 by 2400 screen acts as a three by three keypad with cells 360 wide and 800
        // high, counted from the bottom left. The x values fall in columns 1, 2 and 3 of the
        // bottom row, and y 2300 is in the top row, which gives 1, 2, 3, 9.
        foreach (var (x, y) in new[] { (100f, 100f), (500f, 100f), (900f, 100f), (900f, 2300f) })
        {
            rig.Host.Input.MousePosition = new System.Numerics.Vector2(x, y);
            rig.Host.Input.SetButton(PointerButton.Left, true);
            rig.Host.Step();
            rig.Host.Input.SetButton(PointerButton.Left, false);
            rig.Host.Step();
        }

        var menu = service.debugMenu!;
        Assert.True(menu.Visible);
        Assert.True(service.canvas!.Enabled);
        Assert.Equal("1080 x 2400 dpi=250", menu.resolutionText!.Text);
        // One test entry fills slot 0 and the other five stay blank; either group is accepted for
        // it.
        Assert.Matches("^0: Example_(on|off)\n1: \n2: \n3: \n4: \n5: \n$", menu.testGroupText!.Text);
        menu.fpsToggle!.IsOn = true;
        menu.lvMoveToggle!.IsOn = true;
        Assert.True(service.fpsView!.TextEnabled);
        Assert.True(service.levelButtonsRoot!.ActiveSelf);

        menu.fpsToggle.IsOn = false;
        menu.lvMoveToggle.IsOn = false;
        // Both overlays are switched off before closing, so the menu is the last thing holding the
        // canvas open.
        menu.closeButton!.Click();
        rig.Host.Step();
        Assert.False(menu.Visible);
        Assert.False(service.canvas.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_development_key_opens_and_closes_the_menu_only_in_development_builds(bool development)
    {
        using var rig = new ServicesRig(dir);
        rig.Service.developmentKeys = development;
        rig.Service.ManualStart([], null);
        foreach (var open in new[] { true, false })
        {
            rig.Host.Input.SetKey(Key.F1, true);
            rig.Host.Step();
            rig.Host.Input.SetKey(Key.F1, false);
            rig.Host.Step();
            // The first press should open and the second close. Without development keys the menu
            // may never be created, so null counts as closed.
            Assert.Equal(development && open, rig.Service.debugMenu?.Visible ?? false);
        }
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
