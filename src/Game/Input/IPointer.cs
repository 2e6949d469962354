using System.Numerics;

namespace Tavrio.HyperCasual;

/// <summary>What callers see of a pointer in <see cref="PointerState"/>: its position now and before the last refresh.</summary>
public interface IPointer
{
    Vector2 ScreenPosition { get; }
    Vector2 NormalizedScreenPosition { get; }
    Vector2 PrevScreenPosition { get; }
    Vector2 PrevNormalizedScreenPosition { get; }
    Vector2 ScreenPositionDelta { get; }
    Vector2 NormalizedScreenPositionDelta { get; }
    bool Down { get; }
}
