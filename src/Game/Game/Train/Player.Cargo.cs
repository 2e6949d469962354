using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;
using OreExpress.Hud;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

// The cargo: a piece is reserved against the capacity, then hops into a wagon after a delay, then rides there
// until it is recycled. Places are counted when reserved, pieces when they land.
public sealed partial class Player
{
    private const string GemClip = "gemget";

    // Pieces sit in a wagon's hopper in layers of 3 × 3, so a full wagon shows every piece it carries.
    private const int HopperColumns = 3;
    private static readonly Vector3 hopperSpacing = new(0.5f, 0.32f, 0.55f);

    /// <summary>Something is inside the locomotive's trigger volume (called on enter and on every step it stays).</summary>
    public void OnHeadTriggerEnter(Collider other)
    {
        var piece = other.GetComponentInParent<Resource>();
        if (piece != null && piece.CanCollect)
            TryCollectResource(piece, instant: true);
    }

    /// <summary>
    /// Reserves a place for <paramref name="resource"/> and schedules its hop into a wagon: at once when
    /// <paramref name="instant"/>, else 0.5 s after it first touches the ground or 2 s from now, whichever comes first.
    /// </summary>
    public void TryCollectResource(Resource? resource, bool instant)
    {
        if (resource == null || resource.IsDestroyed || !resource.canCollect || resource.willCollected)
        {
            Log.Warning("Resource is null or cannot be collected.");
            return;
        }
        if (currentCapacity >= maxCapacity)
        {
            level?.cargoGauge?.UpdateValueOrShowIfMax(currentResources.Count);
            return;
        }
        currentCapacity++;
        if (instant)
        {
            resource.willCollected = true;
            resource.onDropToGround = null;
            CollectResource(resource, 0f);
            return;
        }
        resource.ReserveCollect(this, 0.5f);
        CollectResource(resource, 2f);
    }

    /// <summary>After <paramref name="delay"/> game seconds the piece hops into the wagon whose turn it is; a piece already taken is left alone.</summary>
    public void CollectResource(Resource resource, float delay)
    {
        if (bodies.Count == 0)
        {
            Log.Warning("No train body available to collect resource.");
            return;
        }
        Tweens.DelayedCall(delay, collect ??= Collect, resource).LinkTo(resource.GameObject);
    }

    /// <summary>One recycled piece frees its place.</summary>
    public void OnRecycledResource()
    {
        currentCapacity--;
        SaveCargo();
    }

    /// <summary>Development aid: <paramref name="count"/> fresh copies of the first piece on board, offered at the locomotive.</summary>
    public void DebugAddResource(int count)
    {
        if (currentResources.Count == 0 || count <= 0)
            return;
        var first = currentResources[0];
        var source = first.template;
        if (source == null && !Scene.Templates.TryGet(first.GameObject.Name, out source))
        {
            Log.Warning($"No template to copy the ore piece \"{first.GameObject.Name}\" from.");
            return;
        }
        var at = (trainRigidbody?.Position ?? Transform.Position) + Vector3.UnitY * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var copy = Scene.Spawn(source, level?.Transform, go =>
            {
                go.Transform.Position = at;
                go.Transform.Rotation = Quaternion.Identity;
            });
            var piece = copy.GetComponentInChildren<Resource>(includeInactive: true);
            if (piece == null)
                continue;
            piece.template = source;
            piece.ResetForCopy(first.OriginalScale);
            TryCollectResource(piece, instant: true);
        }
    }

    // Kept delegates: a piece's calls and hop allocate nothing once the runner's free lists are warm.
    private Action<Resource>? collect;

    private void Collect(Resource resource)
    {
        if (resource.IsDestroyed || resource.finishCollect || bodies.Count == 0)
            return;
        resource.OnCollected();
        var body = bodies[currentResources.Count % bodies.Count];
        var root = body.ResourceRoot ?? body.Transform;
        // Pieces whose hops overlap go to the same wagon; each still gets a place of its own in the hopper.
        var slot = SlotOffset(root.ChildCount);
        resource.Transform.SetParent(root, keepWorld: true);
        var hop = freeHops.Count > 0 ? freeHops.Pop() : new WagonHop(this);
        hop.piece = resource;
        hop.root = root;
        hop.slot = slot;
        AnimationUtils.DOJumpFollowTarget(resource.GameObject, hop.goal, collectionDuration, resourceJumpHeight, resource.collectedScale)
            .WhenComplete(hop.land);
    }

    private readonly Stack<WagonHop> freeHops = new();

    /// <summary>
    /// A hop's target (its place in the hopper, as the wagon carries it now) and its landing, as kept delegates:
    /// handed back once the piece lands, so a warm train's pickups allocate nothing. A piece destroyed in the air
    /// takes its hop with it.
    /// </summary>
    private sealed class WagonHop
    {
        public readonly Func<Vector3> goal;
        public readonly Action land;
        public Resource? piece;
        public Transform? root;
        public Vector3 slot;

        public WagonHop(Player owner)
        {
            goal = () => root!.Position + Vector3.Transform(slot, root.Rotation);
            land = () =>
            {
                var landed = piece!;
                piece = null;
                root = null;
                owner.freeHops.Push(this);
                owner.OnLanded(landed);
            };
        }
    }

    private void OnLanded(Resource resource)
    {
        // A carried piece has no body or collider left (see Resource.OnCollected): it cannot touch the train.
        currentResources.Add(resource);
        var pitch = 0.8f + 0.4f * Math.Clamp(currentResources.Count / (float)Math.Max(1, maxCapacity), 0f, 1f);
        SoundManager.Instance?.PlaySe(GemClip, 0f, false, true, pitch, 0f);
        level?.cargoGauge?.PlayValue(currentResources.Count, 0.25f);
        SaveCargo();
    }

    private static Vector3 SlotOffset(int index)
    {
        var layer = index / (HopperColumns * HopperColumns);
        var inLayer = index % (HopperColumns * HopperColumns);
        var x = inLayer % HopperColumns - 1;
        var z = inLayer / HopperColumns - 1;
        // Upper layers sit half a step over, so they rest in the gaps below.
        var shift = (layer & 1) * 0.5f;
        return new Vector3((x + shift) * hopperSpacing.X, layer * hopperSpacing.Y, (z + shift) * hopperSpacing.Z);
    }
}
