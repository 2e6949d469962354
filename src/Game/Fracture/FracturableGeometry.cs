using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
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
    private readonly GameRandom shatterRandom = new(4099);
    private Mesh[]? volumesOf;
    private float[] volumes = [];

    public bool IsFractured { get; private set; }

    /// <summary>The object the last fracture's pieces live under (beside the mesh); destroying it clears them.</summary>
    public GameObject? PiecesRoot { get; private set; }

    /// <summary>The pieces of the last fracture.</summary>
    public IReadOnlyList<RigidBody> Pieces => pieces;

    /// <summary>Fractures at <paramref name="worldPoint"/>; false when already fractured or there is no mesh.</summary>
    public bool Fracture(Vector3 worldPoint)
    {
        var renderer = Renderer();
        if (IsFractured || renderer?.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            return false;
        var pose = renderer.Transform;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        // Shrunk to nothing (or posed with no number), there is nothing to break: pieces would take no size.
        if (!(pose.LossyScale / parentScale).IsFinite() || !pose.Position.IsFinite())
            return false;
        // A hit point with no number (a contact from a body gone wrong) breaks the mesh about its middle.
        if (!worldPoint.IsFinite())
            worldPoint = pose.Position;
        IsFractured = true;
        var cache = FractureCache.For(Scene);
        var key = Key(mesh);
        // The first few shatters of a mesh cut afresh about the hit and are kept; later ones take a kept pattern.
        // Both draw from the geometry's own stream, so whether a pattern was kept changes nothing else in play.
        // Nothing is cut ahead: the props' patterns are cut ahead one a frame, and a longer queue would leave a
        // prop's first break to cut from play's stream.
        var meshes = cache.Find(mesh, key, shatterRandom);
        if (meshes == null)
        {
            meshes = [.. MeshFracture.Fracture(mesh, pose.InverseTransformPoint(worldPoint), pieceCount, shatterRandom, mesh.SubMeshCount, focus)];
            cache.Keep(mesh, key, meshes);
        }
        var materials = cache.Materials(renderer.Materials, capMaterial);
        var shares = VolumesOf(meshes);
        var total = 0f;
        foreach (var v in shares)
            total += v;
        // The pieces stand beside the mesh under a root of their own, so that an owner growing the object back
        // can clear them in one go; the root takes the parent's frame.
        PiecesRoot = Scene.CreateObject(Name + " pieces", Transform.Parent);
        var parent = PiecesRoot.Transform;
        var scale = pose.LossyScale / parent.LossyScale;
        pieces.Clear();
        for (var i = 0; i < meshes.Length; i++)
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
                b.Mass = MathF.Max(mass * shares[i] / total, 0.01f);
                b.SleepAfter = Debris.SleepAfter;
            }));
        }
        GameObject.SetActive(false);
        onFractured.Invoke(this);
        return true;
    }

    // Switched on again (grown back), the mesh can be fractured anew.
    protected override void OnEnabled() => IsFractured = false;

    private MeshRenderer? Renderer() => GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();

    // Scale plays no part in the cut (it is made in the mesh's own frame); the key's scale marks this kind of cut.
    private FractureKey Key(Mesh mesh) => new(pieceCount, mesh.SubMeshCount, -Vector3.One * focus);

    // The pieces' volumes, worked out once per kept pattern.
    private float[] VolumesOf(Mesh[] meshes)
    {
        if (ReferenceEquals(volumesOf, meshes))
            return volumes;
        volumes = new float[meshes.Length];
        for (var i = 0; i < meshes.Length; i++)
            volumes[i] = MathF.Max(MeshFracture.VolumeAndCentroid(meshes[i]).Volume, 1e-6f);
        volumesOf = meshes;
        return volumes;
    }
}
