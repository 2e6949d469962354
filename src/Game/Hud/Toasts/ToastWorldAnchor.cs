using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// Keeps a toast on its world point: our canvases are drawn over the screen, so the point is projected through
/// the drawing camera every frame, after the cameras have moved, and <see cref="offset"/> (the drift, in canvas
/// units) is added. A point behind the camera hides the item. With <see cref="keepOnScreen"/> the item is held
/// <see cref="screenMargin"/> pixels inside the window, and its <see cref="pointer"/> shows at its edge, turned
/// towards the point, while it stands away from it.
/// </summary>
public sealed class ToastWorldAnchor : Component
{
    public Vector3 worldPoint;
    public Vector2 offset;
    public bool keepOnScreen;
    public float screenMargin = 12f;
    public UiRect? pointer;

    /// <summary>The last placement had to move the item to keep it inside the window.</summary>
    public bool Clamped { get; private set; }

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
            Clamped = false;
            ShowPointer(false);
            return;
        }
        var point = new Vector2(screen.X, screen.Y);
        rect.ScreenPosition = point;
        rect.AnchoredPosition += offset;
        if (!keepOnScreen)
            return;
        var shift = Inside(rect.ScreenRect, Scene.Screen.Width, Scene.Screen.Height, screenMargin);
        Clamped = shift.LengthSquared() > 0.25f;
        if (Clamped)
            rect.ScreenPosition += shift;
        if (pointer == null)
            return;
        ShowPointer(Clamped);
        if (Clamped)
            AimPointer(rect, point);
    }

    /// <summary>How far a rectangle must move to stand <paramref name="margin"/> inside a window (left and bottom win when it is too big).</summary>
    public static Vector2 Inside(Engine.Mathematics.Rect r, float width, float height, float margin)
    {
        static float Axis(float min, float max, float limit, float margin)
        {
            if (min < margin)
                return margin - min;
            return max > limit - margin ? Math.Max(margin - min, limit - margin - max) : 0f;
        }
        return new Vector2(Axis(r.X, r.XMax, width, margin), Axis(r.Y, r.YMax, height, margin));
    }

    // The tail sits on the item's edge where the line to the point leaves it, its right axis along that line.
    private void AimPointer(UiRect rect, Vector2 point)
    {
        var to = point - rect.ScreenPosition;
        var length = to.Length();
        if (pointer == null || length <= 0.00001f)
            return;
        var d = to / length;
        var half = rect.Size * 0.5f;
        var t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
        pointer.AnchoredPosition = d * (t + (pointer.Size.X * 0.35f));
        pointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    private void ShowPointer(bool on)
    {
        if (pointer != null && !pointer.IsDestroyed && pointer.GameObject.ActiveSelf != on)
            pointer.GameObject.SetActive(on);
    }

    // Through the camera that draws, with its own projection: the pixels match what is on screen.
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
