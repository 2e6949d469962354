/*
 * Adds a drivable marker, a camera rig that follows it and a canvas of controls to a scene that
 * already has its camera and sun. Build creates the objects and joins them through event handlers
 * and through references given to MarkerDriver. The handlers act when a control is used, while the
 * driver reads the joystick, the slider and the camera's direction afresh on each physics step.
 * The camera follows the marker and the marker steers by the camera, so the two influence each
 * other.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Engine.UI;

namespace OreExpress.App;

/// <summary>
/// The interface half of the test scene: a label with a colour tag, a button that shakes the camera, a toggle
/// that switches the sun, a slider for the marker's speed, and the joystick (or WASD, arrows, a gamepad) driving
/// a marker that the camera rig follows.
/// </summary>
internal static class TestSceneUi
{
    public static void Build(Scene scene)
    {
        var marker = scene.CreateObject("Marker");
        marker.Transform.Position = new Vector3(0f, 0.9f, -4f);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Capsule(0.45f, 1.8f, 12, 8);
            r.Material = new Material("Marker", Color.FromBytes(255, 200, 40)) { EmissionColor = new Color(0.2f, 0.15f, 0f) };
        });

        // Looks up a camera that must already be in the scene. Without one the controls are still
        // built, but no brain is attached and the marker steers by the world axes.
        var camera = scene.FindComponent<Camera>();
        camera?.GameObject.AddComponent<CameraBrain>();
        var view = scene.CreateObject("Follow camera");
        view.Transform.Position = new Vector3(0f, 9f, -16f);
        view.AddComponent<VirtualCamera>(c =>
        {
            c.Follow = marker.Transform;
            c.LookAt = marker.Transform;
        });
        // From the marker's start at (0, 0.9, -4) this offset gives (0, 8.9, -16), almost the
        // position set above, so the view hardly shifts at first.
        view.AddComponent<CameraFollow>(f => f.FollowOffset = new Vector3(0f, 8f, -12f));
        var shaker = view.AddComponent<CameraImpulseSource>();

        var canvas = UiFactory.CreateCanvas(scene);
        var title = UiFactory.CreateLabel(canvas.Transform, "Title", "Ore Express <color=#FFB000>test scene</color> · 鉱石エクスプレス", 34, TextAlignment.Top);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(1200f, 50f));

        // Captured by the click handler below, which keeps the count alive after Build returns.
        var clicks = 0;
        var button = UiFactory.CreateButton(canvas.Transform, "Shake", "Shake", new Vector2(180f, 64f));
        button.Rect.Place(new Vector2(0f, 1f), new Vector2(24f, -90f), new Vector2(180f, 64f));
        var counter = UiFactory.CreateLabel(canvas.Transform, "Clicks", "Clicks: <color=#7CFC00>0</color>", 26, TextAlignment.Left);
        counter.Rect.Place(new Vector2(0f, 1f), new Vector2(220f, -106f), new Vector2(300f, 32f));
        button.Clicked += () =>
        {
            clicks++;
            counter.Text = $"Clicks: <color=#7CFC00>{clicks}</color>";
            shaker.GenerateImpulse(new Vector3(0.4f, 0.3f, 0.6f));
            button.Rect.TweenPunchAnchoredPosition(new Vector2(0f, 8f), 0.3f, 6);
        };

        // May be null in a scene without a sun; the toggle then still works but switches nothing.
        var sun = scene.FindComponent<DirectionalLight>();
        var toggle = UiFactory.CreateToggle(canvas.Transform, "Sun", "Sunlight", isOn: true, height: 44f);
        toggle.Rect.Place(new Vector2(0f, 1f), new Vector2(24f, -176f), toggle.Rect.SizeDelta);
        toggle.ValueChanged += on =>
        {
            if (sun != null)
                sun.Enabled = on;
        };

        var speedLabel = UiFactory.CreateLabel(canvas.Transform, "Speed", "Speed", 26, TextAlignment.Left);
        speedLabel.Rect.Place(new Vector2(0f, 1f), new Vector2(24f, -242f), new Vector2(120f, 32f));
        // The value is the marker's speed in units per second, and 5 is also what the driver uses
        // when it has no slider.
        var slider = UiFactory.CreateSlider(canvas.Transform, "Speed slider", new Vector2(260f, 24f), max: 12f, value: 5f);
        slider.Rect.Place(new Vector2(0f, 1f), new Vector2(150f, -246f), new Vector2(260f, 24f));

        var stick = UiFactory.CreateJoystick(canvas.Transform, "Joystick", 200f, new Vector2(1f, 0f), new Vector2(-150f, 150f));
        marker.AddComponent<MarkerDriver>(d =>
        {
            d.Stick = stick;
            d.Speed = slider;
            // The real camera, not the follow rig, so "forward" matches the picture on the screen.
            d.View = camera?.Transform;
        });
    }

    /// <summary>Moves the marker over the ground along the camera's flattened axes, at the slider's speed.</summary>
    private sealed class MarkerDriver : Component
    {
        public VirtualJoystick? Stick { get; set; }

        public Slider? Speed { get; set; }

        public Transform? View { get; set; }

        protected override void OnPhysicsStep(float dt)
        {
            if (Stick == null)
                return;
            // Flattening drops the camera's tilt, so looking down at the marker does not slow it.
            // A camera pointing straight down leaves no horizontal direction, hence the check for
            // zero, which falls back to +Z as a missing view does.
            var forward = View?.Forward.Flat().SafeNormalize() ?? Vector3.UnitZ;
            if (forward == Vector3.Zero)
                forward = Vector3.UnitZ;
            // The order of the operands matters: forward +Z gives right -X, which is the
            // right-hand side when looking along +Z with Y up. Swapping them would mirror the
            // steering.
            var right = Vector3.Cross(forward, Vector3.UnitY);
            var move = right * Stick.Horizontal + forward * Stick.Vertical;
            // Scaled by the step's length: full stick at speed 5 over a step of 0.02 s moves the
            // marker 0.1 units.
            var p = Transform.Position + move * ((Speed?.Value ?? 5f) * dt);
            // Keeps the marker 5 units inside the edges of the test scene's ground, which reaches
            // 40 units each way; the height is left as it was.
            Transform.Position = new Vector3(Math.Clamp(p.X, -35f, 35f), p.Y, Math.Clamp(p.Z, -35f, 35f));
        }
    }
}
