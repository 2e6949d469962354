/*
 * Checks the renderer from the outside: a test builds a scene in code, opens a window of fixed
 * size on it through WindowHost, draws frames and then judges either the captured pixels or the
 * renderer's statistics. CaptureFrame draws a frame of its own, so the statistics read after it
 * belong to that capture, and counts over several frames have to be summed by the test. World
 * points are turned into pixels with the camera's own projection, which ties the expected places
 * to the geometry rather than to hand-measured coordinates. The private helpers at the end place
 * cameras and meshes and read colours, and ShadowStage sets up the ground and sun that the shadow
 * tests share.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Engine.Tests.Support;

namespace OreExpress.Engine.Tests.Rendering;

/// <summary>
/// raylib keeps one window and one GL context per process, so these tests must not overlap with
/// others. xUnit joins a test class to this definition by the name "Window", which has to match the
/// name in the class's Collection attribute.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>Real window, real GL (Mesa under Xvfb): what the renderer puts on screen.</summary>
[Collection("Window")]
public sealed class WindowRenderingTests
{
    /// <summary>
    /// The same two numbers size the window and drive the projection of sample points, so they must
    /// agree everywhere. Both divide by 4 without remainder, which the render size checks rely on:
    /// 320 x 180 gives 640 x 360 doubled, 160 x 90 halved and 80 x 45 quartered.
    /// </summary>
    private const int W = 320;
    private const int H = 180;

    /// <summary>
    /// One channel is strong and the others weak, so that simple thresholds still tell the colours
    /// apart after shading: 0.9 is about 230 of 255 and 0.1 about 26, while the checks ask for more
    /// than 120 and less than 60.
    /// </summary>
    private static readonly Material Red = new("Red", new Color(0.9f, 0.1f, 0.1f));
    private static readonly Material Blue = new("Blue", new Color(0.1f, 0.2f, 0.9f));

    /// <summary>
    /// Samples one pixel on each kind of object, at a point just at its camera-facing surface, so a
    /// wrong transform, colour or projection shows up as a wrong pixel.
    /// </summary>
    [DisplayFact]
    public void Scene_shows_lit_objects_where_the_camera_puts_them()
    {
        var scene = new Engine.Scene();
        var camera = AddCamera(scene);
        var sun = scene.CreateObject("Sun");
        // The light travels down and towards +z, away from the camera at z = -10, so the faces the
        // test samples are lit: the cosine between the light and a face turned to -z is 0.4 /
        // 1.118, about 0.36.
        sun.Transform.Rotation = VectorMath.LookRotation(new Vector3(0.3f, -1f, 0.4f));
        sun.AddComponent<DirectionalLight>();
        Add(scene, Primitives.Box(new Vector3(30f, 0.2f, 30f)), new Material("Ground", Color.Gray), new Vector3(0f, -0.1f, 0f), isStatic: true);
        Add(scene, Primitives.Box(Vector3.One * 1.5f), Red, new Vector3(3f, 0.75f, 0f), isStatic: false);
        Add(scene, Primitives.Sphere(0.8f), Blue, new Vector3(-3f, 0.8f, 0f), isStatic: true);
        // Repeated flat-shaded rocks: one instanced group.
        var rock = Primitives.Icosphere(0.7f, 1);
        var green = new Material("Green", new Color(0.1f, 0.85f, 0.1f));
        // One mesh and one material shared by three objects is what makes them a group. They stand
        // at x = -1.6, 0 and 1.6, and their centre height equals their radius, so they rest on the
        // ground.
        foreach (var x in (float[])[-1f, 0f, 1f])
            Add(scene, rock, green, new Vector3(x * 1.6f, 0.7f, 4f), isStatic: false);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.RunFrame();
        var image = host.CaptureFrame();

        // Checked before any single pixel, so that an empty frame fails with a clear message
        // instead of a puzzling colour.
        Assert.True(DistinctColors(image) > 20, "the frame is blank or flat");
        // The box is 1.5 wide, which puts its front face at z = -0.75. The point lies 0.01 in
        // front of that, so it projects onto the middle of the face.
        var red = Pixel(image, camera.WorldToScreenPoint(new Vector3(3f, 0.75f, -0.76f), W, H));
        Assert.True(red.R > 120 && red.G < 60 && red.B < 60, $"red box expected on the right, found {red}");
        var blue = Pixel(image, camera.WorldToScreenPoint(new Vector3(-3f, 0.8f, -0.79f), W, H));
        Assert.True(blue.B > 120 && blue.R < 60, $"blue sphere expected on the left, found {blue}");
        // The middle rock's near side is at z = 4 - 0.7 = 3.3, so this point projects onto it and
        // not onto the ground around it.
        var rocks = Pixel(image, camera.WorldToScreenPoint(new Vector3(0f, 0.7f, 3.4f), W, H));
        Assert.True(rocks.G > 120 && rocks.R < 80 && rocks.B < 80, $"instanced green rock expected in the middle, found {rocks}");
        // The pixel checks above find their places with the same projection the frame was drawn
        // with, so a picture mirrored in both would pass them. This line pins the direction on its
        // own: +x must land right of column 160.
        Assert.True(camera.WorldToScreenPoint(new Vector3(3f, 0.75f, 0f), W, H).X > W / 2f, "camera right is screen right");

        // The pooled instance buffers draw what raylib's own instanced draw does, pixel for pixel, frame after frame.
        var again = host.CaptureFrame();
        // Nothing in the scene moves between the two captures, so the drawing path is the one
        // difference and the bytes can be compared for exact equality.
        host.Renderer.PooledInstanceBuffers = false;
        var raylibs = host.CaptureFrame();
        Assert.Equal(raylibs.Pixels, again.Pixels);
    }

    /// <summary>
    /// Walks one scene through a series of quality settings. The preset is changed while the host
    /// is open and takes effect with the next frame, so each group of assertions needs its own
    /// RunFrame or CaptureFrame first, and settings are put back before the next group.
    /// </summary>
    [DisplayFact]
    public void Supersampling_blends_edges_and_render_scale_shrinks_the_target()
    {
        var scene = new Engine.Scene();
        AddCamera(scene).ClearColor = new Color(0f, 0f, 1f);
        RenderWorld.For(scene).Environment.FogEnabled = false;
        // There is no sun in this scene either, so with black ambient light the box shows its
        // emission alone and no shading adds further colours.
        RenderWorld.For(scene).Environment.AmbientColor = Color.Black;
        // Emission only: without anti-aliasing every pixel is exactly the box's red or the clear blue.
        var flat = new Material("Flat", Color.Black) { EmissionColor = new Color(1f, 0f, 0f) };
        var box = Add(scene, Primitives.Box(Vector3.One * 2f), flat, new Vector3(0f, 1f, 0f), isStatic: false);
        // Turned on three axes so that its outline crosses the pixel grid at a slant. Edges lying
        // along the grid could cover whole pixels and leave nothing to blend.
        box.Transform.LocalRotation = VectorMath.Euler(20f, 35f, 10f);
        var preset = scene.Rendering.Active;

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        preset.AntiAliasing = 1;
        var plain = host.CaptureFrame();
        preset.Supersample = true;
        preset.AntiAliasing = 4;
        var smooth = host.CaptureFrame();
        // Four samples per pixel are taken as 2 x 2, so the target doubles on each side, from 320
        // x 180 to 640 x 360.
        Assert.Equal((W * 2, H * 2), (host.Renderer.Stats.TargetWidth, host.Renderer.Stats.TargetHeight));
        Assert.True(DistinctColors(plain) <= 3, $"aliased frame has {DistinctColors(plain)} colours");
        // Four samples per pixel give the three blends between red and blue along every edge.
        Assert.True(DistinctColors(smooth) >= 5, $"supersampled frame has only {DistinctColors(smooth)} colours");
        // The colour count alone could be met by a few stray pixels. This asks for blending along
        // a real length of edge, and the zero demanded of the plain frame shows that the measure
        // itself counts no unblended pixel.
        Assert.True(Blended(smooth) > 40, $"only {Blended(smooth)} edge pixels are blended");
        Assert.Equal(0, Blended(plain));

        preset.OpaqueCopy = true;
        host.RunFrame();
        // The copy has the size of the render target, not of the window, so it is checked while
        // supersampling is still on, when the two differ.
        Assert.Equal(W * 2, host.Renderer.OpaqueTexture.Width);
        preset.OpaqueCopy = false;

        // Without supersampling the same setting keeps the target at the window's size and filters the edges.
        preset.Supersample = false;
        // AntiAliasing is still 4 here. Only Supersample has changed, so the blended edges must
        // now come from the edge filter at window size.
        var filtered = host.CaptureFrame();
        Assert.Equal((W, H), (host.Renderer.Stats.TargetWidth, host.Renderer.Stats.TargetHeight));
        Assert.True(host.Renderer.Stats.EdgeFiltered);
        Assert.True(Blended(filtered) > 40, $"only {Blended(filtered)} edge pixels are blended by the edge filter");

        preset.AntiAliasing = 1;
        preset.RenderScale = 0.5f;
        host.RunFrame();
        Assert.Equal((W / 2, H / 2), (host.Renderer.Stats.TargetWidth, host.Renderer.Stats.TargetHeight));
        preset.RenderScale = 1f;
        // RenderScale goes back to 1 first, so the target size read below, 80 x 45, comes from
        // this call alone.
        scene.Rendering.SetRenderSize(W / 4, H / 4);
        var small = host.CaptureFrame();
        Assert.Equal((W / 4, H / 4), (host.Renderer.Stats.TargetWidth, host.Renderer.Stats.TargetHeight));
        // The capture keeps the window's size although the target is smaller, so the index uses W
        // and H. The middle row is the same from either end to within one pixel, so no flip is
        // needed here. The box covers that spot, which must therefore be red.
        var centre = small.Pixels.AsSpan(((H / 2) * W + W / 2) * 4, 4).ToArray();
        Assert.True(centre[0] > 200 && centre[2] < 60, "the small target is scaled up to fill the window");
    }

    /// <summary>
    /// Follows the HeldFrame flag through a pause. A held frame repeats the previous picture
    /// without drawing the scene, and each kind of change must end the hold for at least one frame.
    /// </summary>
    [DisplayFact]
    public void A_paused_scene_shows_its_last_picture_until_the_view_or_the_settings_change()
    {
        var scene = new Engine.Scene();
        var camera = AddCamera(scene);
        var box = Add(scene, Primitives.Box(Vector3.One * 2f), Red, new Vector3(0f, 1f, 0f), isStatic: false);
        var preset = scene.Rendering.Active;
        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.RunFrame();
        scene.Clock.Paused = true;
        // The first frame after pausing is still drawn. Holding starts with the one after it,
        // which is why two captures are needed before the flag is expected.
        var first = host.CaptureFrame();
        Assert.False(host.Renderer.Stats.HeldFrame);

        var held = host.CaptureFrame();
        Assert.True(host.Renderer.Stats.HeldFrame);
        // Equal pixels alone would not prove that work was saved, since drawing a still scene
        // again gives the same picture. Zero triangles shows that it was not drawn.
        Assert.Equal(0, host.Renderer.Stats.Triangles);
        Assert.Equal(first.Pixels, held.Pixels);

        // A moving camera, a changed setting or a renderer coming or going draws the scene again, paused or not.
        camera.Transform.Position += new Vector3(0.5f, 0f, 0f);
        var moved = host.CaptureFrame();
        Assert.False(host.Renderer.Stats.HeldFrame);
        Assert.NotEqual(held.Pixels, moved.Pixels);
        // One change costs one drawn frame: the first frame after it is not held and the second
        // is. A hold that never resumed would fail on the second.
        preset.AntiAliasing = 2;
        host.RunFrame();
        Assert.False(host.Renderer.Stats.HeldFrame);
        host.RunFrame();
        Assert.True(host.Renderer.Stats.HeldFrame);
        // The box is the only renderer, so a redrawn frame must count no visible objects. A frame
        // held by mistake would leave the destroyed box on screen.
        scene.Destroy(box);
        host.RunFrame();
        Assert.False(host.Renderer.Stats.HeldFrame);
        Assert.Equal(0, host.Renderer.Stats.VisibleObjects);

        // Two frames are run because one would not be enough: the second has the same view and
        // settings as the first, so only the running clock keeps it from being held.
        scene.Clock.Paused = false;
        host.RunFrame();
        host.RunFrame();
        Assert.False(host.Renderer.Stats.HeldFrame);
    }

    /// <summary>
    /// Compares draw counts for 200 objects when they are merged or instanced and when they are
    /// drawn singly. The counts include the shadow pass, which the sun brings in.
    /// </summary>
    [DisplayFact]
    public void Static_and_repeated_objects_cost_a_few_draw_calls()
    {
        var scene = new Engine.Scene();
        // Set after AddCamera has aimed the camera, so the tilt stays as it was, about 19 degrees
        // down, and only the viewpoint moves. From here the whole grid is in view, as the count of
        // 200 below requires.
        AddCamera(scene).Transform.Position = new Vector3(10f, 25f, -20f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(new Vector3(0.3f, -1f, 0.4f));
        sun.AddComponent<DirectionalLight>();
        var box = Primitives.Box(Vector3.One);
        var rock = Primitives.Icosphere(0.5f, 1);
        for (var i = 0; i < 100; i++)
        {
            // Ten columns and ten rows, 2 apart. The integer division picks the row: i = 37 gives
            // column 7 and row 3, so the box stands at x = 14, z = 6 and its rock at x = 15, above
            // the gap between boxes.
            Add(scene, box, Red, new Vector3(i % 10 * 2f, 0.5f, i / 10 * 2f), isStatic: true);
            Add(scene, rock, Blue, new Vector3(i % 10 * 2f + 1f, 1.5f, i / 10 * 2f), isStatic: false);
        }

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.RunFrame();
        var stats = host.Renderer.Stats;
        Assert.Equal(1, stats.StaticBatches);
        // One merged batch and one instanced group, in the lit pass and the shadow pass.
        Assert.InRange(stats.DrawCalls, 2, 6);
        // Merging must not change what is counted: this is the number of objects, 100 boxes and
        // 100 rocks, not the number of batches.
        Assert.Equal(200, stats.VisibleObjects);

        var oneCascade = stats.ShadowDrawCalls;
        scene.Rendering.Active.ShadowCascades = 2;
        host.RunFrame();
        Assert.True(host.Renderer.Stats.ShadowDrawCalls > oneCascade, "a second cascade draws its own shadow maps");
        scene.Rendering.Active.ShadowCascades = 1;

        // Now each of the 200 objects is drawn on its own, once in the lit pass and once in the
        // shadow pass, which gives the 400 asked for below. The static side is invalidated before
        // the frame because earlier frames have already merged the boxes.
        host.Renderer.PerObjectDrawing = true;
        RenderWorld.For(scene).InvalidateStatic();
        host.RunFrame();
        Assert.True(host.Renderer.Stats.DrawCalls >= 400, $"per-object drawing made only {host.Renderer.Stats.DrawCalls} draws");
    }

    [DisplayFact]
    public void Batches_under_a_root_follow_it_without_a_rebuild()
    {
        var scene = new Engine.Scene();
        var camera = AddCamera(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(new Vector3(0.3f, -1f, 0.4f));
        sun.AddComponent<DirectionalLight>();
        var level = scene.CreateObject("Level");
        level.AddComponent<StaticBatchRoot>();
        var box = scene.CreateObject("Box", level.Transform);
        // The position is relative to the root, which still stands at the origin, so the box
        // starts at x = 3. Moving the root by -6 takes it to x = -3 without touching the box's own
        // transform.
        box.Transform.LocalPosition = new Vector3(3f, 0.75f, 0f);
        box.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Box(Vector3.One * 1.5f);
            r.Material = Red;
            r.Static = true;
        });

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        var before = host.CaptureFrame();
        level.Transform.Position = new Vector3(-6f, 0f, 0f);
        var after = host.CaptureFrame();

        // The moved box is a static caster, so its shadow in the static map is out of date and
        // must be drawn again once. The last lines of the test check that a frame without movement
        // does not repeat that.
        Assert.Equal(1, host.Renderer.Stats.StaticShadowRedraws);
        var right = camera.WorldToScreenPoint(new Vector3(3f, 0.75f, -0.76f), W, H);
        var left = camera.WorldToScreenPoint(new Vector3(-3f, 0.75f, -0.76f), W, H);
        static bool IsRed((byte R, byte G, byte B) p) => p.R > 120 && p.G < 60 && p.B < 60;
        // Both places are checked in both frames. Looking only for red at the new place would miss
        // a batch that was drawn there and left behind at the old place too.
        Assert.True(IsRed(Pixel(before, right)) && !IsRed(Pixel(before, left)), "box starts on the right");
        Assert.True(IsRed(Pixel(after, left)) && !IsRed(Pixel(after, right)), "box moved left with its root");
        host.RunFrame();
        Assert.Equal(0, host.Renderer.Stats.StaticShadowRedraws);
    }

    [DisplayFact]
    public void Textures_are_drawn_on_their_surfaces()
    {
        var scene = new Engine.Scene();
        AddCamera(scene).Transform.Position = new Vector3(0f, 1f, -5f);
        var env = RenderWorld.For(scene).Environment;
        env.FogEnabled = false;
        // Full white ambient light and no sun, so the texture's colours reach the screen without
        // shading and tight thresholds can be used.
        env.AmbientColor = Color.White;
        var checker = new Material("Checker") { Texture = Texture.Checker(64, 4, new Color(1f, 0f, 0f), new Color(0f, 0f, 1f)) };
        Add(scene, Primitives.Box(new Vector3(3f, 3f, 0.2f)), checker, new Vector3(0f, 1f, 0f), isStatic: false);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        var image = host.CaptureFrame();

        var camera = scene.FindComponent<Camera>()!;
        var (red, blue) = (0, 0);
        // Scans the front face in steps of 0.1, about 25 x 25 points. The face reaches 1.5 from
        // its centre, so stopping at 1.2 keeps clear of its border.
        for (var y = -1.2f; y <= 1.2f; y += 0.1f)
        {
            for (var x = -1.2f; x <= 1.2f; x += 0.1f)
            {
                var p = Pixel(image, camera.WorldToScreenPoint(new Vector3(x, 1f + y, -0.11f), W, H));
                // Samples that fall where two squares meet may be a mix of both and count for
                // neither colour. The check therefore asks for 150 of each out of some 600, which
                // a face of a single colour could not give.
                red += p.R > 200 && p.B < 60 ? 1 : 0;
                blue += p.B > 200 && p.R < 60 ? 1 : 0;
            }
        }
        Assert.True(red > 150 && blue > 150, $"checker squares: {red} red, {blue} blue samples");
    }

    [DisplayFact]
    public void Meshes_beyond_16_bit_indices_are_split_and_drawn_whole()
    {
        var scene = new Engine.Scene();
        AddCamera(scene).Transform.Position = new Vector3(0f, 1f, -6f);
        RenderWorld.For(scene).Environment.FogEnabled = false;
        var flat = new Material("Flat", Color.Black) { EmissionColor = new Color(1f, 0f, 0f) };
        var big = Primitives.Sphere(1.5f, 300, 250);
        // A precondition of the test: 16-bit indices reach 65535, so a smaller sphere would be
        // drawn in one piece and the rest would prove nothing.
        Assert.True(big.Vertices.Length > 65535);
        Add(scene, big, flat, new Vector3(0f, 1f, 0f), isStatic: false);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        var image = host.CaptureFrame();

        Assert.True(host.Renderer.Stats.DrawCalls >= 2, "the sphere is drawn in parts");
        var camera = scene.FindComponent<Camera>()!;
        // Near the top, the middle and near the bottom, so that a lost part leaves a hole at one
        // of them. The sphere spans -0.5 to 2.5. Seen from 6 away its outline lies 14.5 degrees
        // off centre and the outer points 13.5, so they hit it only narrowly; a smaller sphere or
        // larger offsets would miss.
        foreach (var y in (float[])[2.2f, 1f, -0.2f])
        {
            var p = Pixel(image, camera.WorldToScreenPoint(new Vector3(0f, y, -1f), W, H));
            Assert.True(p.R > 200 && p.G < 40, $"sphere missing at height {y}: {p}");
        }
    }

    [DisplayFact]
    public void Static_surfaces_are_shaded_nearest_first_so_hidden_ones_cost_no_samples()
    {
        var scene = new Engine.Scene();
        AddCamera(scene);
        var wall = Primitives.Box(new Vector3(60f, 60f, 0.2f));
        // Added farthest first: drawn in that order, every pixel would be shaded twice.
        Add(scene, wall, Blue, new Vector3(0f, 0f, 5f), isStatic: true);
        // The camera stands at z = -10, so this wall is the nearer one and hides the blue one
        // completely.
        Add(scene, wall, Red, new Vector3(0f, 0f, -5f), isStatic: true);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.Renderer.CountShadedSamples = true;
        for (var i = 0; i < 4; i++)
            host.RunFrame();

        var overdraw = host.Renderer.Stats.Overdraw;
        // Shading only the near wall gives 1 sample per pixel, while drawing the far one first
        // would give about 2. The lower bound also fails if the wall does not fill the view or
        // nothing was counted.
        Assert.True(overdraw is > 0.95 and < 1.1, $"shaded samples per pixel: {overdraw:0.00}");
    }

    [DisplayFact]
    public void Half_transparent_surfaces_blend_over_what_lies_behind_them_back_to_front()
    {
        var scene = new Engine.Scene();
        var camera = AddCamera(scene);
        camera.ClearColor = Color.Black;
        RenderWorld.For(scene).Environment.FogEnabled = false;
        RenderWorld.For(scene).Environment.AmbientColor = Color.Black;
        // Emission only, so every pixel is an exact mix: red behind, half green, then half blue nearest the eye.
        static Material Glow(string name, Color c, float alpha) => new(name, Color.Black.WithAlpha(alpha)) { EmissionColor = c };
        var slab = Primitives.Box(new Vector3(3f, 3f, 0.1f));
        // Added nearest first: the blended pass must sort, not keep the scene's order.
        Add(scene, slab, Glow("Blue", new Color(0f, 0f, 1f), 0.5f), new Vector3(0f, 1f, -2f), isStatic: false);
        // This slab is static while the others are not, so the sort has to span both kinds. If it
        // were blended last, green would come out at 128 and blue at 64, the reverse of what is
        // expected.
        Add(scene, slab, Glow("Green", new Color(0f, 1f, 0f), 0.5f), new Vector3(0f, 1f, 0f), isStatic: true);
        Add(scene, slab, Glow("Red", new Color(1f, 0f, 0f), 1f), new Vector3(0f, 1f, 2f), isStatic: false);
        // Hidden behind the opaque red slab: depth still tests in the blended pass.
        Add(scene, Primitives.Box(new Vector3(1f, 1f, 0.1f)), Glow("White", Color.White, 0.5f), new Vector3(0f, 1f, 3f), isStatic: false);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        var image = host.CaptureFrame();

        // The camera looks down, so the line of sight through this point drops 3 for every 8 in
        // depth and meets the red slab at about y = -0.48, just above its lower edge at -0.5.
        // Moving the camera or the slabs apart can take the sample off the red one.
        var p = Pixel(image, camera.WorldToScreenPoint(new Vector3(0f, 1f, -2f), W, H));
        // blue / 2 + (green / 2 + red / 2) / 2
        Assert.True(Math.Abs(p.R - 64) < 12 && Math.Abs(p.G - 64) < 12 && Math.Abs(p.B - 128) < 12, $"expected (64, 64, 128), found {p}");
        // Blue, green and white count. The red slab has alpha 1 and is drawn as opaque.
        Assert.Equal(3, host.Renderer.Stats.BlendedObjects);
    }

    /// <summary>
    /// Tells which mesh was drawn from triangle counts alone. That works because the ball is the
    /// only renderer in the scene and the total covers both the view and the shadow pass.
    /// </summary>
    [DisplayFact]
    public void A_low_detail_mesh_is_drawn_far_away_and_casts_the_shadow()
    {
        var scene = new Engine.Scene();
        var camera = AddCamera(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(new Vector3(0.3f, -1f, 0.4f));
        sun.AddComponent<DirectionalLight>();
        var fine = Primitives.Icosphere(1f, 3);
        var coarse = Primitives.Box(Vector3.One * 1.6f);
        var ball = Add(scene, fine, Red, new Vector3(0f, 1f, 0f), isStatic: false).GetComponent<MeshRenderer>()!;
        ball.LowDetailMesh = coarse;

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.RunFrame();
        // Near: the fine mesh in view, the coarse one in the shadow pass.
        Assert.Equal(fine.TriangleCount + coarse.TriangleCount, host.Renderer.Stats.Triangles);
        // The camera is about 10.44 away from the ball, so a limit of 9.44 puts the ball just
        // beyond it and the view switches to the coarse mesh too.
        ball.LowDetailDistance = Vector3.Distance(camera.Transform.Position, ball.Transform.Position) - 1f;
        host.RunFrame();
        Assert.Equal(2 * coarse.TriangleCount, host.Renderer.Stats.Triangles);
        // An explicit shadow mesh takes precedence over the low-detail one. The sum equals the
        // first one, but the roles are swapped: coarse in view, fine in the shadow.
        ball.ShadowMesh = fine;
        host.RunFrame();
        Assert.Equal(fine.TriangleCount + coarse.TriangleCount, host.Renderer.Stats.Triangles);
    }

    /// <summary>
    /// Takes one caster through moving, resting, a tiny nudge and a real move. Brightness shows
    /// whether the shadow is there, and the redraw and patch counts show how it got there.
    /// </summary>
    [DisplayFact]
    public void A_moving_object_at_rest_casts_from_the_cached_map_and_its_shadow_follows_it_again()
    {
        var (scene, _) = ShadowStage(out var shadowOf, out var brightness);
        var box = Add(scene, Primitives.Box(Vector3.One), Red, new Vector3(2f, 1.5f, 2f), isStatic: false);
        // A static plate above it on the same line to the sun: its shadow must survive the patch where the box stood.
        Add(scene, Primitives.Box(new Vector3(0.6f, 0.1f, 0.6f)), Red, new Vector3(1.25f, 3f, 1.25f), isStatic: true);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        // The light moves a shadow by half the caster's height along x and along z, so the box at
        // height 1.5 and the plate at height 3 both cast onto (2.75, 0, 2.75).
        var plate = shadowOf(box.Transform.Position);
        // Inside the box's shadow, outside the plate's.
        var first = plate + new Vector3(0.55f, 0f, 0f);
        // A spot that no caster shades, used as the reference within the same frame. Ratios to it
        // hold whatever the light's strength.
        var open = new Vector3(0f, 0f, -3f);
        var moving = host.CaptureFrame();
        Assert.True(brightness(moving, first) < 0.8f * brightness(moving, open), "a moving caster shadows the ground");

        // Coming to rest draws it into the cached map as it stands: a patch, not a redraw.
        var (redraws, patches) = (0, 0);
        // Runs a few frames past the limit and sums the counters, because the statistics cover one
        // frame at a time. The sum shows that coming to rest costs exactly one patch and that the
        // extra frames add none.
        for (var i = 0; i < RestingCasters.RestFramesForStaticShadow + 5; i++)
        {
            host.RunFrame();
            redraws += host.Renderer.Stats.StaticShadowRedraws;
            patches += host.Renderer.Stats.StaticShadowPatches;
        }
        Assert.Equal((0, 1), (redraws, patches));
        // With the box at rest, no caster is left to be drawn separately, so the shadow measured
        // next can only come from the cached map.
        Assert.Equal(0, host.Renderer.Stats.ShadowTriangles);
        var resting = host.CaptureFrame();
        Assert.True(brightness(resting, first) < 0.8f * brightness(resting, open), "the resting caster's shadow comes from the cached map");

        // Settling by a hair keeps the cached shadow; a real move takes it along, and the map is patched where it stood.
        box.Transform.Position += new Vector3(0.001f, 0f, 0f);
        host.RunFrame();
        Assert.Equal((0, 0), (host.Renderer.Stats.StaticShadowRedraws, host.Renderer.Stats.StaticShadowPatches));
        box.Transform.Position = new Vector3(-2f, 1.5f, 2f);
        var moved = host.CaptureFrame();
        Assert.Equal((0, 1), (host.Renderer.Stats.StaticShadowRedraws, host.Renderer.Stats.StaticShadowPatches));
        // Patching has two duties here: clear what the box left behind, and draw back the plate's
        // shadow, which lies inside the cleared area. The first point lies where only the box
        // cast, the second where the plate casts as well.
        Assert.True(brightness(moved, first) > 0.95f * brightness(moved, open), "no stale shadow where it rested");
        Assert.True(brightness(moved, plate) < 0.8f * brightness(moved, open), "the static plate's shadow is drawn again");
        var second = shadowOf(box.Transform.Position);
        Assert.True(brightness(moved, second) < 0.8f * brightness(moved, open), "the shadow follows the caster");
    }

    [DisplayFact]
    public void A_panning_camera_gets_the_next_static_shadow_map_a_band_a_frame_and_every_shadow_survives_the_swap()
    {
        var (scene, _) = ShadowStage(out var shadowOf, out var brightness);
        // Set along a diagonal, so that their shadows are spread across the map and do not all
        // fall into one band.
        var feet = new[] { new Vector3(-3f, 0f, -4f), new Vector3(-1f, 0f, -2f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 2f) };
        foreach (var f in feet)
            Add(scene, Primitives.Box(new Vector3(0.6f, 2f, 0.6f)), Red, f + new Vector3(0f, 1f, 0f), isStatic: true);
        // A moving renderer at rest casts from the static map too, so the bands must draw it.
        var still = new Vector3(-3.5f, 0f, 0f);
        Add(scene, Primitives.Box(Vector3.One), Blue, still + new Vector3(0f, 0.5f, 0f), isStatic: false);
        scene.Rendering.Active.ShadowCascades = 1;
        // A short shadow distance keeps the box small, so a short pan reaches its edge with the casters still in view.
        scene.Rendering.Active.ShadowDistance = 16f;
        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        var camera = scene.FindComponent<Camera>()!;
        // Gives the blue box time to come to rest and enter the static map before counting starts,
        // so that its own patch is out of the way.
        for (var i = 0; i < RestingCasters.RestFramesForStaticShadow + 5; i++)
            host.RunFrame();

        // A steady pan: the map is never redrawn whole, only a band a frame ahead of the edge.
        var (redraws, bands) = (0, 0);
        // Stops once a full set of bands has been drawn. The limit of 600 frames, 30 units of
        // travel, keeps the test from running forever if no band comes.
        for (var i = 0; i < 600 && bands < CascadeBox.Bands; i++)
        {
            camera.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.RunFrame();
            redraws += host.Renderer.Stats.StaticShadowRedraws;
            bands += host.Renderer.Stats.StaticShadowBands;
        }
        Assert.Equal((0, CascadeBox.Bands), (redraws, bands));
        var shot = host.CaptureFrame();
        Assert.Equal(0, host.Renderer.Stats.StaticShadowRedraws);

        // The swapped-in map holds every caster, whichever band it fell in.
        var open = new Vector3(-1f, 0f, -5f);
        // The point taken is 1.6 up inside the pillar, so its shadow lands 0.8 away along x and z,
        // clear of the foot, which reaches only 0.3. For the pillar at (1, 0, 0) that is (1.8, 0,
        // 0.8).
        foreach (var f in feet)
            Assert.True(brightness(shot, shadowOf(f + new Vector3(0f, 1.6f, 0f))) < 0.8f * brightness(shot, open), $"the pillar at {f} still casts");
        Assert.True(brightness(shot, shadowOf(still + new Vector3(0f, 0.7f, 0f))) < 0.8f * brightness(shot, open), "the resting box still casts");

        // And it is the picture a whole redraw gives (a light turned by a hair makes the map stale), but for texels
        // along the shadows' edges: the two boxes' texel grids sit apart.
        var sun = scene.FindComponent<DirectionalLight>()!;
        sun.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1e-4f);
        var whole = host.CaptureFrame();
        Assert.Equal(1, host.Renderer.Stats.StaticShadowRedraws);
        var differ = 0;
        for (var i = 0; i < shot.Pixels.Length; i += 4)
        {
            if (Math.Abs(shot.Pixels[i] - whole.Pixels[i]) + Math.Abs(shot.Pixels[i + 1] - whole.Pixels[i + 1]) + Math.Abs(shot.Pixels[i + 2] - whole.Pixels[i + 2]) > 30)
                differ++;
        }
        // Half a percent of the picture, 288 of 57600 pixels, may differ by more than 30 summed
        // over the three channels. A missing shadow or band should exceed that, while shifted edge
        // texels should not.
        Assert.InRange(differ, 0, W * H / 200);
    }

    [DisplayFact]
    public void Lone_small_copies_merged_into_one_draw_look_as_they_do_drawn_one_by_one()
    {
        var (scene, _) = ShadowStage(out _, out _);
        var tinted = Primitives.Box(Vector3.One);
        tinted.Colors = [.. tinted.Vertices.Select(v => v.Y > 0f ? new Color(1f, 1f, 0.2f) : Color.White)];
        var faceted = Primitives.Icosphere(0.7f, 1, noise: 0.2f, seed: 3);
        // Each its own mesh, so none is instanced: smooth, flat-shaded, vertex-coloured, mirrored, stretched.
        (Mesh Mesh, Material Material, Vector3 At, Vector3 Scale)[] pieces =
        [
            (Primitives.Sphere(0.6f), Blue, new Vector3(-3f, 0.6f, 1f), Vector3.One),
            (faceted, Red, new Vector3(-1f, 0.8f, 2f), Vector3.One),
            (tinted, Blue, new Vector3(1f, 0.5f, 0f), Vector3.One),
            (Primitives.Cone(0.5f, 1.2f), Red, new Vector3(2.5f, 0.6f, 1.5f), new Vector3(-1f, 1f, 1f)),
            (Primitives.Cylinder(0.4f, 1f), Blue, new Vector3(0f, 0.5f, 3f), new Vector3(2f, 0.6f, 1f)),
        ];
        foreach (var (mesh, material, at, scale) in pieces)
        {
            var piece = Add(scene, mesh, material, at, isStatic: false);
            // The turn depends on the position, so the pieces do not share one rotation: at x = -3
            // it is -60 degrees about y. Together with the scales, mirroring included, this makes
            // the merged path transform positions and normals in full.
            piece.Transform.LocalRotation = VectorMath.Euler(15f, at.X * 20f, 5f);
            piece.Transform.LocalScale = scale;
        }

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.Renderer.MergeSmallCopies = false;
        var single = host.CaptureFrame();
        // Kept before the next frame replaces the statistics. Five pieces in two passes make ten
        // draws; grouped by two materials they make about four, so a drop of around six is
        // expected and five is demanded.
        var singleDraws = host.Renderer.Stats.DrawCalls;
        host.Renderer.MergeSmallCopies = true;
        var merged = host.CaptureFrame();

        // Two materials in view and in the shadow pass: a handful of draws instead of two per piece.
        Assert.True(host.Renderer.Stats.DrawCalls <= singleDraws - 5, $"{host.Renderer.Stats.DrawCalls} draws merged, {singleDraws} one by one");
        // Two empty pictures would match perfectly, so this guards the comparison that follows.
        Assert.True(DistinctColors(single) > 30, "the pieces are in view");
        var differing = 0;
        for (var i = 0; i < single.Pixels.Length; i += 4)
        {
            if (Math.Abs(single.Pixels[i] - merged.Pixels[i]) + Math.Abs(single.Pixels[i + 1] - merged.Pixels[i + 1]) + Math.Abs(single.Pixels[i + 2] - merged.Pixels[i + 2]) > 12)
                differing++;
        }
        // Rounding may move an edge pixel, so 115 of the 57600 pixels may differ. A misplaced or
        // wrongly lit piece would change far more.
        Assert.True(differing <= W * H / 500, $"{differing} pixels differ");
    }

    [DisplayFact]
    public void A_surface_that_receives_no_shadows_stays_lit_under_a_caster()
    {
        var (scene, ground) = ShadowStage(out var shadowOf, out var brightness);
        ground.ReceiveShadows = false;
        var caster = new Vector3(2f, 1.5f, 2f);
        Add(scene, Primitives.Box(Vector3.One), Red, caster, isStatic: true);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        var image = host.CaptureFrame();

        var under = brightness(image, shadowOf(caster));
        var open = brightness(image, new Vector3(0f, 0f, -3f));
        // Elsewhere a shadowed spot must fall below 0.8 of the open ground. Here the two must
        // agree within 5 percent, which leaves no room for even a faint shadow.
        Assert.True(Math.Abs(under - open) <= 0.05f * open, $"under the caster {under}, in the open {open}");
    }

    /// <summary>
    /// A grey ground under a slanting sun, without fog; where a point's shadow falls on the ground, and how bright a
    /// world point is in a frame. Floating casters leave their shadow apart from themselves, off along the light.
    /// </summary>
    [DisplayFact]
    public void A_moving_caster_whose_shadow_cannot_show_is_left_out_and_one_out_of_view_still_casts()
    {
        var (scene, _) = ShadowStage(out var shadowOf, out var brightness);
        // Behind the camera: its shadow falls further behind.
        Add(scene, Primitives.Box(Vector3.One), Red, new Vector3(0f, 1f, -20f), isStatic: false);
        // High above the top of the view: the light carries its shadow onto the ground in view.
        var high = Add(scene, Primitives.Box(Vector3.One), Red, new Vector3(0f, 12f, 0f), isStatic: false);
        // From 12 up the shadow travels 6 along x and z, to (6, 0, 6). Taken now because the box
        // is moved later, while the spot to compare stays the same.
        var ground = shadowOf(high.Transform.Position);

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        host.RunFrame();
        var shaded = host.CaptureFrame();
        // Only the box behind the camera is left out: its shadow lands at z = -19.5, still behind
        // the camera at z = -10. The high box is out of view as well, yet it must not be counted.
        Assert.Equal(1, host.Renderer.Stats.HiddenCasters);
        Assert.False(high.GetComponent<MeshRenderer>()!.WasVisible);
        // Its shadow now falls at z = -34, behind the camera, so it joins the hidden ones. The
        // same ground pixel is then compared with and without the shadow, which rules out
        // differences between two places.
        high.Transform.Position = new Vector3(0f, 12f, -40f);
        host.RunFrame();
        var lit = host.CaptureFrame();
        Assert.Equal(2, host.Renderer.Stats.HiddenCasters);
        Assert.True(brightness(shaded, ground) < brightness(lit, ground) * 0.8f, $"no shadow at {ground}: {brightness(shaded, ground)} against {brightness(lit, ground)} lit");
    }

    /// <summary>
    /// Builds the common setting and hands back two functions bound to it. The ground's renderer is
    /// returned as well, for tests that change how it receives shadows.
    /// </summary>
    private static (Engine.Scene Scene, MeshRenderer Ground) ShadowStage(out Func<Vector3, Vector3> shadowOf, out Func<Texture, Vector3, float> brightness)
    {
        var scene = new Engine.Scene();
        var camera = AddCamera(scene);
        var light = Vector3.Normalize(new Vector3(0.5f, -1f, 0.5f));
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(light);
        sun.AddComponent<DirectionalLight>();
        RenderWorld.For(scene).Environment.FogEnabled = false;
        // The slab is 0.2 thick and centred at -0.1, so its top lies at y = 0, the plane that
        // shadowOf assumes.
        var ground = Add(scene, Primitives.Box(new Vector3(30f, 0.2f, 30f)), new Material("Ground", Color.Gray), new Vector3(0f, -0.1f, 0f), isStatic: true);
        // Follows the light from p until y is 0; p.Y / -light.Y is the distance along the unit
        // vector. It needs a light that points downwards, and gives (2.75, 0, 2.75) for (2, 1.5,
        // 2).
        shadowOf = p => p + light * (p.Y / -light.Y);
        // Projects with the camera's pose at the time of the call, not of the capture, so a frame
        // has to be measured before the camera moves on. The result is the plain sum of three
        // bytes, from 0 to 765.
        brightness = (image, world) =>
        {
            var (r, g, b) = Pixel(image, camera.WorldToScreenPoint(world, W, H));
            return r + g + b;
        };
        return (scene, ground.GetComponent<MeshRenderer>()!);
    }

    /// <summary>
    /// The position is set before LookAt, which aims from where the camera stands. A caller that
    /// moves the camera afterwards keeps this aim.
    /// </summary>
    private static Camera AddCamera(Engine.Scene scene)
    {
        var go = scene.CreateObject("Camera");
        go.Transform.Position = new Vector3(0f, 4f, -10f);
        go.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Returns the object so that a test can move, scale or destroy it later. The position is a
    /// world position, since the object has no parent.
    /// </summary>
    private static GameObject Add(Engine.Scene scene, Mesh mesh, Material material, Vector3 position, bool isStatic)
    {
        var go = scene.CreateObject(mesh.Name);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.Static = isStatic;
        });
        return go;
    }

    /// <summary>
    /// Reads the colour at a projected point. Points outside the picture are clamped to its border
    /// and yield a colour all the same, so a caller has to choose points that are in view.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(Texture image, Vector3 screen)
    {
        var x = Math.Clamp((int)screen.X, 0, image.Width - 1);
        // The rows of the captured picture run opposite to the y of the projected point, so y is
        // flipped: in a picture 180 high, screen y 0 reads row 179.
        var y = Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1);
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    // Pixels that are neither pure red nor pure blue.
    private static int Blended(Texture image)
    {
        var n = 0;
        for (var i = 0; i < image.Pixels.Length; i += 4)
        {
            var (r, b) = (image.Pixels[i], image.Pixels[i + 2]);
            // A pixel counts only if red and blue are both well away from 0 and from 255. An even
            // mix, about (128, 0, 128), counts, and so does three quarters red at (191, 0, 64);
            // pure red fails because its blue is 0.
            if (r is > 20 and < 235 && b is > 20 and < 235)
                n++;
        }
        return n;
    }

    private static int DistinctColors(Texture image)
    {
        // Packs red, green and blue into one integer, so that equal colours fall together in the
        // set: (255, 0, 0) becomes 0xFF0000. Alpha is left out and cannot make two equal colours
        // differ.
        var set = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4)
            set.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        return set.Count;
    }
}
