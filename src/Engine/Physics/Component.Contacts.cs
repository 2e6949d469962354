using OreExpress.Engine.Physics;

namespace OreExpress.Engine;

/// <summary>
/// Contact callbacks, called by the <see cref="PhysicsWorld"/> after each physics step on the main thread, on the
/// components of the collider's object and of its body's object. Records handed over may be kept.
/// </summary>
public abstract partial class Component
{
    // Which of the callbacks below this component's type overrides; -1 until first asked.
    internal int ContactCallbackMask = -1;

    /// <summary>A solid collider of this object began touching another one.</summary>
    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    /// <summary>Still touching after a further physics step.</summary>
    protected internal virtual void OnContactStay(Contact contact)
    {
    }

    /// <summary>Stopped touching, or one side was removed, switched off or lost its body.</summary>
    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    /// <summary>Another collider entered a trigger volume of this object, or this object's collider entered one.</summary>
    protected internal virtual void OnVolumeEnter(Collider other)
    {
    }

    protected internal virtual void OnVolumeStay(Collider other)
    {
    }

    protected internal virtual void OnVolumeExit(Collider other)
    {
    }
}
