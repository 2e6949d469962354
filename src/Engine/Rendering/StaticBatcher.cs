/*
 * Turns many static mesh renderers into a few combined meshes in two passes. Build first sorts
 * each non-empty sub-mesh into a Group by cell, material, shadow flags and root, and the Group
 * appends its vertices, already transformed, to growing lists. Only after the last renderer is
 * each Group turned into a StaticBatch. The Group's vertex lists run in parallel, so one index
 * must mean the same vertex in all of them.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// Merges static renderers into meshes, one per material per square grid cell (so culling still removes distant
/// parts), per shadow-casting flag and per <see cref="StaticBatchRoot"/> (in whose space its renderers are merged;
/// world space without one). Runs when a level's static set changes, not per frame.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Side of a grid cell in world units: bigger cells mean fewer draw calls, coarser culling.</summary>
    public const float DefaultCellSize = 64f;

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = DefaultCellSize)
    {
        var groups = new Dictionary<(int X, int Z, int Material, bool Shadows, bool Receives, Transform? Root), Group>();
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0 || r.Materials.Length == 0)
                continue;
            var root = r.GetComponentInParent<StaticBatchRoot>()?.Transform;
            // Row-vector order: local to world first, then world to root, so the result does not
            // depend on where the root currently stands.
            var world = root == null ? r.Transform.LocalToWorld : r.Transform.LocalToWorld * root.WorldToLocal;
            var centre = mesh.Bounds.Transform(world).Center;
            // A renderer goes whole into the cell of its bounds' centre, so its geometry may stick
            // out of that cell. Floor keeps cells equal around zero: with size 64, x = -10 gives
            // cell -1, where a plain cast would give 0.
            var cx = (int)MathF.Floor(centre.X / cellSize);
            var cz = (int)MathF.Floor(centre.Z / cellSize);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s)!;
                // Skipping before the group lookup means no group is ever created without
                // geometry.
                if (mesh.GetIndices(s).Length == 0)
                    continue;
                var key = (cx, cz, material.Id, r.CastShadows, r.ReceiveShadows, root);
                if (!groups.TryGetValue(key, out var g))
                    groups[key] = g = new Group(material, r.CastShadows, r.ReceiveShadows, root);
                g.Add(mesh, s, world);
            }
        }
        var result = new List<StaticBatch>(groups.Count);
        foreach (var g in groups.Values)
            result.Add(g.ToBatch());
        return result;
    }

    private sealed class Group(Material material, bool shadows, bool receives, Transform? root)
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color> colors = [];
        private readonly List<int> indices = [];
        private bool anyColors;
        private int sources;

        public void Add(Mesh mesh, int subMesh, Matrix4x4 world)
        {
            // Counts sub-meshes, so a renderer with two sub-meshes of the same material adds two.
            sources++;
            Matrix4x4.Invert(world, out var inv);
            // The inverse transpose keeps normals perpendicular to their surface under non-uniform
            // scale.
            var normalMatrix = Matrix4x4.Transpose(inv);
            var src = mesh.GetIndices(subMesh);
            var canonical = FlatWeld.Canonical(mesh);
            // Only the vertices this sub-mesh uses, remapped; flat-shaded corners merged (zero normal: the GPU derives it).
            var map = new Dictionary<int, int>();
            foreach (var raw in src)
            {
                var i = canonical[raw];
                if (!map.TryGetValue(i, out var j))
                {
                    j = positions.Count;
                    map[i] = j;
                    positions.Add(Vector3.Transform(mesh.Vertices[i], world));
                    var n = mesh.FlatShaded ? Vector3.Zero : mesh.Normals != null ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                    normals.Add(n.SafeNormalize());
                    uvs.Add(mesh.Uv != null ? mesh.Uv[i] : Vector2.Zero);
                    if (mesh.Colors != null)
                    {
                        if (!anyColors)
                        {
                            anyColors = true;
                            // The first coloured vertex fills in white for those before it. With
                            // five uncoloured vertices stored, positions.Count is already 6 here,
                            // so five whites are added and the real colour lands at index 5.
                            for (var k = colors.Count; k < positions.Count - 1; k++)
                                colors.Add(Color.White);
                        }
                        colors.Add(mesh.Colors[i]);
                    }
                    else if (anyColors)
                    {
                        colors.Add(Color.White);
                    }
                }
                indices.Add(j);
            }
            // A mirroring transform flips the winding; keep triangles front-facing.
            if (world.GetDeterminant() < 0)
            {
                // Starts at the indices this call appended, one per source index, since earlier
                // sources may not be mirrored. With 6 indices present and 3 added, t is 6 and
                // entries 7 and 8 swap.
                for (var t = indices.Count - src.Length; t + 2 < indices.Count; t += 3)
                    (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }

        public StaticBatch ToBatch()
        {
            var mesh = new Mesh
            {
                Name = $"static:{material.Name}",
                Vertices = [.. positions],
                Normals = [.. normals],
                Uv = [.. uvs],
                Colors = anyColors ? [.. colors] : null,
            };
            mesh.SetIndices(0, [.. indices]);
            return new StaticBatch(mesh, material, mesh.Bounds, shadows, sources, root, receives);
        }
    }
}
