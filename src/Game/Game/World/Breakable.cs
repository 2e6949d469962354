using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Fracture;
using OreExpress.MeshCut;

namespace OreExpress.Game;

/// <summary>
/// A prop that shatters: every mesh part of it is cut by random planes through its centre into falling
/// fragments, each placed at its own part's pose, with the part's materials plus <see cref="cutFaceMaterial"/>
/// for the cut faces. The fragments are blown apart from just above the prop's base under the hit point and,
/// left alone, shrink away after <see cref="fragmentLifetime"/> seconds. The prop is switched off.
/// </summary>
public sealed class Breakable : Component
{
    public Material? cutFaceMaterial;
    public int fragmentCountMin = 5;
    public int fragmentCountMax = 10;
    public float minImpactSpeed = 8f;
    public float explosionForce = 10f;
    public float explosionRadius = 3f;
    public float upwardModifier = 0.2f;
    public Template? fragmentTrailPrefab;
    public bool breakFromHitPoint;
    public float fragmentLifetime = 6f;
    public RigidBody? rb;

    private readonly List<MeshRenderer> parts = [];
    // Kept between breaks (a prop grown back breaks again): a break makes none of its working lists.
    private readonly List<(MeshRenderer Part, Mesh[] Meshes, Material[] Materials)> cut = [];
    private readonly List<RigidBody> fragments = [];
    private int[] counts = [];
    private float[] remainders = [];

    public float MinImpactSpeed => minImpactSpeed;

    protected override void OnCreated() => rb ??= GetComponentInChildren<RigidBody>(includeInactive: true);

    // Every way this prop can break is cut ahead over the first frames, so a ram seldom cuts in its own frame.
    protected override void OnStarted()
    {
        CollectParts();
        if (parts.Count == 0)
            return;
        var cache = FractureCache.For(Scene);
        for (var n = fragmentCountMin; n < Math.Max(fragmentCountMin + 1, fragmentCountMax); n++)
        {
            var counts = Share(n);
            for (var i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                var count = counts[i];
                var capSubMesh = part.Materials.Length;
                var scale = part.Transform.LossyScale;
                cache.Warm(part.Mesh!, new FractureKey(count, capSubMesh, scale), (mesh, random) => BreakMesh(mesh, scale, count, capSubMesh, random));
            }
        }
    }

    private void CollectParts()
    {
        parts.Clear();
        GameObject.GetComponentsInChildren(parts);
        parts.RemoveAll(p => p.Mesh == null || p.Mesh.Vertices.Length == 0);
    }

