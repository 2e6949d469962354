using System.Numerics;
using System.Runtime.CompilerServices;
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
    // A hull enclosing less than this (in the mesh's own units) is a sliver: its inertia underflows in Jitter, so
    // the thin box of its bounds stands in.
    private const float MinHullVolume = 1e-7f;

    private static readonly ConditionalWeakTable<Mesh, KeptHulls> KeptByMesh = [];

    private Mesh? mesh;
    private int builtVersion = -1;
    private bool warnedConcave;
    private TransformedShape? inBody;
    // Where the hull copy in inBody came from, to hand it back there once no body holds it.
    private KeptHulls? inBodyKept;
    private bool inBodyFromTriangles;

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
        // The last build's hull copy, out of its body by now, goes back to its mesh for the next collider of it.
        if (inBody != null && inBody.RigidBody == null && world != null)
            inBodyKept?.Return(world, inBody, inBodyFromTriangles);
        inBody = null;
        inBodyKept = null;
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
            var small = LocalBounds;
            var r = MathF.Max(small.Extents.Length(), 0.05f);
            return new ShapeBuild(new SphereShape(r * MaxAxis(scale)), Vector3.Transform(small.Center, toBody), Quaternion.Identity, false);
        }
        var kept = Kept(mesh!);
        if (HullFromTriangles && kept.EnsureTriangleHull(mesh!))
            return InBody(kept, true, toBody);
        if (kept.EnsurePointHull(mesh!))
            return InBody(kept, false, toBody);
        // A flat mesh (a sliver cut off a prop) has no volume for a hull: a thin box of its bounds stands in.
        var b = LocalBounds;
        Matrix4x4.Decompose(toBody, out _, out var rotation, out _);
        var size = Vector3.Max(b.Size * Vector3.Abs(scale), new Vector3(0.02f));
        return new ShapeBuild(new BoxShape(size), Vector3.Transform(b.Center, toBody), rotation, false);
    }

    // The body's shape is a copy of the mesh's kept hull (sharing its geometry) carried into the body's frame by the
    // collider's pose and scale there; the world then moves it by the centre of mass (see PhysicsWorld.Place).
    // A hull copy handed back by a collider before (a pooled fragment taken again) is placed anew instead of made.
    private ShapeBuild InBody(KeptHulls kept, bool fromTriangles, in Matrix4x4 toBody)
    {
        var placed = world == null ? null : kept.TakePlaced(world, fromTriangles);
        if (placed == null)
            placed = new TransformedShape(fromTriangles ? kept.TriangleHull()! : kept.PointHull()!, Translation(toBody), Linear(toBody));
        else
        {
            placed.Transformation = Linear(toBody);
            placed.Translation = Translation(toBody);
        }
        inBody = placed;
        inBodyKept = kept;
        inBodyFromTriangles = fromTriangles;
        return new ShapeBuild(placed, Vector3.Zero, Quaternion.Identity, true);
    }

    /// <summary>The transformed shape this collider last built for its body, or null (another kind of shape).</summary>
    internal TransformedShape? Placed => inBody;

    /// <summary>
    /// Carries the body's hull copy to a new pose and scale in the body (before the centre of mass is taken off)
    /// when the mesh is unchanged since it was built: a rock growing back or a fragment shrinking keeps its shape
    /// object. Null when the shape must be built anew.
    /// </summary>
    internal TransformedShape? Replace(in Matrix4x4 toBody)
    {
        if (inBody == null || !ReferenceEquals(shape, inBody) || MeshOutdated)
            return null;
        inBody.Transformation = Linear(toBody);
        inBody.Translation = Translation(toBody);
        return inBody;
    }

    private static JMatrix Linear(in Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    private static JVector Translation(in Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>
    /// Builds and keeps the hull a collider of <paramref name="mesh"/> will use (from its triangles, or its points),
    /// ahead of the body that needs it: pieces cut ahead of play pay for their hulls then, not in the frame they fall.
    /// </summary>
    public static void KeepHull(Mesh mesh, bool fromTriangles)
    {
        if (mesh.Vertices.Length < 4)
            return;
        var kept = Kept(mesh);
        if (fromTriangles && kept.EnsureTriangleHull(mesh))
            return;
        kept.EnsurePointHull(mesh);
    }

    private static KeptHulls Kept(Mesh mesh)
    {
        if (KeptByMesh.TryGetValue(mesh, out var kept) && kept.Version == mesh.Version)
            return kept;
        kept = new KeptHulls(mesh.Version);
        KeptByMesh.AddOrUpdate(mesh, kept);
        return kept;
    }

    /// <summary>
    /// A mesh's hulls in its own frame, built once per mesh version and shared by every body made of it (fracture
    /// pieces reused break after break, a rock growing back whose scale changes every step): a body gets a copy that
    /// shares the hull's geometry. Built lazily; a hull that cannot be made is remembered as such.
    /// </summary>
    private sealed class KeptHulls(int version)
    {
        private readonly Lock gate = new();
        private ConvexHullShape? triangleHull;
        private PointCloudShape? pointHull;
        private bool triangleTried;
        private bool pointTried;

        public int Version { get; } = version;

        public bool EnsureTriangleHull(Mesh mesh)
        {
            lock (gate)
            {
                if (!triangleTried)
                {
                    triangleTried = true;
                    triangleHull = Solid(BuildTriangleHull(mesh));
                }
                return triangleHull != null;
            }
        }

        public bool EnsurePointHull(Mesh mesh)
        {
            lock (gate)
            {
                if (!pointTried)
                {
                    pointTried = true;
                    pointHull = Solid(BuildPointHull(mesh));
                }
                return pointHull != null;
            }
        }

        // Placed copies no body holds, handed back by their colliders, kept per world: a mesh shared by scenes side
        // by side (a replay played back beside its recording) must not hand one scene's copies to another, whose
        // shapes would then be numbered otherwise than in a run of its own.
        private readonly ConditionalWeakTable<PhysicsWorld, Stack<TransformedShape>> freeTriangle = [];
        private readonly ConditionalWeakTable<PhysicsWorld, Stack<TransformedShape>> freePoint = [];

        public TransformedShape? TakePlaced(PhysicsWorld world, bool fromTriangles)
        {
            lock (gate)
                return (fromTriangles ? freeTriangle : freePoint).TryGetValue(world, out var free) && free.TryPop(out var placed) ? placed : null;
        }

        public void Return(PhysicsWorld world, TransformedShape placed, bool fromTriangles)
        {
            lock (gate)
                (fromTriangles ? freeTriangle : freePoint).GetOrCreateValue(world).Push(placed);
        }

        public ConvexHullShape? TriangleHull()
        {
            lock (gate)
            {
                if (triangleHull == null)
                    return null;
                var copy = triangleHull!.Clone();
                // In the mesh's own frame: the transformed shape around it does the placing. The copy keeps the
                // hull's mass properties; setting the shift, even to what it is, would integrate them anew.
                if (copy.Shift != JVector.Zero)
                    copy.Shift = JVector.Zero;
                return copy;
            }
        }

        public PointCloudShape? PointHull()
        {
            lock (gate)
            {
                if (pointHull == null)
                    return null;
                var copy = pointHull!.Clone();
                if (copy.Shift != JVector.Zero)
                    copy.Shift = JVector.Zero;
                return copy;
            }
        }
    }

    private static T? Solid<T>(T? hull) where T : RigidBodyShape
    {
        if (hull == null)
            return null;
        hull.CalculateMassInertia(out _, out _, out var volume);
        return volume >= MinHullVolume && float.IsFinite(volume) ? hull : null;
    }

    private static PointCloudShape? BuildPointHull(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var step = Math.Max(1, (verts.Length + MaxHullPoints - 1) / MaxHullPoints);
        var points = new JVector[(verts.Length + step - 1) / step];
        for (int i = 0, j = 0; i < verts.Length; i += step, j++)
            points[j] = verts[i];
        try
        {
            return new PointCloudShape(points);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // Null when the triangles do not make a hull (too many of them, or a flat or open mesh): the points are used then.
    private static ConvexHullShape? BuildTriangleHull(Mesh mesh)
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
                triangles[n++] = new JTriangle(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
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
