using System.Numerics;

namespace OreExpress.Engine.Input;

/// <summary>
/// What the player does this frame. The host writes it before the frame runs (the window host from the device,
/// the headless host from a test); the game only reads it. Pointer positions are in pixels, origin bottom left.
/// </summary>
/// <remarks>
/// A press is latched: a key or button pressed and released between two frames still reads as down (and
/// pressed) for one frame and as released in the next, so a quick tap is never lost.
/// </remarks>
public sealed class InputState
{
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] wasDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] wasButtons = new bool[3];
    private readonly bool[] pad = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] wasPad = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly List<Touch> touches = [];

    public InputState() => Actions = new ActionMap(this);

    /// <summary>The rebindable actions read from this input (see <see cref="ActionMap"/>).</summary>
    public ActionMap Actions { get; }

    /// <summary>The first key pressed this frame, or <see cref="Key.None"/> (a binding being set waits for it).</summary>
    public Key FirstPressedKey()
    {
        for (var k = 1; k < down.Length; k++)
        {
            if (down[k] && !wasDown[k])
                return (Key)k;
        }
        return Key.None;
    }

    /// <summary>The first gamepad button pressed this frame, or null.</summary>
    public GamepadButton? FirstPressedButton()
    {
        for (var b = 0; b < pad.Length; b++)
        {
            if (pad[b] && !wasPad[b])
                return (GamepadButton)b;
        }
        return null;
    }

    public Vector2 MousePosition { get; set; }

    private Vector2 lastMouse;

    /// <summary>Mouse movement since the last frame.</summary>
    public Vector2 MouseDelta => MousePosition - lastMouse;

    public float MouseWheel { get; set; }

    /// <summary>The characters typed since the last frame, in order (for text fields; keys are read by <see cref="IsDown(Key)"/>).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Whether the mouse is over the window at all.</summary>
    public bool MousePresent { get; set; } = true;

    /// <summary>Gamepad left stick, each axis in [−1, 1], +Y up; zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>A gamepad is plugged in (whether or not its stick is moved).</summary>
    public bool GamepadConnected { get; set; }

    public bool IsDown(GamepadButton button) => pad[(int)button];

    public bool WasPressed(GamepadButton button) => pad[(int)button] && !wasPad[(int)button];

    /// <inheritdoc cref="SetKey"/>
    public void SetGamepadButton(GamepadButton button, bool isDown, bool pressedSinceLastFrame = false) =>
        pad[(int)button] = Latch(isDown, pressedSinceLastFrame, wasPad[(int)button]);

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public bool IsDown(Key key) => down[(int)key];

    public bool WasPressed(Key key) => down[(int)key] && !wasDown[(int)key];

    public bool WasReleased(Key key) => !down[(int)key] && wasDown[(int)key];

    public bool IsDown(PointerButton button) => buttons[(int)button];

    public bool WasPressed(PointerButton button) => buttons[(int)button] && !wasButtons[(int)button];

    public bool WasReleased(PointerButton button) => !buttons[(int)button] && wasButtons[(int)button];

    /// <summary>Called by the host after each frame: the next frame's presses are judged against this one.</summary>
    public void EndFrame()
    {
        Array.Copy(down, wasDown, down.Length);
        Array.Copy(buttons, wasButtons, buttons.Length);
        Array.Copy(pad, wasPad, pad.Length);
        lastMouse = MousePosition;
        MouseWheel = 0;
        TypedText = "";
    }

    /// <summary>
    /// Sets a key's state for this frame. <paramref name="pressedSinceLastFrame"/> says a press happened since the
    /// last frame even if the key is up again: the tap then reads as down now and as released next frame.
    /// </summary>
    public void SetKey(Key key, bool isDown, bool pressedSinceLastFrame = false) =>
        down[(int)key] = Latch(isDown, pressedSinceLastFrame, wasDown[(int)key]);

    /// <inheritdoc cref="SetKey"/>
    public void SetButton(PointerButton button, bool isDown, bool pressedSinceLastFrame = false) =>
        buttons[(int)button] = Latch(isDown, pressedSinceLastFrame, wasButtons[(int)button]);

    private static bool Latch(bool isDown, bool pressedSinceLastFrame, bool wasDown) => isDown || (pressedSinceLastFrame && !wasDown);

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (var t in current)
            touches.Add(t);
    }
}
