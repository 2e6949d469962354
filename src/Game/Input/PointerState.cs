using System.Numerics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Per-pointer current and previous positions, so per-frame movement can be read. Its owner feeds presses and
/// releases and refreshes positions from a <see cref="FullScreenInputHandler"/> once per frame; records are never
/// removed, and only <see cref="OnDown"/> and <see cref="OnUp"/> change their pressed state.
/// </summary>
public sealed class PointerState
{
    private readonly Dictionary<int, Pointer> pointers = [];

    public void OnDown(int pointerId, Vector2 screenPosition, Vector2 normalizedScreenPosition)
    {
        var p = Get(pointerId);
        p.ScreenPosition = p.PrevScreenPosition = screenPosition;
        p.NormalizedScreenPosition = p.PrevNormalizedScreenPosition = normalizedScreenPosition;
        p.Down = true;
    }

    public void OnUp(int pointerId) => Get(pointerId).Down = false;

    public void UpdatePositions(FullScreenInputHandler handler)
    {
        foreach (var source in handler.GetPointers())
        {
            var p = Get(source.Id);
            p.PrevScreenPosition = p.ScreenPosition;
            p.PrevNormalizedScreenPosition = p.NormalizedScreenPosition;
            p.ScreenPosition = source.ScreenPosition;
            p.NormalizedScreenPosition = source.NormalizedScreenPosition;
        }
    }

    public bool AnyDown()
    {
        foreach (var p in pointers.Values)
        {
            if (p.Down)
                return true;
        }
        return false;
    }

    public IEnumerable<IPointer> GetPointers() => pointers.Values;

    /// <summary>The record for the id, created (all zero, not pressed) when absent.</summary>
    public IPointer GetPointer(int pointerId) => Get(pointerId);

    private Pointer Get(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new Pointer();
            pointers[id] = p;
        }
        return p;
    }

    public sealed class Pointer : IPointer
    {
        public Vector2 ScreenPosition { get; set; }

        public Vector2 NormalizedScreenPosition { get; set; }

        public Vector2 PrevScreenPosition { get; set; }

        public Vector2 PrevNormalizedScreenPosition { get; set; }

        public bool Down { get; set; }

        public Vector2 ScreenPositionDelta => ScreenPosition - PrevScreenPosition;

        public Vector2 NormalizedScreenPositionDelta => NormalizedScreenPosition - PrevNormalizedScreenPosition;
    }
}
