using System.Numerics;
using OreExpress.Engine;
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
        if (!UiSpace.WorldToScreen(Scene, worldPoint, out var screen) || screen.Z <= 0)
        {
            rect.AnchoredPosition = new Vector2(-100000, -100000);
            return;
        }
        rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        rect.AnchoredPosition += offset;
    }
}
