using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The steering hint in desktop words: the keys and the mouse drag, and the gamepad stick while one is plugged in.
/// The text is written only when a gamepad comes or goes.
/// </summary>
public sealed class DriveHintText : Component
{
    public const string KeysText = "<color=#7CFC9A>WASD</color> / <color=#7CFC9A>ARROWS</color> or <color=#7CFC9A>DRAG</color> to drive";
    public const string GamepadText = "<color=#7CFC9A>WASD</color> / <color=#7CFC9A>ARROWS</color> / <color=#7CFC9A>STICK</color> or <color=#7CFC9A>DRAG</color> to drive";

    public GlyphLabel? label;

    private bool? gamepad;

    protected override void OnStarted() => Refresh();

    protected override void OnFrame(float dt) => Refresh();

    private void Refresh()
    {
        var connected = Scene.Input.GamepadConnected;
        if (connected == gamepad || label == null)
            return;
        gamepad = connected;
        label.Text = connected ? GamepadText : KeysText;
    }
}
