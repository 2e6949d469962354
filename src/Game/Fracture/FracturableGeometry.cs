using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Fracture;

/// <summary>
/// A mesh that can be fractured at a world point into <see cref="pieceCount"/> falling pieces, each with the
/// mesh's materials plus <see cref="capMaterial"/> on its cut faces and a convex collider. The pieces replace the
/// mesh (its object is switched off; switched on again, it can fracture anew) under <see cref="PiecesRoot"/>, share <see cref="mass"/> by volume, shrink away after
/// <see cref="pieceLifetime"/> seconds (0: they stay), and <see cref="onFractured"/> fires once they exist.
/// </summary>
public sealed class FracturableGeometry : Component
{
    public int pieceCount = 8;
    public float focus = 0.5f;
    public float mass = 1f;
    public Material? capMaterial;
    public float pieceLifetime = 6f;
    public EventList<FracturableGeometry> onFractured = new();

    private readonly List<RigidBody> pieces = [];

    public bool IsFractured { get; private set; }

    /// <summary>The object the last fracture's pieces live under (beside the mesh); destroying it clears them.</summary>
    public GameObject? PiecesRoot { get; private set; }

    /// <summary>The pieces of the last fracture.</summary>
    public IReadOnlyList<RigidBody> Pieces => pieces;

    /// <summary>Fractures at <paramref name="worldPoint"/>; false when already fractured or there is no mesh.</summary>
    public bool Fracture(Vector3 worldPoint)
    {
        var renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (IsFractured || renderer?.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            return false;
        IsFractured = true;
        var pose = renderer.Transform;
        var local = pose.InverseTransformPoint(worldPoint);
        var meshes = MeshFracture.Fracture(mesh, local, pieceCount, Random, mesh.SubMeshCount, focus);
        var own = renderer.Materials;
        var materials = new Material[own.Length + 1];
        Array.Copy(own, materials, own.Length);
        materials[^1] = capMaterial ?? (own.Length > 0 ? own[0] : new Material("Cap"));
        var total = 0f;
        var volumes = new float[meshes.Count];
        for (var i = 0; i < meshes.Count; i++)
            total += volumes[i] = MathF.Max(MeshFracture.VolumeAndCentroid(meshes[i]).Volume, 1e-6f);
        // The pieces stand beside the mesh under a root of their own, so that an owner growing the object back
        // can clear them in one go; the root takes the parent's frame.
        PiecesRoot = Scene.CreateObject(Name + " pieces", Transform.Parent);
        var parent = PiecesRoot.Transform;
        var scale = pose.LossyScale / parent.LossyScale;
        pieces.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            var go = Scene.CreateObject(Name + " piece", parent);
            go.Transform.Position = pose.Position;
            go.Transform.Rotation = pose.Rotation;
            go.Transform.LocalScale = scale;
            var pieceMesh = meshes[i];
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = pieceMesh;
                r.Materials = materials;
            });
            go.AddComponent<MeshCollider>(c =>
            {
                c.Mesh = pieceMesh;
                c.HullFromTriangles = true;
            });
            if (pieceLifetime > 0)
                go.AddComponent<FragmentLifetime>(l => l.lifetime = pieceLifetime);
            pieces.Add(go.AddComponent<RigidBody>(b =>
            {
                b.Mass = MathF.Max(mass * volumes[i] / total, 0.01f);
                b.SleepAfter = Debris.SleepAfter;
            }));
        }
        GameObject.SetActive(false);
        onFractured.Invoke(this);
        return true;
    }

    // Switched on again (grown back), the mesh can be fractured anew.
    protected override void OnEnabled() => IsFractured = false;
}
