using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// An ore piece. Free in the world, then reserved by the train, then taken (jumping into a wagon), then on
/// board until it is recycled into <see cref="recycleCoin"/> coins.
/// </summary>
public sealed class Resource : Component
{
    public const string GroundTag = "Ground";

    /// <summary>A free piece that falls below this height has left the island for good and is removed.</summary>
    public const float FallenHeight = -20f;

    public int recycleCoin = 2;
    public float collectedScale = 0.5f;
    internal bool finishCollect;
    internal bool willCollected;
    public bool canCollect = true;
    internal Vector3 originalScale;
    public Action? onDropToGround;
    private Player? reservedBy;
    private float reservedDelay;
    private Action? collectOnGround;

    /// <summary>The template this piece was made from, so a copy can be made; found by the object's name when unset.</summary>
    public Template? template;

    private readonly List<Collider> colliders = [];
    private bool started;

    public int RecycleCoin => recycleCoin;

    public float CollectedScale => collectedScale;

    public bool FinishCollect => finishCollect;

    public Vector3 OriginalScale => originalScale;

    /// <summary>Collectable now: allowed at all and not yet reserved.</summary>
    public bool CanCollect => canCollect && !willCollected;

    protected override void OnStarted()
    {
        if (!started)
            originalScale = Transform.LocalScale;
        started = true;
    }

    // Pieces thrown off an island would fall for ever, each a body the solver steps every frame.
    protected override void OnPhysicsStep(float dt)
    {
        if (!willCollected && Transform.Position.Y < FallenHeight)
            OrePiecePool.For(Scene).Release(GameObject);
    }

    /// <summary>Reserves the piece for the train; <paramref name="dropToGround"/> runs when it then touches the ground.</summary>
    public void ReserveCollect(Action? dropToGround)
    {
        if (willCollected)
            return;
        willCollected = true;
        onDropToGround = dropToGround;
    }

    /// <summary>
    /// Reserves the piece for <paramref name="player"/>, which collects it after <paramref name="delay"/> when it
    /// touches the ground: the piece's one kept callback, not a closure for every throw.
    /// </summary>
    internal void ReserveCollect(Player player, float delay)
    {
        reservedBy = player;
        reservedDelay = delay;
        ReserveCollect(collectOnGround ??= CollectOnGround);
    }

    private void CollectOnGround() => reservedBy?.CollectResource(this, reservedDelay);

    /// <summary>
    /// The piece is taken on board: from now on it would only touch other pieces and the train. Its body and
    /// colliders are also switched off: a carried piece is moved by its jump and then by its wagon, and a body
    /// left in the solver would pull it back to where it was (or let it slide off a turning wagon).
    /// </summary>
    public void OnCollected()
    {
        if (finishCollect)
            return;
        finishCollect = true;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            var keep = PhysicsWorld.For(Scene).Layers.GetMask("Resource", "Player");
            body.IncludeLayers = keep;
            body.ExcludeLayers = ~keep;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Off first: a body still in the world would build its shapes anew for the kinematic switch.
            body.Enabled = false;
            body.IsKinematic = true;
        }
        SetColliders(false);
    }

    /// <summary>A piece taken again from the <see cref="OrePiecePool"/>: free, untaken, its colliders on, as a new one starts.</summary>
    internal void ResetForReuse(Template from)
    {
        finishCollect = false;
        willCollected = false;
        onDropToGround = null;
        reservedBy = null;
        template = from;
        SetColliders(true);
    }

    /// <summary>
    /// Makes a fresh copy of a piece free again: a copy of a carried piece would otherwise start reserved and
    /// taken, and every train would refuse it.
    /// </summary>
    public void ResetForCopy(Vector3 scale)
    {
        finishCollect = false;
        willCollected = false;
        onDropToGround = null;
        originalScale = scale;
        started = true;
        Transform.LocalScale = scale;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.IncludeLayers = 0;
            body.ExcludeLayers = 0;
            body.IsKinematic = false;
            body.Enabled = true;
        }
        SetColliders(true);
    }

    private void SetColliders(bool on)
    {
        colliders.Clear();
        GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders)
            c.Enabled = on;
        colliders.Clear();
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (onDropToGround != null && contact.GameObject.CompareTag(GroundTag))
            onDropToGround();
    }
}
