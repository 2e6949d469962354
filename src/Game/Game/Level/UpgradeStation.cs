using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// The workshop: the level file wires its yard's volume here; the upgrade panel opens when the locomotive
/// drives in and closes when the last of its colliders has left.
/// </summary>
public sealed class UpgradeStation : Component
{
    public Level? level;

    private readonly HashSet<Collider> inside = [];

    public void TrainEntered(Collider other)
    {
        if (inside.Add(other) && inside.Count == 1)
            Owner?.ShowUpgradePanel(true);
    }

    public void TrainLeft(Collider other)
    {
        if (inside.Remove(other) && inside.Count == 0)
            Owner?.ShowUpgradePanel(false);
    }

    private Level? Owner => level ??= GetComponentInParent<Level>();
}
