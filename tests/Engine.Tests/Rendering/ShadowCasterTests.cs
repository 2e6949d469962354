/*
 * Drives the shadow bookkeeping by hand, one call per simulated frame, without drawing anything.
 * RestingCasters is fed the render world's dynamic renderers and decides which have been still
 * long enough for the static shadow map; its version, count and lists of joined and vacated
 * casters tell what changed. CascadeFitter fits light boxes to a camera, and a box then says
 * whether its static map is stale, can be patched, or is being replaced band by band. State
 * carries over from call to call, so the number and order of updates and fits is part of what is
 * tested.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Rendering;

/// <summary>The shadow bookkeeping the renderer does before it draws: resting casters and the cascades' light boxes.</summary>
public sealed class ShadowCasterTests
{
    private static readonly Material Stone = new("Stone", Color.Gray);

    [Fact]
    public void A_still_renderer_joins_the_static_casters_and_leaves_when_it_moves_but_not_when_it_settles_by_a_hair()
    {
        var host = new HeadlessHost();
        var box = AddMoving(host, new Vector3(2f, 1f, 0f));
        var world = RenderWorld.For(host.Scene);
        var resting = new RestingCasters();

        // The first frame sees it anew; then it must hold still for the full count.
        for (var i = 0; i < RestingCasters.RestFramesForStaticShadow; i++)
            resting.Update(world.DynamicRenderers);
        // After the full count of updates it is still out, since the first of them only recorded
        // where it stood; the next one lets it in.
        Assert.False(box.InStaticShadow);
        var before = resting.Version;
        resting.Update(world.DynamicRenderers);
        Assert.True(box.InStaticShadow);
        Assert.Equal(1, resting.Count);
        Assert.NotEqual(before, resting.Version);

        var joined = resting.Version;
        // A millimetre is within the tolerance: the caster stays in and the version stands, so the
        // cached map would not be redrawn.
        box.Transform.Position += new Vector3(0.001f, 0f, 0f);
        resting.Update(world.DynamicRenderers);
        Assert.True(box.InStaticShadow);
        Assert.Equal(joined, resting.Version);

        // A real move takes it out in the very next update, with no delay like the one for
        // joining.
        box.Transform.Position += new Vector3(1f, 0f, 0f);
        resting.Update(world.DynamicRenderers);
        Assert.False(box.InStaticShadow);
        Assert.Equal(0, resting.Count);
        Assert.NotEqual(joined, resting.Version);
    }

    /// <summary>
    /// The first caster joins one update after its rest count, which starts the admission interval.
    /// The second comes to rest about ten frames later but has to wait until that interval is over,
    /// so the static set changes twice and not more often.
    /// </summary>
    [Fact]
    public void Renderers_coming_to_rest_one_after_another_join_together_at_most_once_an_interval()
    {
        var host = new HeadlessHost();
        var first = AddMoving(host, new Vector3(-2f, 1f, 0f));
        var second = AddMoving(host, new Vector3(2f, 1f, 0f));
        var world = RenderWorld.For(host.Scene);
        var resting = new RestingCasters();
        // The second one is still being pushed about when the first comes to rest.
        const int lag = 10;
        var versions = new List<int>();
        var joinedAt = new Dictionary<MeshRenderer, int>();
        for (var frame = 1; frame <= RestingCasters.RestFramesForStaticShadow + lag + RestingCasters.AdmissionInterval; frame++)
        {
            if (frame <= lag)
                second.Transform.Position += new Vector3(0.5f, 0f, 0f);
            var v = resting.Version;
            resting.Update(world.DynamicRenderers);
            // Records the frames in which the update changed the version. The final comparison
            // then shows that nothing but the two admissions did so.
            if (resting.Version != v)
                versions.Add(frame);
            foreach (var r in new[] { first, second })
            {
                // TryAdd keeps the first frame in which the caster was seen inside and ignores the
                // later ones.
                if (r.InStaticShadow)
                    joinedAt.TryAdd(r, frame);
            }
        }

        Assert.Equal(RestingCasters.RestFramesForStaticShadow + 1, joinedAt[first]);
        Assert.Equal(joinedAt[first] + RestingCasters.AdmissionInterval, joinedAt[second]);
        Assert.Equal([joinedAt[first], joinedAt[second]], versions);
    }

    [Fact]
    public void A_resting_member_that_goes_makes_the_static_maps_stale_and_lets_a_waiting_one_in_at_once()
    {
        var host = new HeadlessHost();
        var first = AddMoving(host, new Vector3(-2f, 1f, 0f));
        var second = AddMoving(host, new Vector3(2f, 1f, 0f));
        var world = RenderWorld.For(host.Scene);
        var resting = new RestingCasters();
        // The second settles ten frames after the first and waits for the next admission.
        for (var frame = 1; frame <= RestingCasters.RestFramesForStaticShadow + 20; frame++)
        {
            if (frame <= 10)
                second.Transform.Position += new Vector3(0.5f, 0f, 0f);
            resting.Update(world.DynamicRenderers);
        }
        // The second has been still long enough by now, and only the admission interval keeps it
        // out.
        Assert.True(first.InStaticShadow);
        Assert.False(second.InStaticShadow);

        var before = resting.Version;
        // The set has to change anyway when a member goes, so the same update admits the waiting
        // caster without letting the interval run out. The count is 1 because one left and one
        // joined.
        first.GameObject.SetActive(false);
        resting.Update(world.DynamicRenderers);

        Assert.NotEqual(before, resting.Version);
        Assert.True(second.InStaticShadow);
        Assert.Equal(1, resting.Count);
    }

    /// <summary>
    /// Joined and Vacated describe the latest update only: a caster is named in the update that
    /// admits it, its old bounds in the one that drops it, and both lists are empty again an update
    /// later. The three cases are different ways to lose membership and must report alike.
    /// </summary>
    [Theory]
    [InlineData("moves")]
    [InlineData("is disabled")]
    [InlineData("changes its materials")]
    public void A_member_that_leaves_says_where_it_stood_and_a_joiner_is_named_once(string how)
    {
        var host = new HeadlessHost();
        var box = AddMoving(host, new Vector3(2f, 1f, 0f));
        var world = RenderWorld.For(host.Scene);
        var resting = new RestingCasters();
        for (var i = 0; i < RestingCasters.RestFramesForStaticShadow; i++)
        {
            resting.Update(world.DynamicRenderers);
            Assert.Empty(resting.Joined);
        }
        resting.Update(world.DynamicRenderers);
        Assert.Equal([box], resting.Joined);
        Assert.Empty(resting.Vacated);
        resting.Update(world.DynamicRenderers);
        Assert.Empty(resting.Joined);

        // Read before the change, because the vacated bounds must be those of the resting place
        // and not of where the box goes.
        var stood = box.Transform.Position;
        if (how == "moves")
            box.Transform.Position += new Vector3(5f, 0f, 0f);
        else if (how == "is disabled")
            box.GameObject.SetActive(false);
        else
            box.Materials = [new Material("Other", Color.White)];
        resting.Update(world.DynamicRenderers);

        var vacated = Assert.Single(resting.Vacated);
        // The unit box reaches 0.5 from its centre, so a point 0.49 out along the three axes lies
        // just inside a corner.
        Assert.True(vacated.Contains(stood + new Vector3(0.49f, 0.49f, -0.49f)), "the whole caster where it rested");
        // After the move this point is 7 units from the old centre, in the other cases 2, and
        // outside the old bounds either way.
        Assert.False(vacated.Contains(box.Transform.Position + new Vector3(2f, 0f, 0f)));
        Assert.False(box.InStaticShadow);
        Assert.Equal(0, resting.Count);
        resting.Update(world.DynamicRenderers);
        Assert.Empty(resting.Vacated);
    }

    /// <summary>
    /// Goes through the plans a box can make for its static map. A stale box wants a full redraw; a
    /// current one wants nothing, just the joiners, or a patch around the leavers. Leavers outside
    /// the box need no patch, and one too large turns the patch into a redraw.
    /// </summary>
    [Fact]
    public void The_static_map_is_patched_where_casters_left_and_redrawn_only_when_the_box_is_stale_or_the_patch_is_most_of_it()
    {
        var (camera, light) = Stage();
        var fitter = new CascadeFitter();
        fitter.Fit(light, camera, 16f / 9f, 1024, 1, 40f, 0);
        var box = fitter.Box(0)!;
        // The first fit leaves the box stale, so the plan is a redraw alone, even though a caster
        // joined.
        Assert.Equal(new StaticShadowWork(true, null, false), box.PlanStatic([], joiners: true));
        // A second fit with the same view, light and stamp clears the stale state; the plans below
        // depend on that.
        fitter.Fit(light, camera, 16f / 9f, 1024, 1, 40f, 0);

        Assert.False(box.PlanStatic([], joiners: false).Any);
        Assert.Equal(new StaticShadowWork(false, null, true), box.PlanStatic([], joiners: true));

        var left = Bounds.FromCenterSize(new Vector3(1f, 0.5f, 4f), Vector3.One);
        var work = box.PlanStatic([left], joiners: false);
        Assert.False(work.Redraw);
        var rect = Assert.NotNull(work.Patch);
        // The patch must not be empty and may take at most a twentieth of the map, 52,428 of its
        // 1,048,576 texels.
        Assert.InRange(rect.Area, 1, 1024L * 1024 / 20);
        var patch = box.FrustumOf(rect);
        Assert.True(patch.Intersects(left));
        // What lies along the light above or below it is in the patch too; what stands aside is not.
        Assert.True(patch.Intersects(Point(left.Center - light.Direction * 10f)));
        Assert.False(patch.Intersects(Point(left.Center + new Vector3(6f, 0f, 0f))));

        // Two leavers far apart patch the rectangle around both.
        var other = Bounds.FromCenterSize(new Vector3(-4f, 0.5f, 8f), Vector3.One);
        var both = Assert.NotNull(box.PlanStatic([left, other], joiners: false).Patch);
        Assert.True(box.FrustumOf(both).Intersects(other) && box.FrustumOf(both).Intersects(left));

        // This leaver is 500 units away, outside the 40 unit shadow distance, so nothing in the
        // map has to be mended.
        Assert.Null(box.PlanStatic([Bounds.FromCenterSize(new Vector3(0f, 0f, 500f), Vector3.One)], joiners: false).Patch);
        // A leaver 200 units wide covers most of the box, so a redraw takes the place of the
        // patch.
        Assert.True(box.PlanStatic([Bounds.FromCenterSize(new Vector3(0f, 0f, 10f), new Vector3(200f, 1f, 200f))], joiners: true).Redraw);
    }

    /// <summary>
    /// Runs three times the normal rest count, so staying out cannot be put down to waiting. Two
    /// cases are set on the renderer itself, while drawing one by one is passed to the update as a
    /// flag.
    /// </summary>
    [Theory]
    [InlineData("casts no shadow")]
    [InlineData("drawn one by one")]
    [InlineData("no materials")]
    public void Renderers_that_cannot_cast_from_the_cached_map_never_join(string why)
    {
        var host = new HeadlessHost();
        var box = AddMoving(host, Vector3.Zero);
        if (why == "casts no shadow")
            box.CastShadows = false;
        if (why == "no materials")
            box.Materials = [];
        var world = RenderWorld.For(host.Scene);
        var resting = new RestingCasters();
        for (var i = 0; i < 3 * RestingCasters.RestFramesForStaticShadow; i++)
            resting.Update(world.DynamicRenderers, everyFrame: why == "drawn one by one");
        Assert.False(box.InStaticShadow);
        Assert.Equal(0, resting.Count);
    }

    [Fact]
    public void The_cascades_cover_the_view_out_to_the_split_and_the_shadow_distance()
    {
        var (camera, light) = Stage();
        var fitter = new CascadeFitter();
        const float distance = 60f;
        fitter.Fit(light, camera, 16f / 9f, 1024, 2, distance, 0);

        // The first argument is the number of cascades: with two, the first ends at the split
        // ratio of the shadow distance; with one, it reaches the whole distance.
        var split = CascadeFitter.Split(2, distance);
        Assert.Equal(distance * CascadeFitter.SplitRatio, split);
        Assert.Equal(distance, CascadeFitter.Split(1, distance));
        var near = fitter.Box(0)!;
        var far = fitter.Box(1)!;
        var fwd = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        // Samples along the view axis run from the near clip to 0.1 short of the split, and the
        // next loop begins 0.1 beyond it, so a gap between the cascades would show.
        foreach (var d in new[] { camera.NearClip, split * 0.5f, split - 0.1f })
            Assert.True(near.Frustum.Intersects(Point(camera.Transform.Position + fwd * d)), $"the first cascade covers {d}");
        foreach (var d in new[] { split + 0.1f, distance * 0.8f, distance - 0.1f })
            Assert.True(far.Frustum.Intersects(Point(camera.Transform.Position + fwd * d)), $"the second cascade covers {d}");
        Assert.False(near.Frustum.Intersects(Point(camera.Transform.Position + fwd * distance * 3f)));
        // Things behind the box along the light still cast into it.
        Assert.True(near.Frustum.Intersects(Point(camera.Transform.Position + fwd * split * 0.5f - light.Direction * 30f)));
    }

    /// <summary>
    /// StaticDirty belongs to the latest fit: it is set by the one that finds the box out of date
    /// and cleared by the next if nothing else changed. Pairs of fits are therefore used to tell
    /// one cause from another.
    /// </summary>
    [Fact]
    public void A_box_stays_put_for_small_camera_moves_and_goes_stale_when_the_view_leaves_it_the_light_turns_or_the_statics_change()
    {
        var (camera, light) = Stage();
        var fitter = new CascadeFitter();
        void Fit(int stamp = 0) => fitter.Fit(light, camera, 16f / 9f, 1024, 1, 40f, stamp);

        Fit();
        var box = fitter.Box(0)!;
        Assert.True(box.StaticDirty);
        Fit();
        Assert.False(box.StaticDirty);
        var projection = box.ViewProjection;
        // Half a unit stays within the box's margin. The projection must match exactly, or the
        // cached map would no longer line up with it.
        camera.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Fit();
        Assert.False(box.StaticDirty);
        Assert.Equal(projection, box.ViewProjection);

        camera.Transform.Position += new Vector3(30f, 0f, 0f);
        Fit();
        Assert.True(box.StaticDirty);
        Fit();
        Assert.False(box.StaticDirty);

        light.Transform.Rotation = VectorMath.LookRotation(new Vector3(-0.3f, -1f, 0.2f));
        Fit();
        Assert.True(box.StaticDirty);
        // The light has not turned since the last fit, so the box is stale here only because the
        // stamp went from 0 to 7. The repeat with the same stamp clears it.
        Fit(stamp: 7);
        Assert.True(box.StaticDirty);
        Fit(stamp: 7);
        Assert.False(box.StaticDirty);
        Assert.Same(box, fitter.Box(0));
    }

    /// <summary>
    /// Follows a next box through its life: begun while the current one still covers the view,
    /// drawn a band at a time, restarted when the resting casters change, then swapped in. The end
    /// covers the two ways back to a whole redraw: a jump too far for the bands, and spreading
    /// switched off.
    /// </summary>
    [Fact]
    public void A_camera_nearing_the_box_edge_has_the_next_box_drawn_a_band_a_frame_and_never_redrawn_whole()
    {
        var (camera, light) = Stage();
        var fitter = new CascadeFitter();
        var resting = 0;
        // Captures the counter variable itself, so raising it later reaches the next fit.
        void Fit() => fitter.Fit(light, camera, 16f / 9f, 1024, 1, 40f, 0, resting);
        Fit();
        Fit();
        var box = fitter.Box(0)!;
        var first = box.ViewProjection;

        // A steady pan: the next box is begun well before the view leaves this one.
        var steps = 0;
        // The limit of 200 steps, 50 units of travel, makes a next box that never starts fail the
        // test instead of hanging it.
        while (box.NextBand == null)
        {
            camera.Transform.Position += new Vector3(0.25f, 0f, 0f);
            Fit();
            Assert.False(box.StaticDirty);
            Assert.True(++steps < 200, "the next box was never begun");
        }
        // The current box keeps its projection while the next one is prepared, because its map is
        // still the one in use.
        Assert.Equal(first, box.ViewProjection);
        Assert.NotEqual(first, box.NextViewProjection);
        Assert.Equal(0, box.NextBand);

        // The bands tile the map, and each sees only its own part of the next box.
        var rows = 0;
        for (var b = 0; b < CascadeBox.Bands; b++)
        {
            var rect = box.BandRect(b);
            // Bands are full-width strips stacked from row 0, each starting where the last ended.
            // With the sum checked below, they cover the 1024 rows without gap or overlap.
            Assert.Equal((0, rows, 1024), (rect.X, rect.Y, rect.Width));
            rows += rect.Height;
        }
        Assert.Equal(1024, rows);

        // Reporting a band as drawn is the caller's part; after the following fit the box asks for
        // the next one.
        box.NextBandDrawn();
        Fit();
        Assert.Equal(1, box.NextBand);
        // A resting caster joining or leaving makes the drawn bands stale: they start again.
        resting++;
        Fit();
        Assert.Equal(0, box.NextBand);
        // Draws the bands from 0 again while the camera keeps moving. The swap must not show
        // before the last band is reported and fitted.
        for (var b = 0; b < CascadeBox.Bands; b++)
        {
            Assert.False(box.Swapped);
            Assert.Equal(b, box.NextBand);
            box.NextBandDrawn();
            camera.Transform.Position += new Vector3(0.25f, 0f, 0f);
            Fit();
        }
        // The swap brings in a finished map, so the box changes its projection without being
        // stale. Swapped holds for this fit only, as the next one shows.
        Assert.True(box.Swapped);
        Assert.False(box.StaticDirty);
        Assert.Null(box.NextBand);
        Assert.NotEqual(first, box.ViewProjection);
        Fit();
        Assert.False(box.Swapped);

        // A view that outruns the bands still redraws whole, and drops the half-drawn next box.
        while (box.NextBand == null)
        {
            camera.Transform.Position += new Vector3(0.25f, 0f, 0f);
            Fit();
        }
        camera.Transform.Position += new Vector3(40f, 0f, 0f);
        Fit();
        Assert.True(box.StaticDirty);
        Assert.Null(box.NextBand);

        // Off, the map is redrawn whole in the frame the view leaves the box, and no band is ever asked for.
        box.SpreadRedraws = false;
        // Clears the stale flag left by the jump; otherwise the loop below would end before its
        // first step.
        Fit();
        for (var i = 0; i < 200 && !box.StaticDirty; i++)
        {
            camera.Transform.Position += new Vector3(0.25f, 0f, 0f);
            Fit();
            Assert.Null(box.NextBand);
        }
        // The loop may also end by running out of steps, so this tells whether the view really
        // left the box.
        Assert.True(box.StaticDirty);
    }

    /// <summary>
    /// The fitter replaces a box whose resolution no longer matches. The new one starts stale
    /// although camera, light and stamp are unchanged, as its map holds nothing yet.
    /// </summary>
    [Fact]
    public void A_new_map_resolution_gives_a_new_box_drawn_afresh()
    {
        var (camera, light) = Stage();
        var fitter = new CascadeFitter();
        fitter.Fit(light, camera, 1.5f, 1024, 1, 40f, 0);
        var old = fitter.Box(0)!;
        // Only one cascade was fitted, so there is no second box.
        Assert.Null(fitter.Box(1));
        fitter.Fit(light, camera, 1.5f, 2048, 1, 40f, 0);

        var box = fitter.Box(0)!;
        Assert.NotSame(old, box);
        Assert.Equal(2048, box.Resolution);
        Assert.True(box.StaticDirty);
    }

    /// <summary>
    /// Frusta are tested against bounds, so a point becomes a cube 0.01 across.
    /// </summary>
    private static Bounds Point(Vector3 p) => Bounds.FromCenterSize(p, Vector3.One * 0.01f);

    /// <summary>
    /// Sets up a camera 10 units up, looking forward and down, and a slanting sun. The view axis
    /// meets y = 0 at about z = 4.7 (10 / 0.6 forward from z = -12), so casters near there lie well
    /// inside the first box.
    /// </summary>
    private static (Camera Camera, DirectionalLight Light) Stage()
    {
        var host = new HeadlessHost();
        var cam = host.Scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 10f, -12f);
        cam.Transform.Rotation = VectorMath.LookRotation(new Vector3(0f, -0.6f, 1f));
        var camera = cam.AddComponent<Camera>();
        var sun = host.Scene.CreateObject("Sun");
        sun.Transform.Rotation = VectorMath.LookRotation(new Vector3(0.5f, -1f, 0.5f));
        return (camera, sun.AddComponent<DirectionalLight>());
    }

    /// <summary>
    /// Adds a unit box through a plain MeshRenderer, which the render world lists among its dynamic
    /// renderers, the list the resting casters are fed from. It reaches 0.5 from the given position
    /// on each axis.
    /// </summary>
    private static MeshRenderer AddMoving(HeadlessHost host, Vector3 position)
    {
        var go = host.Scene.CreateObject("moving");
        go.Transform.Position = position;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Box(Vector3.One);
            r.Material = Stone;
        });
    }
}
