/*
 * Breaks props in a headless scene and checks the bodies that Break returns. A shared host
 * supplies the ground and the registered templates, and props are either spawned from a template
 * or assembled by hand where a test needs a known mesh or a missing body. Break is called directly
 * with a world point, without a train. Tests about warming, parking or lifetime then step the
 * host, because those changes take frames. Mass is compared with the prop's own body, so cutting
 * and reuse must conserve it.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

public sealed class BreakableTests
{
    /// <summary>
    /// Templates are registered before the caller spawns anything by name. The ground box is 1 high
    /// and centred at -0.5, so its top lies at y = 0, the height at which most props here are
    /// placed.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        PropTemplates.Register(host.Scene.Templates);
        var ground = host.Scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        return host;
    }

    /// <summary>
    /// The turn is in radians about the vertical axis. The pose is set inside the spawn callback,
    /// so callers get the prop already placed.
    /// </summary>
    private static Breakable Prop(HeadlessHost host, string template, Vector3 position, float turn = 0f) =>
        host.Scene.Spawn(template, null, go =>
        {
            go.Transform.Position = position;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        }).GetComponent<Breakable>()!;

    /// <summary>
    /// Looks at scene roots by name, so a parked fragment, though not destroyed, must not show up
    /// here; the parking test relies on that difference.
    /// </summary>
    private static List<GameObject> Fragments(HeadlessHost host) => [.. host.Scene.Roots.Where(r => r.Name == "Fragment" && !r.IsDestroyed)];

    [Fact]
    public void With_the_defaults_a_break_yields_five_to_nine_fragments_whose_masses_add_up_each_with_a_cut_face_sub_mesh()
    {
        var host = Host();
        for (var i = 0; i < 6; i++)
        {
            var prop = Prop(host, "Barrel", new Vector3(i * 4, 0, 0));
            (prop.fragmentCountMin, prop.fragmentCountMax) = (5, 10);
            // Sub-mesh counts are taken before the break, as the reference for pieces that stay
            // whole. Distinct is needed because parts may share a mesh, and ToDictionary throws on
            // a duplicate key.
            var parts = prop.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).Distinct().ToDictionary(m => m, m => m.SubMeshCount);
            var bodies = prop.Break(prop.Transform.Position + VectorMath.WorldUp, 0f)!;

            // The upper limit is exclusive: a range of 5 to 10 gives at most 9 fragments.
            Assert.InRange(bodies.Count, 5, 9);
            Assert.Equal(prop.rb!.Mass, bodies.Sum(b => b.Mass), 3);
            Assert.False(prop.GameObject.ActiveSelf);
            Assert.All(bodies, b =>
            {
                var r = b.GetComponent<MeshRenderer>()!;
                var mesh = r.Mesh!;
                Assert.Equal(2, r.Materials.Length);
                Assert.Same(prop.cutFaceMaterial, r.Materials[^1]);
                // A cut piece carries its cut faces one sub-mesh past its part's own; a part too small to cut stays whole.
                Assert.True(parts.TryGetValue(mesh, out var own) ? mesh.SubMeshCount == own : mesh.SubMeshCount == 2, $"{mesh.SubMeshCount} sub-meshes");
            });
        }
    }

    [Fact]
    public void Once_a_prop_kind_s_ways_of_breaking_are_cut_ahead_its_breaks_reuse_the_kept_pieces_and_still_add_up()
    {
        var host = Host();
        var props = Enumerable.Range(0, 3).Select(i => Prop(host, "Hut", new Vector3(i * 6, 0, 0))).ToList();
        var cache = OreExpress.Fracture.FractureCache.For(host.Scene);
        host.Step();
        // Warming must be seen under way first; otherwise the wait for zero below could pass at
        // once with nothing cut.
        Assert.True(cache.WarmingCount > 0);
        Assert.True(host.RunUntil(() => cache.WarmingCount == 0, 60f));
        var partCount = props[0].GameObject.GetComponentsInChildren<MeshRenderer>().Count;
        foreach (var prop in props)
        {
            // The counter runs on across props, so it is read again before each break. Each prop
            // must add exactly one reuse per renderer; the count from the first prop serves for
            // the others because they share a template.
            var reused = cache.Reused;
            var bodies = prop.Break(prop.Transform.Position + VectorMath.WorldUp, 0f)!;

            Assert.Equal(reused + partCount, cache.Reused);
            Assert.InRange(bodies.Count, prop.fragmentCountMin, prop.fragmentCountMax - 1);
            Assert.Equal(prop.rb!.Mass, bodies.Sum(b => b.Mass), 3);
        }
    }

    [Fact]
    public void Fragments_that_shrank_away_are_parked_and_the_next_break_flies_them_again_from_the_new_prop()
    {
        var host = Host();
        var first = Prop(host, "Crate", Vector3.Zero);
        first.fragmentLifetime = 0.5f;
        var old = first.Break(VectorMath.WorldUp, 0f)!;
        Assert.True(host.RunUntil(() => old.All(b => !b.GameObject.ActiveInHierarchy), 5f));
        // Shrunken fragments are switched off but kept alive, which is what allows the second
        // break to take them up again.
        Assert.All(old, b => Assert.False(b.IsDestroyed));
        Assert.Empty(Fragments(host));

        var second = Prop(host, "Crate", new Vector3(10, 0, 0));
        var again = second.Break(new Vector3(10, 1, 0), 0f)!;

        // At least one body must be the very same object as before. The checks below then prove
        // its state was reset: full scale after shrinking to nothing, and a place near the new
        // prop at x = 10 instead of the old one at 0.
        Assert.Contains(again, b => old.Contains(b));
        Assert.All(again, b =>
        {
            Assert.True(b.GameObject.ActiveInHierarchy);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.InRange(b.Transform.Position.X, 8f, 12f);
        });
        Assert.Equal(second.rb!.Mass, again.Sum(b => b.Mass), 3);
    }

    /// <summary>
    /// A range of 6 to 7 holds just 6, and 1 to 2 holds just 1, so the random choice has a single
    /// outcome in both rows.
    /// </summary>
    [Theory]
    [InlineData(6, 7, 6)]
    [InlineData(1, 2, 1)]
    public void The_count_range_excludes_its_top_and_one_fragment_is_the_whole_mesh(int min, int max, int expected)
    {
        var host = Host();
        var go = host.Scene.CreateObject("Rock");
        var mesh = Primitives.Icosphere(1f, 2, 0.1f, seed: 3);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material("stone");
        });
        go.AddComponent<SphereCollider>();
        // The body is required: Break returns null without one, as the last test shows.
        go.AddComponent<RigidBody>();
        var prop = go.AddComponent<Breakable>(b => (b.fragmentCountMin, b.fragmentCountMax) = (min, max));

        var bodies = prop.Break(Vector3.Zero, 0f)!;

        Assert.Equal(expected, bodies.Count);
        // A single fragment must carry the same mesh instance, which shows that no cutting took
        // place.
        if (expected == 1)
            Assert.Same(mesh, bodies[0].GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Every_part_of_a_turned_prop_breaks_where_that_part_stands_and_the_blast_comes_from_the_props_base()
    {
        var host = Host();
        var platform = host.Scene.CreateObject("platform");
        // The platform's top is at 1.5 + 0.5 = 2, exactly where the fence stands, so its base is
        // well above the ground.
        platform.Transform.Position = new Vector3(5, 1.5f, 5);
        platform.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
        var prop = Prop(host, "Fence", new Vector3(5, 2f, 5), turn: MathF.PI / 2);
        var partBounds = prop.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds).ToList();

        // The centre keeps the given point's x and z but takes its height from the prop: 0.1 above
        // the base at 2, hence 2.1 instead of 2.7.
        Assert.Equal(new Vector3(4, 2.1f, 7), prop.ExplosionCentre(new Vector3(4, 2.7f, 7)));
        var bodies = prop.Break(new Vector3(5, 2.5f, 4.5f), 0f)!;

        foreach (var b in bodies)
        {
            var centre = b.GetComponent<MeshRenderer>()!.WorldBounds.Center;
            // Each part's box is widened by 0.05 on every side. A fragment's centre must fall in
            // one of them, which fails if the quarter turn is lost when pieces are placed.
            Assert.Contains(partBounds, p => p.Encapsulate(p.Min - new Vector3(0.05f)).Encapsulate(p.Max + new Vector3(0.05f)).Contains(centre));
        }
    }

    [Fact]
    public void Fragments_left_alone_shrink_away_and_are_removed()
    {
        var host = Host();
        var prop = Prop(host, "Crate", Vector3.Zero);
        // With a lifetime of 2 s, fragments must still exist at 1.5 s and be gone at 3 s, which
        // leaves up to a second for the shrinking.
        prop.fragmentLifetime = 2f;
        Assert.NotEmpty(prop.Break(new Vector3(0, 0.5f, 0), 0f)!);
        host.RunFor(1.5f);
        Assert.NotEmpty(Fragments(host));
        host.RunFor(1.5f);
        Assert.Empty(Fragments(host));
    }

    [Fact]
    public void A_prop_without_a_body_does_not_break()
    {
        var host = Host();
        var go = host.Scene.CreateObject("Loose");
        go.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Box(Vector3.One));
        var prop = go.AddComponent<Breakable>();
        // A refused break returns null, not an empty list, and leaves the object switched on.
        Assert.Null(prop.Break(Vector3.Zero, 0f));
        Assert.True(go.ActiveSelf);
    }
}
