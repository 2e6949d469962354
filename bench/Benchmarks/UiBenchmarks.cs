/*
 * Times one headless frame of a crowded HUD together with a camera that follows a target. Setup
 * builds the panels, joystick and camera rig, places the mouse and a touch, and calls Frame ten
 * times so that early one-time work is not measured. Frame moves the touch, steps the host and
 * reads the stick, with a counter that carries on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Benchmarks;

/// <summary>
/// One frame of a busy HUD: 120 graphics laid out twice (routing and drawing), a finger dragging the joystick,
/// the mouse hovering, and the camera rig following a target. Goal: well under a millisecond and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost host = null!;
    private VirtualJoystick stick = null!;
    /// <summary>
    /// Never reset, so the finger continues its circle from the warm-up calls into the measured
    /// ones.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.Scene);
        for (var i = 0; i < 20; i++)
        {
            var panel = UiFactory.CreateImage(canvas.Transform, $"panel{i}", new Color(0, 0, 0, 0.5f), 8);
            // Five columns by four rows, as fractions of the parent: panel 7 is in column 2, row
            // 1, giving (0.4, 0.25).
            panel.Rect.Place(new Vector2(i % 5 / 5f, i / 5 / 4f), new Vector2(10, 10), new Vector2(200, 120), Vector2.Zero);
            UiFactory.CreateLabel(panel.Transform, "label", $"<color=#FFCC00>{i}</color> coins").Rect.Stretch();
            UiFactory.CreateButton(panel.Transform, "button", "Buy", new Vector2(80, 40));
            UiFactory.CreateImage(panel.Transform, "icon", Color.White).Rect.SizeDelta = new Vector2(30, 30);
        }
        stick = UiFactory.CreateJoystick(canvas.Transform, "joystick", 200, new Vector2(1, 0), new Vector2(-150, 150));
        var target = host.Scene.CreateObject("target");
        host.Scene.CreateObject("camera").AddComponent<CameraBrain>();
        var cam = host.Scene.CreateObject("vcam").AddComponent<VirtualCamera>(c => c.Follow = target.Transform);
        cam.GameObject.AddComponent<CameraFollow>();
        host.Input.MousePosition = new Vector2(300, 300);
        host.Input.SetTouches([new Touch(3, new Vector2(1130, 150), Vector2.Zero, TouchPhase.Began)]);
        for (var i = 0; i < 10; i++)
            Frame();
    }

    [Benchmark]
    public float Frame()
    {
        frame++;
        var angle = frame * 0.05f;
        // The finger circles (1130, 150) at radius 60, one turn in about 126 frames, so the input
        // differs from frame to frame. The touch keeps the id 3 given in Setup.
        host.Input.SetTouches([new Touch(3, new Vector2(1130 + 60 * MathF.Cos(angle), 150 + 60 * MathF.Sin(angle)), Vector2.Zero, TouchPhase.Moved)]);
        host.Step();
        // Returning the value lets BenchmarkDotNet consume it.
        return stick.Horizontal;
    }
}
