/*
 * Copies the state of the raylib window's devices into the engine's input object, one full pass
 * per Read call. Two tables built at type initialisation pair engine keys and pad buttons with
 * raylib's, and each instance derives a reverse lookup from the key table, so that native codes
 * taken from the press queue find their engine key. Read first collects the queued presses, then
 * writes keys, text, pointer, buttons and gamepad in turn. Raylib's downward y axes are flipped on
 * the way, for pointer and stick alike.
 */
using System.Numerics;
using OreExpress.Engine.Input;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Reads keyboard, mouse and the first gamepad from raylib into an <see cref="InputState"/>. Presses are latched
/// (see <see cref="InputState"/>): key presses come from raylib's queue of pressed keys, button presses from the
/// X server's raw events, so a tap shorter than a frame still counts.
/// </summary>
internal sealed class RaylibInput
{
    private const float StickDeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Native)[] Map = BuildMap();
    /// <summary>
    /// Indexed by the numeric value of Key, so each mapped key's value must lie below the number of
    /// enum members.
    /// </summary>
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly int[] keyOfNative = BuildReverseMap();
    /// <summary>
    /// Null when no event source could be created; button presses are then reported as false here
    /// and only the held state gets through.
    /// </summary>
    private readonly X11ButtonEvents? buttonEvents = X11ButtonEvents.TryCreate();

    public void Read(InputState input, int windowHeight)
    {
        Array.Clear(pressed);
        // The queue yields one code per call and 0 once empty, so the loop takes all presses
        // waiting. Codes outside the table or without an engine key are dropped.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k > 0 && k < keyOfNative.Length && keyOfNative[k] >= 0)
                pressed[keyOfNative[k]] = true;
        }
        foreach (var (key, native) in Map)
            input.SetKey(key, Raylib.IsKeyDown(native), pressed[(int)key]);
        // Nothing is allocated in the frames (nearly all) with nothing typed.
        var typed = "";
        // Characters arrive as Unicode code points; one above U+FFFF adds two chars to the string.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed += char.ConvertFromUtf32(c);
        input.TypedText = typed;
        var m = Raylib.GetMousePosition();
        // Moves the origin from top left to bottom left: in a window 720 high, raylib's y of 100
        // becomes 620.
        input.MousePosition = new Vector2(m.X, windowHeight - m.Y);
        input.MousePresent = Raylib.IsCursorOnScreen();
        input.MouseWheel = Raylib.GetMouseWheelMove();
        // Must come before the Presses queries below.
        buttonEvents?.Drain();
        // A raw press counts only while the pointer is over the window: the root window sees every client's clicks.
        var inside = input.MousePresent;
        // X numbers the buttons 1 left, 2 middle, 3 right, hence 3 for the right one. With no
        // event source the comparison with null gives false.
        input.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left), inside && buttonEvents?.Presses(1) > 0);
        input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right), inside && buttonEvents?.Presses(3) > 0);
        input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle), inside && buttonEvents?.Presses(2) > 0);
        input.GamepadConnected = Raylib.IsGamepadAvailable(0);
        // Without a gamepad each button is written as up, so none stays held after the pad is
        // unplugged.
        foreach (var (button, native) in PadMap)
            input.SetGamepadButton(button, input.GamepadConnected && Raylib.IsGamepadButtonDown(0, native), input.GamepadConnected && Raylib.IsGamepadButtonPressed(0, native));
        if (input.GamepadConnected)
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            var v = new Vector2(x, y);
            // The dead zone is round and the rest is not rescaled: (0.1, 0.1) has length 0.14 and
            // becomes zero, while (0.12, 0.12) at 0.17 passes unchanged. The clamp works per axis,
            // so a diagonal may be longer than 1.
            input.GamepadStick = v.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(v, -Vector2.One, Vector2.One);
        }
        else
        {
            input.GamepadStick = Vector2.Zero;
        }
    }

    private static readonly (Input.GamepadButton, Raylib_cs.GamepadButton)[] PadMap =
    [
        (Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Input.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (Input.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Input.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (Input.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft), (Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    ];

    private static int[] BuildReverseMap()
    {
        var reverse = new int[512];
        // Unmapped codes hold -1, because 0 can be a real Key value.
        Array.Fill(reverse, -1);
        foreach (var (key, native) in Map)
            reverse[(int)native] = (int)key;
        return reverse;
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The three loops step both enums together, so each range must be contiguous and in the
        // same order on both sides: Key.C is A + 2 and gets KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++)
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }
}
