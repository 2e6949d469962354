using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Fracture;

namespace OreExpress.Game;

/// <summary>
/// The falling fragments of broken props and rocks, kept for reuse: a fragment that shrank away or turned into
/// ore is switched off and parked under a holder of its own, and the next break takes it (new mesh, materials,
/// pose, mass and lifetime; whatever was spawned under it is destroyed) instead of building an object, its
/// components and their lists again. An object the pool did not make is destroyed when handed back.
/// </summary>
public sealed class FragmentPool : ISceneSystem
{
    public int Order => GameSystemOrder.Pools;

    public const string FragmentName = "Fragment";

    private readonly Scene scene;
    private readonly Stack<RigidBody> free = new();
    private readonly HashSet<GameObject> owned = [];
    private GameObject? store;

    private readonly Action<GameObject> release;

    private FragmentPool(Scene scene)
    {
        this.scene = scene;
        release = Release;
    }

    /// <summary>The scene's pool, added on first use.</summary>
    public static FragmentPool For(Scene scene) => scene.GetSystem<FragmentPool>() ?? scene.AddSystem(new FragmentPool(scene));

    /// <summary>Fragments parked for reuse.</summary>
    public int FreeCount => free.Count;

    /// <summary>
    /// A falling fragment named "Fragment" under <paramref name="parent"/>, drawn with <paramref name="mesh"/> and a
    /// convex collider of it; it shrinks away after <paramref name="lifetime"/> seconds (0: it stays).
    /// </summary>
    public RigidBody Take(Transform? parent, Mesh mesh, Material[] materials, Vector3 position, Vector3 scale, Quaternion rotation, float mass, float lifetime)
    {
        while (free.TryPop(out var body))
        {
            if (body.IsDestroyed)
            {
                owned.Remove(body.GameObject);
                continue;
            }
            var go = body.GameObject;
            go.Transform.SetParent(parent);
            Pose(go, position, scale, rotation);
            var renderer = go.GetComponent<MeshRenderer>()!;
            renderer.Mesh = mesh;
            renderer.Materials = materials;
            go.GetComponent<MeshCollider>()!.Mesh = mesh;
            var life = go.GetComponent<FragmentLifetime>()!;
            life.Restart(lifetime);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Constraints = BodyConstraints.None;
            body.UseGravity = true;
            body.Mass = MathF.Max(mass, 0.01f);
            go.SetActive(true);
            return body;
        }
        return Make(parent, mesh, materials, position, scale, rotation, mass, lifetime);
    }

    // Apart from Take, so that the closures a new fragment's components need are made only when one is made.
    private RigidBody Make(Transform? parent, Mesh mesh, Material[] materials, Vector3 position, Vector3 scale, Quaternion rotation, float mass, float lifetime)
    {
        var made = scene.CreateObject(FragmentName, parent);
        Pose(made, position, scale, rotation);
        made.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Materials = materials;
        });
        made.AddComponent<MeshCollider>(c =>
        {
            c.Mesh = mesh;
            c.Convex = true;
            c.HullFromTriangles = true;
        });
        made.AddComponent<FragmentLifetime>(l =>
        {
            l.Restart(lifetime);
            l.HandBack = release;
        });
        owned.Add(made);
        return made.AddComponent<RigidBody>(b =>
        {
            b.UseGravity = true;
            b.Mass = MathF.Max(mass, 0.01f);
            b.SleepAfter = Debris.SleepAfter;
        });
    }

    /// <summary>Parks a fragment of this pool for the next break (anything else is destroyed).</summary>
    public void Release(GameObject fragment)
    {
        if (fragment.IsDestroyed)
            return;
        if (!owned.Contains(fragment) || fragment.GetComponent<RigidBody>() is not { } body)
        {
            scene.Destroy(fragment);
            return;
        }
        if (!fragment.ActiveSelf && fragment.Transform.Parent == Store())
            return;
        fragment.SetActive(false);
        // A trail or anything else spawned under it belonged to its last break.
        var children = fragment.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            scene.Destroy(children[i].GameObject);
        fragment.Transform.SetParent(Store());
        free.Push(body);
    }

    void ISceneSystem.OnObjectDestroyed(GameObject gameObject) => owned.Remove(gameObject);

    private static void Pose(GameObject go, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.Transform.Rotation = rotation;
    }

    private Transform Store()
    {
        if (store == null || store.IsDestroyed)
            store = scene.CreateObject("Fragment pool");
        return store.Transform;
    }
}
