using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// Ore pieces kept for reuse: a piece recycled at the machine or fallen off the island is switched off and parked
/// under a holder of its own, and the next piece of its template is that object again, reset to the state a new
/// one starts in (free, its body dynamic with its own layers, its colliders on, at its own scale, no tween of its
/// last life), instead of building the object, its components and their lists anew. Handed out in the order they
/// were parked, last first; an object the pool did not make is destroyed when handed back.
/// </summary>
public sealed class OrePiecePool : ISceneSystem
{
    public int Order => GameSystemOrder.Pools;

    private readonly Scene scene;
    private readonly Dictionary<Template, Stack<Resource>> free = [];
    private readonly Dictionary<GameObject, Made> owned = [];
    private GameObject? store;

    private OrePiecePool(Scene scene) => this.scene = scene;

    /// <summary>The scene's pool, added on first use.</summary>
    public static OrePiecePool For(Scene scene) => scene.GetSystem<OrePiecePool>() ?? scene.AddSystem(new OrePiecePool(scene));

    /// <summary>Pieces parked for reuse.</summary>
    public int FreeCount
    {
        get
        {
            var n = 0;
            foreach (var (_, stack) in free)
                n += stack.Count;
            return n;
        }
    }

    /// <summary>A switched-off piece of <paramref name="template"/> under <paramref name="parent"/>: a parked one reset, or a new one.</summary>
    public GameObject Take(Template template, Transform? parent)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.TryPop(out var piece))
            {
                if (piece.IsDestroyed || !owned.TryGetValue(piece.GameObject, out var made))
                    continue;
                var go = piece.GameObject;
                go.Transform.SetParent(parent);
                go.Transform.LocalScale = made.Scale;
                piece.ResetForReuse(template);
                if (go.GetComponent<RigidBody>() is { } body)
                {
                    body.IsKinematic = made.Kinematic;
                    body.IncludeLayers = made.Include;
                    body.ExcludeLayers = made.Exclude;
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    body.Enabled = true;
                }
                return go;
            }
        }
        var fresh = scene.Spawn(template, parent, g => g.SetActive(false));
        if (fresh.GetComponent<Resource>() is { } resource)
        {
            resource.template ??= template;
            var b = fresh.GetComponent<RigidBody>();
            owned[fresh] = new Made(template, fresh.Transform.LocalScale, b?.IsKinematic ?? false, b?.IncludeLayers ?? 0, b?.ExcludeLayers ?? 0);
        }
        return fresh;
    }

    /// <summary>Parks a piece of this pool for the next of its template (anything else is destroyed).</summary>
    public void Release(GameObject piece)
    {
        if (piece.IsDestroyed)
            return;
        if (!owned.TryGetValue(piece, out var made) || piece.GetComponent<Resource>() is not { } resource)
        {
            scene.Destroy(piece);
            return;
        }
        if (!piece.ActiveSelf && piece.Transform.Parent == Store())
            return;
        piece.SetActive(false);
        // Its hops and calls belonged to its last life.
        scene.Tweens.Kill(piece);
        scene.Tweens.Kill(piece.Transform);
        piece.Transform.SetParent(Store());
        if (!free.TryGetValue(made.Template, out var stack))
            free[made.Template] = stack = new Stack<Resource>();
        stack.Push(resource);
    }

    void ISceneSystem.OnObjectDestroyed(GameObject gameObject) => owned.Remove(gameObject);

    private Transform Store()
    {
        if (store == null || store.IsDestroyed)
            store = scene.CreateObject("Ore piece pool");
        return store.Transform;
    }

    private readonly record struct Made(Template Template, Vector3 Scale, bool Kinematic, int Include, int Exclude);
}
