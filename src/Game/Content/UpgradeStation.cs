using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Game;

namespace OreExpress.Content;

/// <summary>
/// The workshop: the upgrade panel opens when the train drives into its trigger volume and closes when the
/// last part of the train has left it.
/// </summary>
public sealed class UpgradeStation : Component
{
    public Level? level;

    private readonly HashSet<Collider> inside = [];

    protected override void OnVolumeEnter(Collider other)
    {
        if (!IsTrain(other) || !inside.Add(other) || inside.Count != 1)
            return;
        (level ?? GetComponentInParent<Level>())?.ShowUpgradePanel(true);
    }

    protected override void OnVolumeExit(Collider other)
    {
        if (!inside.Remove(other) || inside.Count != 0)
            return;
        (level ?? GetComponentInParent<Level>())?.ShowUpgradePanel(false);
    }

    // Any part of the train but its cargo: carried pieces ride in the wagons and fly into machines.
    private static bool IsTrain(Collider other) => other.GetComponentInParent<Player>() != null && other.GetComponentInParent<Resource>() == null;
}
