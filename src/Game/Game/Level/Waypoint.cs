using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>A point of the demo route that the autopilot drives through, in <see cref="order"/>.</summary>
public sealed class Waypoint : Component
{
    public int order;
}
