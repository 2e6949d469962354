using System.Numerics;

namespace OreExpress.Engine.UI;

/// <summary>
/// One candidate under a pointer. The topmost is the one with the highest <see cref="Priority"/>, then the highest
/// <see cref="Depth"/>, then the smallest <see cref="Distance"/>. Canvas graphics rank at
/// <see cref="CanvasPriority"/> plus their canvas's sort order, above every full-screen target of priority 0.
/// </summary>
public readonly record struct UiHit(GameObject Target, object Module, int Priority, int Depth, float Distance, Vector3 WorldPosition, Vector3 WorldNormal, Vector2 ScreenPosition)
{
    public const int CanvasPriority = 1 << 20;

    internal static int CompareTopmostFirst(UiHit a, UiHit b)
    {
        if (a.Priority != b.Priority)
            return b.Priority.CompareTo(a.Priority);
        if (a.Depth != b.Depth)
            return b.Depth.CompareTo(a.Depth);
        return a.Distance.CompareTo(b.Distance);
    }
}
