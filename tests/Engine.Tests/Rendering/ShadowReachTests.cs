using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class ShadowReachTests
{
    private const float Aspect = 16f / 9f;

    // The light travels along +x and down at 45°: a caster 12 m up throws its shadow 12 m along x onto the ground.
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    [Theory]
    [InlineData(0f, 1f, 0f, true)] // in view
    [InlineData(0f, 1f, -70f, false)] // behind the camera
    [InlineData(-35f, 12f, 0f, true)] // off the left edge, its shadow falling in
    [InlineData(35f, 12f, 0f, false)] // off the right edge, its shadow falling further out
    [InlineData(70f, 1f, 0f, false)]
    public void A_casters_shadow_counts_only_where_it_can_fall_into_view(float x, float y, float z, bool shows)
    {
        var view = View();
        var caster = Bounds.FromCenterSize(new Vector3(x, y, z), Vector3.One);
        Assert.Equal(shows, ShadowReach.MayShow(caster, Light, lowestY: 0f, view));
    }

    [Fact]
    public void The_sweep_reaches_the_lowest_receiver_and_a_grazing_light_culls_nothing()
    {
        var caster = Bounds.FromCenterSize(new Vector3(0f, 10.5f, 0f), Vector3.One);
        var swept = ShadowReach.Swept(caster, Light, 0f);
        // The whole box moves until its top reaches the receiver.
        Assert.Equal(caster.Min.Y - 11f, swept.Min.Y, 3);
        // Its top, 11 m up, lands 11 m along x.
        Assert.Equal(caster.Max.X + 11f, swept.Max.X, 3);
        Assert.Equal(caster.Min.X, swept.Min.X, 3);
        var view = View();
        var farBehind = Bounds.FromCenterSize(new Vector3(0f, 1f, -200f), Vector3.One);
        Assert.True(ShadowReach.MayShow(farBehind, new Vector3(1f, 0f, 0f), 0f, view));
        // Any point within 50 m of view depth lies no lower than the far corners' height.
        var tan = MathF.Tan(MathF.PI / 6f);
        var lowest = ShadowReach.LowestShadowedHeight(new Vector3(0f, 20f, 0f), 50f, tan, Aspect);
        Assert.Equal(20f - 50f * MathF.Sqrt(1f + tan * tan + tan * tan * Aspect * Aspect), lowest, 3);
    }

    // A camera 20 m up and 20 m back, looking at the origin with a 60° field of view.
    private static Frustum View()
    {
        var scene = new Engine.Scene();
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 20f, -20f);
        camera.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(-camera.Transform.Position));
        return new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(Aspect));
    }
}
