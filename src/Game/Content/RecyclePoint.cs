using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Game;

namespace OreExpress.Content;

/// <summary>
/// The recycle machine: the train driving into its trigger volume unloads its cargo into <see cref="target"/>
/// (the level's recycle target). The machine's funnel turns while pieces go in.
/// </summary>
public sealed class RecyclePoint : Component
{
    public Transform? target;
    public Transform? wheel;
    public Level? level;

    public Transform? Target => target;

    protected override void OnVolumeEnter(Collider other)
    {
        if (!IsTrain(other))
            return;
        (level ?? GetComponentInParent<Level>())?.RecycleResources();
    }

    protected override void OnFrame(float dt)
    {
        if (wheel != null)
            wheel.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, dt * 1.5f);
    }

    // Any part of the train but its cargo: carried pieces ride in the wagons and fly into machines.
    private static bool IsTrain(Collider other) => other.GetComponentInParent<Player>() != null && other.GetComponentInParent<Resource>() == null;
}
