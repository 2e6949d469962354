using System.Numerics;
using OreExpress.Engine.Cameras;

namespace OreExpress.Engine.UI;

/// <summary>Conversions between window pixels, UI rectangles and the 3D world as seen by the scene's camera.</summary>
public static class UiSpace
{
    /// <summary>The view of the scene's camera brain, or null when the scene has none yet.</summary>
    public static CameraView? MainView(Scene scene) => CameraRig.For(scene).Brain?.View;

    public static bool WorldToScreen(Scene scene, Vector3 world, out Vector3 screen)
    {
        screen = default;
        if (MainView(scene) is not { } view)
            return false;
        screen = view.WorldToScreen(world);
        return true;
    }

    public static bool ScreenToWorld(Scene scene, Vector2 screen, float depth, out Vector3 world)
    {
        world = default;
        if (MainView(scene) is not { } view)
            return false;
        world = view.ScreenToWorld(screen, depth);
        return true;
    }

    /// <summary>
    /// The world point on the plane of a rectangle's canvas (<see cref="Canvas.PlaneDistance"/> in front of the
    /// camera) under a window pixel; false without a camera.
    /// </summary>
    public static bool ScreenToWorldOnCanvas(UiRect rect, Vector2 screen, out Vector3 world) =>
        ScreenToWorld(rect.Scene, screen, rect.Canvas?.PlaneDistance ?? 10f, out world);

    /// <summary>The point in a rectangle's local space (relative to its pivot) under a window pixel.</summary>
    public static bool ScreenToLocalPoint(UiRect rect, Vector2 screen, out Vector2 local) => rect.ScreenToLocalPoint(screen, out local);

    /// <summary>The window pixel of a world point, placed into a rectangle's parent space, for pinning UI to the world.</summary>
    public static bool WorldToAnchoredPosition(UiRect rect, Vector3 world, out Vector2 anchored)
    {
        anchored = rect.AnchoredPosition;
        if (!WorldToScreen(rect.Scene, world, out var s) || s.Z <= 0)
            return false;
        var before = rect.AnchoredPosition;
        rect.ScreenPosition = new Vector2(s.X, s.Y);
        anchored = rect.AnchoredPosition;
        rect.AnchoredPosition = before;
        return true;
    }
}
