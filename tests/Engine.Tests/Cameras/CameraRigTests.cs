/*
 * Checks how virtual cameras drive the main camera, and how world points map to the screen.
 * CameraRigTests steps a headless host in frames of 0.02 s and reads the result from the brain's
 * transform, so its expected values follow from counting frames. Cam adds virtual cameras that
 * compete by priority, and the brain cuts or blends between them. CameraViewTests needs no host:
 * it compares the projection arithmetic with known points and with the renderer's camera.
 */
using System.Numerics;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Engine.Tests.Cameras;

public sealed class CameraRigTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host, its scene and the
    /// brain are never shared between tests. Changing the frame duration would invalidate the frame
    /// counts below.
    /// </summary>
    private readonly HeadlessHost host = new(frameDuration: 0.02f);
    private readonly CameraBrain brain;

    public CameraRigTests() => brain = host.Scene.CreateObject("Main Camera").AddComponent<CameraBrain>();

    /// <summary>
    /// The object is switched on or off before the component is added, so a camera made with
    /// active: false doesn't compete until the test activates it.
    /// </summary>
    private VirtualCamera Cam(string name, Vector3 at, float yawDegrees, int priority, float blend = 2f, float fov = 40f, bool active = true)
    {
        var go = host.Scene.CreateObject(name);
        go.SetActive(active);
        go.Transform.Position = at;
        go.Transform.Rotation = VectorMath.Euler(0, yawDegrees, 0);
        return go.AddComponent<VirtualCamera>(c =>
        {
            c.Priority = priority;
            c.BlendTime = blend;
            c.FieldOfView = fov;
        });
    }

    /// <summary>
    /// Allows a distance of 0.001, enough for float rounding but not for a frame of lag or a
    /// visible jump.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_brain_blends_to_the_higher_priority_camera_and_is_halfway_at_the_midpoint()
    {
        Cam("A", Vector3.Zero, 0, 10, fov: 40);
        var b = Cam("B", new Vector3(10, 4, 0), 90, 20, blend: 2f, fov: 60, active: false);
        host.Step();
        Near(Vector3.Zero, brain.Transform.Position);

        b.GameObject.SetActive(true);
        // The step that notices the new camera only starts the blend, at progress 0. Time in the
        // blend counts from the next frame.
        host.Step();
        Assert.Same(b, brain.ActiveCamera);
        Near(Vector3.Zero, brain.Transform.Position); // the blend starts where the view was

        host.RunFrames(50); // 1 s of a 2 s blend; ease in-out is at half way in the middle
        Assert.Equal(0.5f, brain.BlendProgress, 3);
        Near(new Vector3(5, 2, 0), brain.Transform.Position);
        // 50 is midway between the fields of view 40 and 60, as the 45 degrees below are between
        // yaw 0 and 90.
        Assert.Equal(50f, brain.FieldOfView, 2);
        Assert.Equal(45f, VectorMath.ToEuler(brain.Transform.Rotation).Y, 1);

        // 60 of 100 frames are done now, so a linear blend would stand at X = 6.
        host.RunFrames(10); // past the middle the ease is faster than linear
        Assert.True(brain.Transform.Position.X > 10 * 0.6f);
        // This brings the count to 100 frames, the full 2 s, so the blend must be over and the
        // view exactly at B.
        host.RunFrames(40);
        Assert.False(brain.IsBlending);
        Near(new Vector3(10, 4, 0), brain.Transform.Position);
    }

    [Fact]
    public void Priority_wins_ties_go_to_the_latest_and_switching_off_returns_to_the_next()
    {
        var a = Cam("A", Vector3.Zero, 0, 10, blend: 0);
        host.Step();
        // The later camera has the lower priority, so being newest must not be enough to win.
        var low = Cam("low", Vector3.One, 0, 5, blend: 0);
        host.Step();
        Assert.Same(a, brain.ActiveCamera);
        // With equal priorities of 10, the camera created last takes over from A.
        var twin = Cam("twin", new Vector3(3, 0, 0), 0, 10, blend: 0);
        host.Step();
        Assert.Same(twin, brain.ActiveCamera);
        Near(new Vector3(3, 0, 0), brain.Transform.Position); // blend time 0 cuts
        twin.GameObject.SetActive(false);
        host.Step();
        Assert.Same(a, brain.ActiveCamera);
        _ = low;
    }

    [Fact]
    public void A_switch_during_a_blend_continues_from_the_current_view_without_a_jump()
    {
        var a = Cam("A", Vector3.Zero, 0, 10);
        var b = Cam("B", new Vector3(10, 0, 0), 0, 20, blend: 2f, active: false);
        host.Step();
        b.GameObject.SetActive(true);
        // One frame starts the blend and 50 advance it, so the view stops midway between A and B.
        host.RunFrames(51);
        var halfway = brain.Transform.Position;
        b.GameObject.SetActive(false);
        host.Step();
        Assert.Same(a, brain.ActiveCamera);
        // The way back must begin at the halfway view. Starting from B's own position would make
        // the picture jump to X = 10.
        Near(halfway, brain.Transform.Position);
        // A's blend time is the default 2 s, which is 100 frames.
        host.RunFrames(100);
        Near(Vector3.Zero, brain.Transform.Position);
    }

    /// <summary>
    /// Moves the follow offset on each physics step, to show whether the camera uses the value
    /// written in the same frame. Follow has to be set when the component is added, as the step
    /// uses it without a null check.
    /// </summary>
    private sealed class OffsetWriter : Component
    {
        public CameraFollow Follow { get; set; } = null!;

        protected override void OnPhysicsStep(float dt) => Follow.FollowOffset += new Vector3(0, 1, -1);
    }

    [Fact]
    public void The_follow_component_tracks_its_target_with_an_offset_changed_every_step()
    {
        var train = host.Scene.CreateObject("train");
        var cam = Cam("follow", Vector3.Zero, 0, 10);
        cam.Follow = train.Transform;
        var follow = cam.GameObject.AddComponent<CameraFollow>(f => f.FollowOffset = new Vector3(0, 10, -10));
        host.Scene.CreateObject("writer").AddComponent<OffsetWriter>(w => w.Follow = follow);
        train.Transform.Position = new Vector3(5, 0, 5);
        host.RunFrames(3); // 3 physics steps at 0.02 s frames
        // Three writes turn the offset (0, 10, -10) into (0, 13, -13), and adding the target at
        // (5, 0, 5) gives (5, 13, -8). A camera that read the offset before the last write would
        // be at (5, 12, -7).
        Near(new Vector3(5, 13, -8), brain.Transform.Position);
    }

    [Fact]
    public void Shakes_that_ignore_the_clock_rate_end_on_real_time_during_a_hit_stop()
    {
        Cam("A", Vector3.Zero, 0, 10);
        var source = host.Scene.CreateObject("shaker").AddComponent<CameraImpulseSource>(s => s.Duration = 0.3f);
        var impulses = CameraRig.For(host.Scene).Impulses;
        host.Step();
        // At a tenth of the normal rate, a frame of 0.02 s moves game time by only 0.002 s.
        host.Clock.ClockRate = 0.1f;

        source.GenerateImpulse(new Vector3(1, 0, 0));
        host.RunFrames(3);
        Assert.NotEqual(0f, brain.Transform.Position.X); // shaken along the view's right axis
        Assert.Equal(0f, brain.Transform.Position.Y, 5);
        // 0.36 s of real time have now passed, longer than the shake's 0.3 s, but only about 0.036
        // s of game time, so the shake is still active.
        host.RunFor(0.3f);
        Assert.Equal(1, impulses.ActiveCount); // game time barely moved

        // The unfinished shake is removed first, so that the count below speaks only for the new
        // one.
        impulses.Clear();
        impulses.IgnoreClockRate = true;
        source.GenerateImpulse(new Vector3(1, 0, 0));
        // 0.32 s is just past the shake's duration, so it ends here only if it runs on real time.
        // The view must then be back at rest.
        host.RunFor(0.32f);
        Assert.Equal(0, impulses.ActiveCount);
        Near(Vector3.Zero, brain.Transform.Position);
    }
}

