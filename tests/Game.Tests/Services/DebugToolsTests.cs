using OreExpress.Engine.Input;
using OreExpress.Engine.UI;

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
        Assert.False(service.canvas!.Enabled);

        service.SetEnableFpsView(true);
        rig.Host.RunFrames(3);
        Assert.True(service.canvas.Enabled);
        Assert.StartsWith("AVG: ", service.fpsView!.text!.Text, StringComparison.Ordinal);
        Assert.Contains("1080x2400(", service.fpsView.text.Text, StringComparison.Ordinal);

        service.SetEnableFpsView(false);
        service.SetEnableLevelMoveDebug(true);
        var at = service.nextLevelButton!.GetComponent<UiRect>()!.ScreenRect.Center;
        rig.Host.Input.MousePosition = at;
        rig.Host.Input.SetButton(PointerButton.Left, true);
        rig.Host.Step();
        rig.Host.Input.SetButton(PointerButton.Left, false);
        rig.Host.Step();
        Assert.Equal(1, nextPressed);
        Assert.True(service.canvas.Enabled);
        Assert.False(service.fpsView.text.Enabled);

        service.SetEnableLevelMoveDebug(false);
        rig.Host.Step();
        Assert.False(service.canvas.Enabled);
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
