using System.Runtime.CompilerServices;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Fracture;

/// <summary>
/// Builds pre-fractured objects: the pieces of a mesh are cut once per mesh and piece count (and shared by every
/// object made from it), then sit under the object's root as <see cref="FracturePiece"/> children, each with its
/// own convex collider and body, frozen until it is chipped.
/// </summary>
public static class PreFractured
{
    private static readonly ConditionalWeakTable<Mesh, Dictionary<int, List<Mesh>>> cache = [];
    private static readonly Lock gate = new();

    /// <summary>The pieces of <paramref name="mesh"/>, cut around its centre with a fixed seed, cached.</summary>
    public static List<Mesh> Pieces(Mesh mesh, int count, int seed = 1)
    {
        lock (gate)
        {
            var byCount = cache.GetOrCreateValue(mesh);
            if (!byCount.TryGetValue(count, out var pieces))
                byCount[count] = pieces = MeshFracture.Fracture(mesh, mesh.Bounds.Center, count, new GameRandom(seed), mesh.SubMeshCount, focus: 0f);
            return pieces;
        }
    }

    /// <summary>
    /// Adds the pieces under <paramref name="root"/> (posed by <paramref name="offset"/> and <paramref name="scale"/>,
    /// each moved out from the centre by <paramref name="gap"/> of its distance) and its <see cref="ChippedFractureRoot"/>.
    /// </summary>
    public static ChippedFractureRoot Build(GameObject root, Mesh mesh, Material[] materials, Material cap, int count, Vector3 offset, Vector3 scale,
        float pieceMass, Action<GameObject>? decoratePiece = null, float gap = 0f)
    {
        var all = new Material[materials.Length + 1];
        Array.Copy(materials, all, materials.Length);
        all[^1] = cap;
        var pieces = Pieces(mesh, count);
        for (var i = 0; i < pieces.Count; i++)
        {
            var go = root.Scene.CreateObject("Piece", root.Transform);
            // A small gap moves each piece out from the centre, so the cracks show.
            go.Transform.LocalPosition = offset + (pieces[i].Bounds.Center - mesh.Bounds.Center) * scale * gap;
            go.Transform.LocalScale = scale;
            var pieceMesh = pieces[i];
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = pieceMesh;
                r.Materials = all;
            });
            go.AddComponent<MeshCollider>(c =>
            {
                c.Mesh = pieceMesh;
                c.HullFromTriangles = true;
            });
            // Each piece is its own body from the start, frozen in place: chipping it only lets it go, and never
            // rebuilds a shared body out of the remaining hulls in the middle of a ram.
            go.AddComponent<RigidBody>(b =>
            {
                b.Mass = pieceMass;
                b.Constraints = BodyConstraints.FreezeAll;
            });
            go.AddComponent<FracturePiece>(p => p.mass = pieceMass);
            decoratePiece?.Invoke(go);
        }
        return root.AddComponent<ChippedFractureRoot>();
    }
}
