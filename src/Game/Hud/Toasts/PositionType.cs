namespace OreExpress.Hud;

/// <summary>How a toast's position is read: a window pixel, or a point in the world that the toast follows.</summary>
public enum PositionType
{
    Screen = 0,
    World = 1,
}
