namespace OreExpress.Engine;

/// <summary>
/// Where the engine's systems run within each phase of a frame (<see cref="ISceneSystem.Order"/>): lower first.
/// The gaps leave room for a layer's own systems between them; the game's are in its GameSystemOrder.
/// </summary>
public static class SystemOrder
{
    /// <summary>Steps the rigid bodies and dispatches contacts, first in the physics step.</summary>
    public const int Physics = 100;

    /// <summary>Mixes this frame's sounds.</summary>
    public const int Audio = 200;

    /// <summary>Carves moved obstacles and moves the navigation agents.</summary>
    public const int Navigation = 300;

    /// <summary>Draws the colliders when asked, from this frame's poses.</summary>
    public const int PhysicsDebug = 400;

    /// <summary>The renderers' registry; it has no phase of its own.</summary>
    public const int Rendering = 500;

    /// <summary>Writes the camera's view from the final poses of the late frame.</summary>
    public const int Cameras = 600;

    /// <summary>Pointer events in the frame, layout in the late frame, after the cameras.</summary>
    public const int Ui = 700;

    /// <summary>Samples memory once the frame's work is done.</summary>
    public const int Diagnostics = 900;
}