    /// <summary>
    /// Shatters the prop and returns the fragments' bodies (a list of the prop's own, refilled by its next break),
    /// or null (the prop unchanged) when it has no mesh or no body. <paramref name="additionalForce"/> is accepted
    /// for callers that pass their push; it is not used.
    /// </summary>
    public List<RigidBody>? Break(Vector3 hitPoint, float additionalForce)
    {
        CollectParts();
        if (parts.Count == 0 || rb == null)
            return null;
        var n = Random.Range(fragmentCountMin, fragmentCountMax);
        var counts = Share(n);
        var parent = Transform.Parent;
        var cache = FractureCache.For(Scene);
        cut.Clear();
        var total = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var own = part.Materials;
            var source = part.Mesh!;
            var scale = part.Transform.LossyScale;
            // A mesh broken a few times the same way reuses one of its kept patterns instead of cutting again.
            var key = new FractureKey(counts[i], own.Length, scale);
            var meshes = cache.Find(source, key, Random);
            if (meshes == null)
            {
                meshes = BreakMesh(source, scale, counts[i], own.Length);
                cache.Keep(source, key, meshes);
            }
            cut.Add((part, meshes, cache.Materials(own, cutFaceMaterial)));
            total += meshes.Length;
        }
        // Every fragment weighs the same share, so that one explosion impulse moves them all alike.
        var mass = rb.Mass / Math.Max(1, total);
        var result = fragments;
        result.Clear();
        foreach (var (part, meshes, materials) in cut)
        {
            var pose = part.Transform;
            // Fragments live under the prop's parent: their local scale is the part's scale as that parent sees it.
            var scale = parent != null ? pose.LossyScale / parent.LossyScale : pose.LossyScale;
            foreach (var mesh in meshes)
            {
                var body = InstantiateFragment(parent, mesh, materials, breakFromHitPoint ? hitPoint : pose.Position, scale, pose.Rotation, mass);
                if (fragmentTrailPrefab != null)
                    Scene.Spawn(fragmentTrailPrefab, body.Transform, go => go.Transform.Position = body.Transform.Position + body.CenterOfMass);
                result.Add(body);
            }
        }
        ApplyExplosionForce(result, ExplosionCentre(hitPoint), additionalForce);
        cut.Clear();
        GameObject.SetActive(false);
        return result;
    }

    /// <summary>
    /// Where the blast comes from: under the hit point, just above the prop's base (0.1 over its own height, so a
    /// prop standing on a hill or a crate is blown apart from beneath it, not from the world's floor).
    /// </summary>
    public Vector3 ExplosionCentre(Vector3 hitPoint) => new(hitPoint.X, Transform.Position.Y + 0.1f, hitPoint.Z);

    /// <summary>Splits <paramref name="target"/> breadth first by random planes through each piece's centre until there are <paramref name="count"/> pieces.</summary>
    public Mesh[] BreakMesh(Mesh target, Vector3 scale, int count, int cutFaceSubMeshIndex) =>
        BreakMesh(target, scale, count, cutFaceSubMeshIndex, Random);

    /// <summary>The same split drawing its planes from <paramref name="random"/>.</summary>
    public static Mesh[] BreakMesh(Mesh target, Vector3 scale, int count, int cutFaceSubMeshIndex, GameRandom random)
    {
        var queue = new Queue<Mesh>();
        queue.Enqueue(target);
        // A cut that misses (a plane beside a sliver, or no plane at all on a flattened prop) leaves the count
        // where it was: the attempts are bounded, and a prop that will not split breaks into fewer pieces.
        var attempts = 4 * Math.Max(count, 1);
        while (queue.Count < count && attempts-- > 0 && TryDequeue(queue, out var mesh))
        {
            var normal = (random.InsideUnitSphere() * scale).SafeNormalize();
            var centre = mesh!.Bounds.Center;
            MeshCutZ.Cut(mesh, new Plane(normal, -Vector3.Dot(normal, centre)), cutFaceSubMeshIndex, out var front, out var back);
            front.FlatShaded = back.FlatShaded = target.FlatShaded;
            if (front.Vertices.Length > 0)
                queue.Enqueue(front);
            if (back.Vertices.Length > 0)
                queue.Enqueue(back);
        }
        return [.. queue];
    }

    /// <summary>
    /// A falling fragment named "Fragment" under <paramref name="parent"/>, with a convex collider of its mesh, taken
    /// from the scene's <see cref="FragmentPool"/>.
    /// </summary>
    public RigidBody InstantiateFragment(Transform? parent, Mesh mesh, Material[] materials, Vector3 position, Vector3 scale, Quaternion rotation, float mass) =>
        FragmentPool.For(Scene).Take(parent, mesh, materials, position, scale, rotation, mass, fragmentLifetime);

    /// <summary>Blows every fragment that still exists away from <paramref name="explosionCenter"/>; <paramref name="additionalForce"/> is not used.</summary>
    public void ApplyExplosionForce(List<RigidBody> fragments, Vector3 explosionCenter, float additionalForce)
    {
        _ = additionalForce;
        foreach (var body in fragments)
        {
            if (!body.IsDestroyed)
                body.AddExplosionImpulse(explosionForce, explosionCenter, explosionRadius, upwardModifier);
        }
    }

    /// <summary>False with an empty value when the queue is empty; otherwise the first element, removed.</summary>
    public static bool TryDequeue<T>(Queue<T> queue, out T? value)
    {
        if (queue.Count == 0)
        {
            value = default;
            return false;
        }
        value = queue.Dequeue();
        return true;
    }

    // A multi-part prop shares its fragment count among its parts by size: each part at least one (so a prop with
    // more parts than the count gives one per part), the rest by largest remainder, so the total is the count.
    private int[] Share(int n)
    {
        if (counts.Length != parts.Count)
        {
            counts = new int[parts.Count];
            remainders = new float[parts.Count];
        }
        Array.Fill(counts, 1);
        var spare = n - parts.Count;
        if (spare <= 0)
            return counts;
        var total = 0f;
        foreach (var p in parts)
            total += Volume(p);
        var given = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var exact = spare * Volume(parts[i]) / total;
            var whole = (int)exact;
            counts[i] += whole;
            remainders[i] = exact - whole;
            given += whole;
        }
        for (; given < spare; given++)
        {
            var best = 0;
            for (var i = 1; i < remainders.Length; i++)
            {
                if (remainders[i] > remainders[best])
                    best = i;
            }
            counts[best]++;
            remainders[best] = -1f;
        }
        return counts;
    }

    private static float Volume(MeshRenderer r)
    {
        var s = r.Mesh!.Bounds.Size * Vector3.Abs(r.Transform.LossyScale);
        return MathF.Max(s.X * s.Y * s.Z, 1e-6f);
    }
}
