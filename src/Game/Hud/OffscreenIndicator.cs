using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// An icon with an arrow at the edge of its rectangle pointing at a world target that is off screen (or behind
/// the camera); hidden while the target is in view. The rectangle spans the indicator's area with its pivot at
/// its centre; the icon and arrow are its children, centred on it. Allocates nothing per frame.
/// </summary>
public class OffscreenIndicator : Component
{
    public Transform? target;
    public Vector3 targeOffset;
    public float offscreenThreshold;
    public Image? icon;
    public Image? arrow;
    public float arrowIconSpacing;
    public float arrowRotationOffset;
    public Vector2 centerOffset;
    public Rect cameraRect = new(0, 0, 1, 1);
    public Rect uiRect;
    public float arrowIconDistance;

    private Vector2 measuredSize;

    protected override void OnStarted()
    {
        if (target == null)
        {
            Log.Error("Target is not assigned in TargetArrow script.");
            return;
        }
        PreCalcurate();
    }

    /// <summary>Recomputes the visible viewport area, the area the icon may take and the arrow-to-icon distance.</summary>
    public void PreCalcurate()
    {
        var t = offscreenThreshold;
        cameraRect = new Rect(-t, -t, 1 + 2 * t, 1 + 2 * t);
        var own = Rect.LocalRect;
        var iconSize = icon != null ? icon.Rect.Size : Vector2.Zero;
        var size = Vector2.Max(own.Size - iconSize, Vector2.Zero);
        uiRect = new Rect(own.Center.X - size.X * 0.5f, own.Center.Y - size.Y * 0.5f, size.X, size.Y);
        arrowIconDistance = arrowIconSpacing + (icon != null ? icon.Rect.Size.X * 0.5f : 0f) + (arrow != null ? arrow.Rect.Size.X * 0.5f : 0f);
    }

    public UiRect Rect => GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected override void OnLateFrame(float dt)
    {
        if (target == null || UiSpace.MainView(Scene) is not { } view)
            return;
        // A target that went with its level points nowhere until the next level hands over its own.
        if (target.GameObject.IsDestroyed)
        {
            Show(false);
            return;
        }
        // A resized window changes the area; the derived rectangles follow.
        if (Rect.Size != measuredSize)
        {
            measuredSize = Rect.Size;
            PreCalcurate();
        }
        var v = view.WorldToViewport(target.Position + targeOffset);
        if (!TryPlace(v, cameraRect, out var p))
        {
            Show(false);
            return;
        }
        SetImagePosition(p.X, p.Y);
    }

    /// <summary>
    /// Where to point for a viewport point (x, y up from the bottom left, z the depth): false when it is in
    /// view. A point behind the camera is never in view: it is pushed out from the centre along its own side
    /// (the view keeps left and right for such points) until it lies on the edge, or to the bottom edge when
    /// straight behind, so it lands on the edge nearest to where the target really is.
    /// </summary>
    public static bool TryPlace(Vector3 viewport, Rect visible, out Vector2 point)
    {
        point = new Vector2(viewport.X, viewport.Y);
        if (viewport.Z >= 0)
            return !visible.Contains(point);
        var c = point - new Vector2(0.5f);
        var reach = MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y));
        if (reach < 1e-5f)
        {
            point = new Vector2(0.5f, -1f);
            return true;
        }
        if (reach < 0.5f)
            point = new Vector2(0.5f) + c * (0.5f / reach) * 1.001f;
        return true;
    }

    /// <summary>Places the arrow on the clamped point of the icon area and the icon just inside it.</summary>
    public virtual void SetImagePosition(float x, float y)
    {
        var p = uiRect.Min + new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f)) * uiRect.Size;
        var d = Direction(p - (uiRect.Center + centerOffset));
        if (arrow != null)
        {
            Place(arrow, p, d, arrowRotationOffset);
        }
        if (icon != null)
        {
            Show(icon, true);
            icon.Rect.AnchoredPosition = p - d * arrowIconDistance;
        }
    }

    protected static Vector2 Direction(Vector2 v)
    {
        var length = v.Length();
        return length <= 0.00001f ? Vector2.Zero : v / length;
    }

    /// <summary>Shows <paramref name="image"/> at <paramref name="position"/> with its right axis along <paramref name="right"/>.</summary>
    protected static void Place(Image image, Vector2 position, Vector2 right, float extraDegrees)
    {
        Show(image, true);
        image.Rect.AnchoredPosition = position;
        var angle = MathF.Atan2(right.Y, right.X) + extraDegrees * MathF.PI / 180f;
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    protected void Show(bool on)
    {
        if (icon != null)
            Show(icon, on);
        if (arrow != null)
            Show(arrow, on);
    }

    private static void Show(Image image, bool on)
    {
        if (image.GameObject.ActiveSelf != on)
            image.GameObject.SetActive(on);
    }
}
