using System.Numerics;
using OreExpress.Engine.Input;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>Reads keyboard, mouse and the first gamepad from raylib into an <see cref="InputState"/>.</summary>
internal static class RaylibInput
{
    private const float StickDeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Native)[] Map = BuildMap();

    public static void Read(InputState input, int windowHeight)
    {
        foreach (var (key, native) in Map)
            input.SetKey(key, Raylib.IsKeyDown(native));
        var m = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(m.X, windowHeight - m.Y);
        input.MousePresent = Raylib.IsCursorOnScreen();
        input.MouseWheel = Raylib.GetMouseWheelMove();
        input.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            var v = new Vector2(x, y);
            input.GamepadStick = v.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(v, -Vector2.One, Vector2.One);
        }
        else
        {
            input.GamepadStick = Vector2.Zero;
        }
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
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
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }
}
