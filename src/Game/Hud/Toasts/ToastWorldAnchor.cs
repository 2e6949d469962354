using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// Keeps a toast on its world point: our canvases are drawn over the screen, so the point is projected through
/// the drawing camera every frame, after the cameras have moved, and <see cref="offset"/> (the drift, in canvas
/// units) is added. A point behind the camera hides the item.
/// </summary>
public sealed class ToastWorldAnchor : Component
{
    public Vector3 worldPoint;
    public Vector2 offset;

    protected override void OnEnabled() => ToastWorldAnchors.For(Scene).Add(this);

    protected override void OnDisabled() => ToastWorldAnchors.For(Scene).Remove(this);

    /// <summary>Puts the item where the point is seen now.</summary>
    public void Place()
    {
        var rect = GameObject.GetComponent<UiRect>();
        if (rect == null)
            return;
        if (!Project(out var screen) || screen.Z <= 0)
        {
            rect.AnchoredPosition = new Vector2(-100000, -100000);
            return;
        }
        rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        rect.AnchoredPosition += offset;
    }

    // Through the camera that draws, with its own projection: the pixels match what is on screen. (The view record
    // of the UI conversions puts world +x on the left for a camera looking along +z, the mirror of the picture.)
    private bool Project(out Vector3 screen)
    {
        if (Scene.GetSystem<RenderWorld>()?.MainCamera is { } camera)
        {
            screen = camera.WorldToScreenPoint(worldPoint, Scene.Screen.Width, Scene.Screen.Height);
            return true;
        }
        return UiSpace.WorldToScreen(Scene, worldPoint, out screen);
    }
}
