using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// The workshop: the level file wires its yard's volume here. The upgrade panel opens once the locomotive is in
/// the yard at no more than <see cref="openBelowSpeed"/> (it came to rest there, or drove in slowly), never while
/// it passes through fast, and at most once a visit, so a player who closed it is not shown it again until they
/// come back; it closes when the last of the train's colliders has left the yard.
/// </summary>
public sealed class UpgradeStation : Component
{
    public Level? level;

    /// <summary>The speed at or below which a train in the yard counts as stopping there.</summary>
    public float openBelowSpeed = 3f;

    private readonly HashSet<Collider> inside = [];
    private Player? visitor;
    private bool openedThisVisit;

    /// <summary>The train is in the yard and its visit has not opened the panel yet.</summary>
    public bool IsWaitingForStop => inside.Count > 0 && !openedThisVisit;

    public void TrainEntered(Collider other)
    {
        if (!inside.Add(other))
            return;
        visitor ??= other.GetComponentInParent<Player>();
        OpenIfStopped();
    }

    public void TrainLeft(Collider other)
    {
        if (!inside.Remove(other) || inside.Count > 0)
            return;
        if (openedThisVisit)
            Owner?.ShowUpgradePanel(false);
        openedThisVisit = false;
        visitor = null;
    }

    protected override void OnFrame(float dt) => OpenIfStopped();

    private void OpenIfStopped()
    {
        if (!IsWaitingForStop || visitor == null || visitor.currentSpeed > openBelowSpeed)
            return;
        openedThisVisit = true;
        Owner?.ShowUpgradePanel(true);
    }

    private Level? Owner => level ??= GetComponentInParent<Level>();
}
