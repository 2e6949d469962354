/*
 * Spawns particle effects and a trail in a headless host, advances the simulation, and checks what
 * they hand to a draw sink. The tests collect from the scene's render world or straight from the
 * component into a recording sink, then compare positions, materials and meshes. Hosts are built
 * afresh inside a test or its local function, with a fixed seed where randomness matters, so two
 * runs can be compared exactly. Frames have to be run before collecting, since emission, ageing
 * and removal happen as the host advances.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.Effects;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class EffectsTests
{
    /// <summary>
    /// Keeps what is drawn in call order; both lists grow together, so entry i of one belongs to
    /// entry i of the other. Of the world matrix only the translation is kept, which is enough to
    /// say where a particle is.
    /// </summary>
    private sealed class Sink : IDrawSink
    {
        public List<(Material Material, Vector3 Position)> Items { get; } = [];

        public List<Mesh> Meshes { get; } = [];

        public void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds worldBounds, bool castShadows)
        {
            Items.Add((material, world.Translation));
            Meshes.Add(mesh);
        }
    }

    /// <summary>
    /// The cases are template names, looked up again in the scene's registry by the test. Trail is
    /// filtered out, as the test using this list needs a ParticleEffect on the spawned object.
    /// </summary>
    public static TheoryData<string> Templates => [.. ParticleTemplates.All.Where(t => t != ParticleTemplates.Trail).Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Effect_plays_at_its_point_and_removes_itself(string name)
    {
        var host = new HeadlessHost(seed: 4);
        // Registration must come first, because the template is fetched by name from this scene's
        // registry.
        ParticleTemplates.Register(host.Scene.Templates);
        var at = new Vector3(5f, 2f, -3f);
        var go = ParticleTemplates.SpawnAt(host.Scene, host.Scene.Templates.Get(name), at);
        var effect = go.GetComponent<ParticleEffect>()!;
        host.Step();

        var sink = new Sink();
        RenderWorld.For(host.Scene).Sources.ForEach(s => s.Collect(sink));
        Assert.NotEmpty(sink.Items);
        Assert.All(sink.Items, i => Assert.True(Vector3.Distance(i.Position, at) < 2f, $"{name}: particle at {i.Position}"));
        Assert.All(sink.Items, i => Assert.Contains(i.Material, effect.Settings.Materials));

        Assert.True(host.RunUntil(() => go.IsDestroyed, 6f), $"{name} did not end");
        // Once the object is destroyed its draw source must be gone too, or the render world would
        // go on collecting from a dead effect.
        Assert.Empty(RenderWorld.For(host.Scene).Sources);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        static List<Vector3> Run()
        {
            var host = new HeadlessHost(seed: 9);
            ParticleTemplates.SpawnAt(host.Scene, ParticleTemplates.Confetti, Vector3.Zero);
            host.RunFrames(20);
            var sink = new Sink();
            RenderWorld.For(host.Scene).Sources[0].Collect(sink);
            return sink.Items.ConvertAll(i => i.Position);
        }
        // The lists are compared element by element, so the order of the particles has to repeat
        // as well as their places.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Effects_of_a_shape_share_the_scene_s_mesh_and_another_scene_has_its_own()
    {
        static List<Mesh> Meshes(HeadlessHost host)
        {
            ParticleTemplates.SpawnAt(host.Scene, ParticleTemplates.Confetti, Vector3.Zero);
            ParticleTemplates.SpawnAt(host.Scene, ParticleTemplates.Confetti, Vector3.One);
            host.RunFrames(2);
            var sink = new Sink();
            RenderWorld.For(host.Scene).Sources.ForEach(s => s.Collect(sink));
            return sink.Meshes;
        }

        var first = Meshes(new HeadlessHost(seed: 2));
        var second = Meshes(new HeadlessHost(seed: 2));

        // Two effects stand in one scene, so a single distinct mesh shows that they share it.
        var shared = Assert.Single(first.Distinct());
        Assert.NotSame(shared, Assert.Single(second.Distinct()));
    }

    [Fact]
    public void Trail_follows_its_object_and_forgets_old_points()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var cam = host.Scene.CreateObject("cam");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.AddComponent<Camera>();
        var mover = host.Scene.CreateObject("mover");
        var trail = mover.AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = 0.3f;
            t.Width = 0.5f;
        });
        // Ten steps of 0.02 s span 0.2 s, inside the 0.3 s lifetime, so the ten points are still
        // held at the count below.
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(10, trail.PointCount);
        var sink = new Sink();
        trail.Collect(sink);
        var mesh = Assert.Single(sink.Meshes);
        // The path runs from x = 0 to 4.5 and half the width is 0.25, so these limits leave a
        // little room around the ribbon.
        Assert.All(mesh.Vertices, v => Assert.True(v.X is >= -0.5f and <= 5f && MathF.Abs(v.Y) <= 0.3f && MathF.Abs(v.Z) <= 0.3f, $"ribbon vertex {v} is off the path"));

        // Twenty frames make 0.4 s, longer than the lifetime: the old points expire and one is
        // left for the resting object.
        host.RunFrames(20);
        Assert.Equal(1, trail.PointCount);
    }
    // A destroyed effect hands its particle buffer to the next one of its size: what that one emits and draws must
    // not differ from an effect on a new buffer, even though the handed-on buffer still holds the old particles.
    [Fact]
    public void An_effect_on_a_handed_on_buffer_plays_as_one_on_a_new_buffer()
    {
        // Both runs play the first effect to its end and differ only in whether it is then
        // destroyed, so seed and timing agree. It stands 40 units away, where leftover particles
        // would show up plainly in the second effect's positions.
        static (List<Vector3> Positions, bool FirstDestroyed) Run(bool destroyFirst)
        {
            var host = new HeadlessHost(seed: 9);
            var first = ParticleTemplates.SpawnAt(host.Scene, ParticleTemplates.Confetti, new Vector3(40f, 0f, 0f));
            var firstEffect = first.GetComponent<ParticleEffect>()!;
            firstEffect.DestroyWhenDone = destroyFirst;
            Assert.True(host.RunUntil(() => !firstEffect.IsPlaying, 6f));
            host.Step();
            var second = ParticleTemplates.SpawnAt(host.Scene, ParticleTemplates.Confetti, Vector3.Zero);
            host.RunFrames(20);
            var sink = new Sink();
            second.GetComponent<ParticleEffect>()!.Collect(sink);
            return (sink.Items.ConvertAll(i => i.Position), first.IsDestroyed);
        }

        var handedOn = Run(destroyFirst: true);
        var fresh = Run(destroyFirst: false);
        // These checks guard the comparison: the first effect must be gone in one run and alive in
        // the other, and two empty lists would be equal without proving anything.
        Assert.True(handedOn.FirstDestroyed);
        Assert.False(fresh.FirstDestroyed);
        Assert.NotEmpty(fresh.Positions);
        Assert.Equal(fresh.Positions, handedOn.Positions);
    }
}