/// <summary>
/// Checks CameraView's projection in both directions. The view looks down at 45 degrees from (0,
/// 10, -10), so the world origin lies on its axis and must land in the centre of the 1280 × 720
/// picture.
/// </summary>
public sealed class CameraViewTests
{
    [Fact]
    public void World_and_screen_points_round_trip_and_land_where_the_renderer_draws_them()
    {
        var view = new CameraView(new Vector3(0, 10, -10), VectorMath.LookRotation(new Vector3(0, -1, 1)), 60f, new Vector2(1280, 720));
        var centre = view.WorldToScreen(Vector3.Zero);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z is the depth along the view direction: the origin is √(10² + 10²) ≈ 14.14 away.
        Assert.Equal(MathF.Sqrt(200), centre.Z, 3);
        Assert.True(view.WorldToScreen(new Vector3(1, 0, 0)).X > 640); // +X is screen right when looking along +Z
        // The renderer's own camera (whose picture the window tests check) puts every point on the same pixel.
        var scene = new Engine.Scene();
        var go = scene.CreateObject("camera");
        go.Transform.Position = view.Position;
        go.Transform.Rotation = view.Rotation;
        var camera = go.AddComponent<Camera>(c => c.FieldOfView = 60f);
        // The points lie off the axis at different depths, so a mismatch in field of view, aspect
        // ratio or axis direction would show up.
        foreach (var q in (Vector3[])[new(3, 0, 2), new(-4, 1, 5), new(1, 2, -3)])
        {
            var drawn = camera.WorldToScreenPoint(q, 1280, 720);
            var viewed = view.WorldToScreen(q);
            Assert.True(Math.Abs(drawn.X - viewed.X) < 0.5f && Math.Abs(drawn.Y - viewed.Y) < 0.5f, $"{q}: drawn at {drawn}, viewed at {viewed}");
        }

        var p = new Vector3(2, 1, 3);
        var s = view.WorldToScreen(p);
        // The depth from WorldToScreen goes back in unchanged, as a pixel alone fixes only a ray
        // and not a point on it.
        var back = view.ScreenToWorld(new Vector2(s.X, s.Y), s.Z);
        Assert.True(Vector3.Distance(p, back) < 1e-3f);
        // The plane is y = 1 and p lies on it, so the ray through p's pixel must meet the plane at
        // p itself.
        Assert.True(view.ScreenToPlane(new Vector2(s.X, s.Y), new Vector3(0, 1, 0), Vector3.UnitY, out var onPlane));
        Assert.True(Vector3.Distance(p, onPlane) < 1e-3f);
        // The point lies beyond the camera on the backward side of its axis, so its depth is about
        // -14.14. The sign is how a caller can tell it from a visible point.
        Assert.True(view.WorldToScreen(new Vector3(0, 20, -20)).Z < 0); // behind
    }
}
