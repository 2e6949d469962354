using System.Numerics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class LevelOfDetailTests
{
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    [Theory]
    // A sphere of radius 1 has bounds 2 × 2 × 1.9 (a decagon across): the sphere around those, radius ≈ 1.70, spans
    // 1.70 / (d · tan 30°) of the view's height at distance d.
    [InlineData(5f, 60f, false)] // ≈ 0.59 of the height
    [InlineData(27f, 60f, false)] // ≈ 0.109
    [InlineData(32f, 60f, true)] // ≈ 0.092
    [InlineData(80f, 60f, true)]
    [InlineData(80f, 10f, false)] // zoomed in, the same distance is big on screen
    [InlineData(0.5f, 60f, false)] // the eye inside its bounds
    public void The_coarse_copy_is_drawn_once_the_mesh_is_small_on_screen(float distance, float fieldOfView, bool coarse)
    {
        var (renderer, bounds) = Renderer(Primitives.Sphere(1f, 10, 6));
        var eye = new Vector3(0f, 0f, -distance);
        var chosen = LevelOfDetail.Choose(renderer, bounds, eye, MathF.Tan(fieldOfView * MathF.PI / 360f));
        Assert.Same(coarse ? renderer.Mesh!.LowDetail : renderer.Mesh, chosen);
    }

    [Fact]
    public void Screen_size_counts_the_whole_bounds_and_a_zero_threshold_keeps_the_detail()
    {
        var bounds = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2f, 2f, 2f));
        // The sphere around a 2 m cube has radius √3.
        Assert.Equal(MathF.Sqrt(3f) / (10f * Tan30), LevelOfDetail.ScreenSize(bounds, new Vector3(10f, 0f, 0f), Tan30), 4);
        var (renderer, b) = Renderer(Primitives.Sphere(1f, 10, 6));
        Assert.Same(renderer.Mesh, LevelOfDetail.Choose(renderer, b, new Vector3(0f, 0f, -500f), Tan30, screenSize: 0f));
    }

    [Fact]
    public void A_renderers_own_low_detail_mesh_goes_by_its_distance_and_wins_over_the_meshs()
    {
        var own = Primitives.Box(Vector3.One);
        var (renderer, bounds) = Renderer(Primitives.Sphere(1f, 10, 6));
        renderer.LowDetailMesh = own;
        var far = new Vector3(0f, 0f, -100f);
        // Distance 0 keeps the full mesh in view however small it is.
        Assert.Same(renderer.Mesh, LevelOfDetail.Choose(renderer, bounds, far, Tan30));
        renderer.LowDetailDistance = 50f;
        Assert.Same(own, LevelOfDetail.Choose(renderer, bounds, far, Tan30));
        Assert.Same(renderer.Mesh, LevelOfDetail.Choose(renderer, bounds, new Vector3(0f, 0f, -40f), Tan30));
    }

    private static (MeshRenderer Renderer, Bounds Bounds) Renderer(Mesh mesh)
    {
        var scene = new Engine.Scene();
        var renderer = scene.CreateObject("ball").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material("Stone", new Mathematics.Color(0.5f, 0.5f, 0.5f));
        });
        return (renderer, mesh.Bounds);
    }
}
