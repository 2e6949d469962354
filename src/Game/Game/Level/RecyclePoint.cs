using System.Numerics;
using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// The recycle machine: the level file wires its yard's volume to the level's RecycleResources, and the ore
/// flies into <see cref="target"/> (the level's recycle target). The funnel turns all the time.
/// </summary>
public sealed class RecyclePoint : Component
{
    public Transform? target;
    public Transform? wheel;

    public Transform? Target => target;

    protected override void OnFrame(float dt)
    {
        if (wheel != null)
            wheel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * 1.5f);
    }
}
