using System.Numerics;

namespace Tavrio.HyperCasual;

/// <summary>One routed pointer: its id (the mouse is −1, fingers their own ids) and its position in screen pixels.</summary>
public readonly record struct PointerData(int PointerId, Vector2 ScreenPosition);
