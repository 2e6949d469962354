using System.Numerics;

namespace OreExpress.Engine.UI;

/// <summary>
/// One pointer as the UI sees it: the mouse (id <see cref="MouseId"/>) or a finger (its finger id). Positions are
/// window pixels with the origin at the bottom left. The router reuses one instance per pointer; handlers read it
/// during the call and must not keep it.
/// </summary>
public sealed class PointerEvent
{
    public const int MouseId = -1;

    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>False once a drag began; a release then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object the topmost hit landed on this frame, if any.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>The object hit when the press began.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>Real time of the last press, for double-tap or hold logic.</summary>
    public double PressTime { get; internal set; }
}
