using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;
using OreExpress.Fracture;

namespace OreExpress.Game;

/// <summary>
/// A piece of a pre-fractured rock that turns into ore when the train chips it off: the train's hit feedback
/// plays (with its own cooldown, so a burst of chips shakes once), and after <see cref="delay"/> real seconds
/// the piece becomes <see cref="resourceCount"/> ore pieces with its motion, offered to the train.
/// </summary>
public sealed class FragmentResource : Component
{
    public Template? resourcePrefab;
    public IntPair resourceCount = new(1, 1);
    public float delay = 1f;
    public float playerEffectCooldown = 1f;
    internal bool isCollided;

    private FracturePiece? piece;
    private Action<RigidBody>? turnIntoOre;

    protected override void OnStarted()
    {
        piece = GetComponent<FracturePiece>();
        piece?.onChipped.Add(OnChipped, this);
    }

    protected override void OnDestroyed() => piece?.onChipped.Remove(OnChipped);

    public void OnChipped(Contact collision)
    {
        var body = GetComponent<RigidBody>();
        if (body == null || isCollided)
            return;
        isCollided = true;
        var player = Scene.FindComponent<Player>();
        player?.OnCollided(collision, playerEffectCooldown);
        Tweens.DelayedCall(delay, turnIntoOre ??= TurnIntoOre, body, unscaled: true).LinkTo(GameObject);
    }

    private void TurnIntoOre(RigidBody body)
    {
        if (resourcePrefab != null)
        {
            var n = Random.Range(resourceCount.x, resourceCount.y + 1);
            var player = Scene.FindComponent<Player>();
            // Ore outlives the rock: it goes beside the rock, not inside it, since a regrown rock replaces the old one.
            var parent = GetComponentInParent<ChippedFractureRoot>()?.Transform.Parent ?? Transform.Parent;
            for (var i = 0; i < n; i++)
            {
                var go = OrePiecePool.For(Scene).Take(resourcePrefab, parent);
                go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                if (go.GetComponent<RigidBody>() is { } pieceBody)
                {
                    pieceBody.Velocity = body.Velocity;
                    pieceBody.AngularVelocity = body.AngularVelocity;
                }
                go.SetActive(true);
                if (go.GetComponent<Resource>() is { } ore)
                    player?.TryCollectResource(ore, instant: true);
            }
        }
        Scene.Destroy(GameObject);
    }
}
