namespace OreExpress.Engine;

/// <summary>
/// An engine service that runs inside the frame loop beside the components (physics, cameras, audio, UI).
/// Systems run in the order they were added, after the components of the same phase.
/// </summary>
public interface ISceneSystem
{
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
