using OreExpress.Engine;

namespace OreExpress;

/// <summary>
/// Where the game's scene systems run within each phase, among the engine's (<see cref="SystemOrder"/>). Most are
/// created on first use; their place comes from here, not from when that happens.
/// </summary>
public static class GameSystemOrder
{
    /// <summary>The ad SDK's stand-in: load and show timers, in the frame.</summary>
    public const int Ads = SystemOrder.Ui + 100;

    /// <summary>The analytics SDK's stand-in: its upload queue, in the frame.</summary>
    public const int Analytics = Ads + 10;

    /// <summary>The painted interface icons, a cache without a phase.</summary>
    public const int Icons = Analytics + 10;

    /// <summary>
    /// World toasts follow their points in the late frame after the camera rig has written this frame's view and
    /// before the interface is laid out for drawing, so that one layout sees their new places.
    /// </summary>
    public const int ToastAnchors = SystemOrder.Ui - 10;

    /// <summary>Cuts a fracture pattern a frame ahead of the breaks that will want it.</summary>
    public const int FractureWarming = SystemOrder.Diagnostics + 200;

    /// <summary>The pools and caches of effects, fragments and ground materials, which only hear of destroyed objects.</summary>
    public const int Pools = FractureWarming + 100;

    /// <summary>The solid footprints the train keeps its body out of, a registry without a phase.</summary>
    public const int SolidFootprints = Pools + 10;
}
