using System.Numerics;
using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// An ore piece. Free in the world, then reserved by the train, then taken (jumping into a wagon), then on
/// board until it is recycled into <see cref="recycleCoin"/> coins.
/// </summary>
public sealed class Resource : Component
{
    public int recycleCoin = 2;
    public float collectedScale = 0.5f;
    public bool finishCollect;
    public bool willCollected;
    public bool canCollect = true;
    public Vector3 originalScale;
    public Action? onDropToGround;

    public int RecycleCoin => recycleCoin;

    public float CollectedScale => collectedScale;

    public bool FinishCollect => finishCollect;

    public Vector3 OriginalScale => originalScale;

    /// <summary>Collectable now: allowed at all and not yet reserved.</summary>
    public bool CanCollect => canCollect && !willCollected;

    protected override void OnStarted() => originalScale = Transform.LocalScale;
}
