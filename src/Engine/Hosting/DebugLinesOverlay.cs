using System.Numerics;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Draws the <see cref="PhysicsDebugOverlay"/>'s lines (colliders, triggers, the nav mesh) over the scene while it
/// is visible, projected through the main camera as the renderer sees it; segments are clipped at the near plane.
/// Under the interface, so the HUD stays readable.
/// </summary>
public sealed class DebugLinesOverlay : IOverlayRenderer
{
    public int Order => -100;

    public void DrawOverlay(Scene scene, int windowWidth, int windowHeight)
    {
        if (scene.GetSystem<RenderWorld>()?.MainCamera is not { } camera)
            return;
        var view = CameraView.Of(camera, scene.Screen);
        if (scene.GetSystem<PhysicsDebugOverlay>() is { Visible: true } overlay)
            DrawLines(overlay.Lines, view, camera.NearClip, windowHeight);
        // A tool's own lines and handles (the level editor's) go over the physics lines.
        if (scene.GetSystem<OverlayLines>() is { } tool)
        {
            DrawLines(tool.Lines, view, camera.NearClip, windowHeight);
            foreach (var (point, pixels, color) in tool.Handles)
            {
                if (Vector3.Dot(point - view.Position, view.Forward) < camera.NearClip)
                    continue;
                var p = view.WorldToScreen(point);
                Raylib.DrawRectangleV(new Vector2(p.X - pixels / 2, windowHeight - p.Y - pixels / 2), new Vector2(pixels, pixels), ToRaylib(color));
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(Mathematics.Color color) =>
        new((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255));

    private static void DrawLines(IReadOnlyList<DebugLine> lines, CameraView view, float near, int windowHeight)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var (from, to, color) = lines[i];
            var a = Vector3.Dot(from - view.Position, view.Forward);
            var b = Vector3.Dot(to - view.Position, view.Forward);
            if (a < near && b < near)
                continue;
            if (a < near)
                from = Vector3.Lerp(from, to, (near - a) / (b - a));
            else if (b < near)
                to = Vector3.Lerp(to, from, (near - b) / (a - b));
            var p = view.WorldToScreen(from);
            var q = view.WorldToScreen(to);
            Raylib.DrawLineV(new Vector2(p.X, windowHeight - p.Y), new Vector2(q.X, windowHeight - q.Y), ToRaylib(color));
        }
    }
}
