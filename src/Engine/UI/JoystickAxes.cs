namespace OreExpress.Engine.UI;

/// <summary>Which axes a <see cref="VirtualJoystick"/> reports.</summary>
public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}
