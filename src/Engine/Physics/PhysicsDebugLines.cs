/*
 * Turns the scene's physics and navigation state into coloured world-space segments. Fill is the
 * way in for the whole scene: it looks up the physics world and the nav system, and skips
 * whichever is absent. The collider, joint and nav mesh passes can also be called alone. Box,
 * sphere and mesh helpers take local geometry through the object's matrix before adding segments.
 * Nothing here clears the list, so a caller that redraws each frame must empty it first.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Physics;

/// <summary>
/// The geometry of the physics and navigation overlay as line segments appended to a caller's list (nothing is
/// allocated once the list has grown): collider outlines coloured by kind, trigger volumes, joints, the nav mesh's
/// triangles with its boundary brighter, and navigation obstacles.
/// </summary>
public static class PhysicsDebugLines
{
    public static readonly Color StaticColor = new(0.45f, 0.85f, 0.45f);
    public static readonly Color DynamicColor = new(1f, 0.6f, 0.2f);
    public static readonly Color SleepingColor = new(0.6f, 0.4f, 0.2f);
    public static readonly Color KinematicColor = new(0.35f, 0.65f, 1f);
    public static readonly Color TriggerColor = new(1f, 0.92f, 0.2f);
    public static readonly Color NavEdgeColor = new(0.2f, 0.7f, 0.8f, 0.5f);
    public static readonly Color NavBoundaryColor = new(0.3f, 1f, 1f);
    public static readonly Color ObstacleColor = new(1f, 0.3f, 0.9f);
    public static readonly Color JointColor = new(1f, 0.35f, 0.3f);

    private const int CircleSegments = 16;
    /// <summary>
    /// Compared with three edges per triangle, so shared edges count twice: 256 triangles (768
    /// edges) are still drawn in full, 257 are not.
    /// </summary>
    private const int MaxMeshEdges = 768;

    /// <summary>Everything the scene has: colliders of its physics world, its nav mesh and obstacles.</summary>
    public static void Fill(Scene scene, List<DebugLine> lines)
    {
        if (scene.GetSystem<PhysicsWorld>() is { } physics)
        {
            AddColliders(physics, lines);
            AddJoints(physics, lines);
        }
        if (scene.GetSystem<NavMeshSystem>() is { } nav)
        {
            if (nav.Mesh != null)
                AddNavMesh(nav.Mesh, lines);
            // Obstacles are drawn even while no nav mesh exists.
            foreach (var o in nav.Obstacles)
                AddBox(o.Transform.LocalToWorld, o.Center, o.Size, ObstacleColor, lines);
        }
    }

    public static void AddColliders(PhysicsWorld world, List<DebugLine> lines)
    {
        foreach (var c in world.Colliders)
        {
            var color = ColorOf(c);
            var m = c.Transform.LocalToWorld;
            switch (c)
            {
                case BoxCollider box:
                    AddBox(m, box.Center, box.Size, color, lines);
                    break;
                case SphereCollider sphere:
                    // A sphere stays round under uneven scale by taking the largest axis, and Abs
                    // keeps a mirrored object's radius positive. Scale (1, -2, 0.5) with radius
                    // 0.5 gives 1.0.
                    var s = Vector3.Abs(c.Transform.LossyScale);
                    AddSphere(Vector3.Transform(sphere.Center, m), sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), color, lines);
                    break;
                // A collider whose mesh is null or over the limit fails this case and falls
                // through to its bounds box below.
                case MeshCollider { Mesh: { } mesh } when mesh.TriangleCount * 3 <= MaxMeshEdges:
                    AddMesh(mesh, m, color, lines);
                    break;
                default:
                    var b = c.LocalBounds;
                    AddBox(m, b.Center, b.Size, color, lines);
                    break;
            }
        }
    }

    /// <summary>Connected joints: anchors as small crosses, hinge axes, and lines to the bodies or between distance anchors.</summary>
    public static void AddJoints(PhysicsWorld world, List<DebugLine> lines)
    {
        foreach (var j in world.Joints)
        {
            if (j.IsConnected)
                j.AddDebugLines(lines, JointColor);
        }
    }

    /// <summary>Triangle edges lifted a little above the surface; edges on the boundary (walls, holes) in the bright colour.</summary>
    public static void AddNavMesh(NavMesh mesh, List<DebugLine> lines, float lift = 0.05f)
    {
        // The lift goes along world Y, not along each triangle's normal.
        var up = new Vector3(0, lift, 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = mesh.GetTriangle(t);
            AddNavEdge(mesh, t, 0, a + up, b + up, lines);
            AddNavEdge(mesh, t, 1, b + up, c + up, lines);
            AddNavEdge(mesh, t, 2, c + up, a + up, lines);
        }
    }

    private static void AddNavEdge(NavMesh mesh, int t, int edge, Vector3 from, Vector3 to, List<DebugLine> lines)
    {
        // An inner edge is met twice, once from each triangle, and only the lower index draws it.
        // Between triangles 3 and 7 it is added at t = 3 and skipped at t = 7. A negative
        // neighbour means nothing lies beyond the edge, so it is boundary.
        var neighbour = mesh.GetNeighbour(t, edge);
        if (neighbour < 0)
            lines.Add(new DebugLine(from, to, NavBoundaryColor));
        else if (t < neighbour)
            lines.Add(new DebugLine(from, to, NavEdgeColor));
    }

    private static Color ColorOf(Collider c)
    {
        // Tested before the body, so a volume keeps the trigger colour whatever it is attached to.
        // Below, kinematic is likewise matched before sleeping.
        if (c.IsTrigger)
            return TriggerColor;
        return c.AttachedBody switch
        {
            null => StaticColor,
            { IsKinematic: true } => KinematicColor,
            { IsSleeping: true } => SleepingColor,
            _ => DynamicColor,
        };
    }

    private static void AddBox(Matrix4x4 m, Vector3 center, Vector3 size, Color color, List<DebugLine> lines)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        // The bits of i choose the corner's signs: bit 0 for X, bit 1 for Y, bit 2 for Z. Corner 5
        // (binary 101) is +X, -Y, +Z.
        for (var i = 0; i < 8; i++)
            p[i] = Vector3.Transform(center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
        for (var i = 0; i < 8; i++)
        {
            // Box edges join corners that differ in one bit. Drawing only from the corner with
            // that bit clear gives each of the 12 edges once: corner 0 goes to 1, 2 and 4, corner
            // 7 draws none.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    lines.Add(new DebugLine(p[i], p[i | bit], color));
            }
        }
    }

    private static void AddSphere(Vector3 c, float r, Color color, List<DebugLine> lines)
    {
        for (var i = 0; i < CircleSegments; i++)
        {
            // Steps of 22.5 degrees; the last segment ends at a full turn, which closes the
            // circle. Three circles, one per axis plane, make 48 segments.
            var a0 = i * MathF.Tau / CircleSegments;
            var a1 = (i + 1) * MathF.Tau / CircleSegments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            lines.Add(new DebugLine(c + new Vector3(c0, s0, 0) * r, c + new Vector3(c1, s1, 0) * r, color));
            lines.Add(new DebugLine(c + new Vector3(c0, 0, s0) * r, c + new Vector3(c1, 0, s1) * r, color));
            lines.Add(new DebugLine(c + new Vector3(0, c0, s0) * r, c + new Vector3(0, c1, s1) * r, color));
        }
    }

    private static void AddMesh(Rendering.Mesh mesh, Matrix4x4 m, Color color, List<DebugLine> lines)
    {
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            // An incomplete triangle at the end is ignored: with 7 indices the loop runs for i = 0
            // and 3 and stops at 6.
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = Vector3.Transform(v[idx[i]], m);
                var b = Vector3.Transform(v[idx[i + 1]], m);
                var c = Vector3.Transform(v[idx[i + 2]], m);
                lines.Add(new DebugLine(a, b, color));
                lines.Add(new DebugLine(b, c, color));
                lines.Add(new DebugLine(c, a, color));
            }
        }
    }
}
