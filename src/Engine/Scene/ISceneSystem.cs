namespace OreExpress.Engine;

/// <summary>
/// An engine service that runs inside the frame loop beside the components (physics, cameras, audio, UI).
/// Systems run after the components of the same phase, in ascending <see cref="Order"/> whenever they were added
/// (systems of equal order in the order they were added), so no set-up code's statement order decides it.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Place in each phase, lower first: one of <see cref="SystemOrder"/>'s constants (or a layer's own).</summary>
    int Order { get; }

    /// <summary>After every component's physics step: step the world, dispatch contacts.</summary>
    void OnPhysicsStep(float dt)
    {
    }

    /// <summary>After components' frames, routines and tweens, before late frames.</summary>
    void OnFrame(float dt)
    {
    }

    /// <summary>After components' late frames: cameras, layout, anything that reads final poses.</summary>
    void OnLateFrame(float dt)
    {
    }

    /// <summary>An object (and so its subtree) was destroyed; drop what refers to it.</summary>
    void OnObjectDestroyed(GameObject gameObject)
    {
    }
}
