/*
 * Builds small scenes on a headless host and checks how StaticBatcher merges their static
 * renderers into batches. The tests place boxes, either through Add or by hand under a root, take
 * StaticRenderers from the scene's RenderWorld and hand them to Build. They then inspect the
 * returned batches for material, bounds, winding and root, so no window or frame is needed.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class StaticBatcherTests
{
    private static readonly Material Stone = new("Stone", Color.Gray);
    private static readonly Material Gold = new("Gold", Color.Yellow);

    [Fact]
    public void Statics_merge_per_material_and_cell_in_world_space()
    {
        var host = new HeadlessHost();
        var box = Primitives.Box(Vector3.One);
        // The stone boxes at x 1 and 5 share a cell and merge. Gold lies between them but differs
        // in material, and the stone at x 500 falls in another cell, which makes three batches.
        Add(host, box, Stone, new Vector3(1f, 0f, 1f), Vector3.One);
        Add(host, box, Stone, new Vector3(5f, 0f, 1f), Vector3.One);
        Add(host, box, Gold, new Vector3(3f, 0f, 3f), Vector3.One);
        Add(host, box, Stone, new Vector3(500f, 0f, 1f), Vector3.One);

        var batches = StaticBatcher.Build(RenderWorld.For(host.Scene).StaticRenderers);

        Assert.Equal(3, batches.Count);
        var near = Assert.Single(batches, b => b.Material == Stone && b.Bounds.Max.X < 100f);
        Assert.Equal(2, near.SourceCount);
        Assert.Equal(box.Vertices.Length * 2, near.Mesh.Vertices.Length);
        // World-space extent of unit boxes centred at x 1 and 5: 1 - 0.5 = 0.5 up to 5 + 0.5 =
        // 5.5.
        Assert.Equal(new Bounds(new Vector3(0.5f, -0.5f, 0.5f), new Vector3(5.5f, 0.5f, 1.5f)), near.Bounds);
        Assert.Single(batches, b => b.Material == Gold);
    }

    [Fact]
    public void Mirrored_statics_stay_front_facing()
    {
        var host = new HeadlessHost();
        // One negative scale axis mirrors the box and would turn its triangles inside out unless
        // their index order is reversed.
        Add(host, Primitives.Box(Vector3.One), Stone, Vector3.Zero, new Vector3(-1f, 2f, 1f));

        var mesh = Assert.Single(StaticBatcher.Build(RenderWorld.For(host.Scene).StaticRenderers)).Mesh;

        var idx = mesh.GetIndices(0);
        // Sums signed tetrahedra from the origin to each triangle. Outward winding gives the box
        // volume, 1 * 2 * 1 = 2, while inward winding would give -2.
        var volume = 0f;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[idx[t]], mesh.Vertices[idx[t + 1]], mesh.Vertices[idx[t + 2]]);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            // The normal implied by the winding must point the same way as the stored one.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals![idx[t]]) > 0f);
        }
        Assert.Equal(2f, volume, 3);
    }

    [Fact]
    public void Statics_under_a_batch_root_merge_in_its_space()
    {
        var host = new HeadlessHost();
        var level = host.Scene.CreateObject("level");
        level.AddComponent<StaticBatchRoot>();
        level.Transform.Position = new Vector3(100f, 0f, 0f);
        var box = host.Scene.CreateObject("box", level.Transform);
        box.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Box(Vector3.One);
            r.Material = Stone;
            r.Static = true;
        });

        var batch = Assert.Single(StaticBatcher.Build(RenderWorld.For(host.Scene).StaticRenderers));

        Assert.Same(level.Transform, batch.Root);
        // The box sits at world x 102, but its batch is measured from the root at x 100, hence 2.
        Assert.Equal(new Vector3(2f, 0f, 0f), batch.Bounds.Center);
    }

    private static void Add(HeadlessHost host, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = host.Scene.CreateObject("s");
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = true;
        });
    }
}
