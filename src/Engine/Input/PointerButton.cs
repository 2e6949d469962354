/*
 * Values index InputState's three-slot button arrays, so they stay 0–2.
 */
namespace OreExpress.Engine.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
