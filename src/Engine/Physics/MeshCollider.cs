using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Physics;

/// <summary>
/// The convex hull of a mesh's vertices. The body turns about the hull's centre of mass while the object (and so
/// the render mesh drawn at it) keeps the mesh's own origin: the offset lives in the body, not in the mesh.
/// Only convex hulls are supported; <see cref="Convex"/> false is treated as convex with one warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Jitter's hull support map walks every point; a few hundred keeps it fast.
    private const int MaxHullPoints = 300;

    private Mesh? mesh;
    private int builtVersion = -1;
    private bool warnedConcave;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
                return;
            mesh = value;
            GeometryChanged();
        }
    }

    public bool Convex { get; set; } = true;

    /// <summary>
    /// The mesh is closed and convex (a piece cut off a convex object): its own triangles make the hull, which
    /// builds about five times faster than a hull of its points; for debris made in the middle of a frame.
    /// </summary>
    public bool HullFromTriangles { get; set; }

    public override Bounds LocalBounds => mesh?.Bounds ?? default;

    internal override ShapeBuild BuildShape(in Matrix4x4 toBody, Vector3 scale)
    {
        if (!Convex && !warnedConcave)
        {
            warnedConcave = true;
            Log.Warning($"MeshCollider on '{Name}': concave meshes are not supported; using the convex hull", this);
        }
        var verts = mesh?.Vertices ?? [];
        builtVersion = mesh?.Version ?? -1;
        if (verts.Length < 4)
        {
            if (mesh != null)
                Log.Warning($"MeshCollider on '{Name}': mesh '{mesh.Name}' has fewer than 4 vertices; using its bounds as a small sphere", this);
            var b = LocalBounds;
            var r = MathF.Max(b.Extents.Length(), 0.05f);
            return new ShapeBuild(new SphereShape(r * MaxAxis(scale)), Vector3.Transform(b.Center, toBody), Quaternion.Identity, false);
        }
        if (HullFromTriangles && mesh != null && TriangleHull(mesh, toBody) is { } hull)
            return new ShapeBuild(hull, Vector3.Zero, Quaternion.Identity, true);
        var step = Math.Max(1, (verts.Length + MaxHullPoints - 1) / MaxHullPoints);
        var points = new JVector[(verts.Length + step - 1) / step];
        for (int i = 0, j = 0; i < verts.Length; i += step, j++)
            points[j] = Vector3.Transform(verts[i], toBody);
        try
        {
            return new ShapeBuild(new PointCloudShape(points), Vector3.Zero, Quaternion.Identity, true);
        }
        catch (InvalidOperationException)
        {
            // A flat mesh (a sliver cut off a prop) has no volume for a hull: a thin box of its bounds stands in.
            var b = LocalBounds;
            Matrix4x4.Decompose(toBody, out _, out var rotation, out _);
            var size = Vector3.Max(b.Size * Vector3.Abs(scale), new Vector3(0.02f));
            return new ShapeBuild(new BoxShape(size), Vector3.Transform(b.Center, toBody), rotation, false);
        }
    }

    // Null when the triangles do not make a hull (too many of them, or a flat or open mesh): the points are used then.
    private static ConvexHullShape? TriangleHull(Mesh mesh, in Matrix4x4 toBody)
    {
        var count = mesh.TriangleCount;
        if (count < 4 || count > 2 * MaxHullPoints)
            return null;
        var v = mesh.Vertices;
        var triangles = new JTriangle[count];
        var n = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (var i = 0; i + 2 < idx.Length; i += 3)
                triangles[n++] = new JTriangle(Vector3.Transform(v[idx[i]], toBody), Vector3.Transform(v[idx[i + 1]], toBody), Vector3.Transform(v[idx[i + 2]], toBody));
        }
        try
        {
            return new ConvexHullShape(triangles.AsSpan(0, n));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The mesh changed since the hull was built (e.g. after a cut); the world rebuilds on the next step.</summary>
    internal bool MeshOutdated => mesh != null && mesh.Version != builtVersion;

    private static float MaxAxis(Vector3 s)
    {
        s = Vector3.Abs(s);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
