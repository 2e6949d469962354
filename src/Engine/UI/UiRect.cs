using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle. The anchors are fractions of the parent's rectangle: the
/// element's edges follow them, and <see cref="SizeDelta"/> is what the size adds to the anchors' span. The
/// <see cref="Pivot"/> (a fraction of the element) sits at <see cref="AnchoredPosition"/> from the anchors'
/// reference point. Units are the canvas's; y grows upwards as on the screen (origin bottom left).
/// The object's <see cref="Transform"/> adds a visual offset (local position x, y), scale and rotation (about z)
/// around the pivot; they apply to the children too and to pointer hits, but not to the layout of siblings.
/// Layout is computed on demand from the current values, so a change reads back at once.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches over the whole parent: anchors 0–1, no size delta, no offset.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors both corners at one point of the parent, with a fixed size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public float AnchoredX
    {
        get => AnchoredPosition.X;
        set => AnchoredPosition = AnchoredPosition with { X = value };
    }

    public float AnchoredY
    {
        get => AnchoredPosition.Y;
        set => AnchoredPosition = AnchoredPosition with { Y = value };
    }

    /// <summary>The nearest rectangle among the ancestors, or null at a root.</summary>
    public UiRect? ParentRect => Transform.Parent?.GameObject.GetComponentInParent<UiRect>();

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle relative to its own pivot, in canvas units.</summary>
    public Rect LocalRect
    {
        get
        {
            Compute(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Width and height in canvas units; setting it changes <see cref="SizeDelta"/> to match.</summary>
    public Vector2 Size
    {
        get => LocalRect.Size;
        set => SizeDelta += value - LocalRect.Size;
    }

    /// <summary>Maps pivot-relative local points to window pixels (origin bottom left).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Compute(out _, out var m);
            return m;
        }
    }

    /// <summary>The screen-aligned bounds in window pixels of the (possibly rotated) rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            Compute(out var r, out var m);
            return Bounds(r, m);
        }
    }

    /// <summary>The pivot in window pixels; setting it moves <see cref="AnchoredPosition"/> to put the pivot there.</summary>
    public Vector2 ScreenPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            var parent = ParentRect;
            if (parent == null || GameObject.GetComponent<Canvas>() != null)
            {
                AnchoredPosition += value - ScreenPosition;
                return;
            }
            // Move in the parent's local space so rotation and scale above are respected.
            if (!Matrix3x2.Invert(parent.LocalToScreen, out var inv))
                return;
            var offsetNow = Vector2.Transform(ScreenPosition, inv);
            var offsetWanted = Vector2.Transform(value, inv);
            AnchoredPosition += offsetWanted - offsetNow;
        }
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>The pivot-relative local point under a window pixel; false when the rectangle is degenerate (scale 0).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToScreen, out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = Vector2.Zero;
        return false;
    }

    /// <summary>Whether a window pixel falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Compute(out var r, out var m);
        return Matrix3x2.Invert(m, out var inv) && r.Contains(Vector2.Transform(screen, inv));
    }

    internal void Compute(out Rect rect, out Matrix3x2 toScreen)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            ComputeAsCanvas(canvas, out rect, out toScreen);
            return;
        }
        var parent = ParentRect;
        Rect parentRect;
        Matrix3x2 parentToScreen;
        if (parent != null)
            parent.Compute(out parentRect, out parentToScreen);
        else
        {
            // A loose rectangle without a canvas lays out in window pixels.
            parentRect = new Rect(0, 0, Scene.Screen.Width, Scene.Screen.Height);
            parentToScreen = Matrix3x2.Identity;
        }
        ComputeUnder(parentRect, parentToScreen, out rect, out toScreen);
    }

    internal void ComputeAsCanvas(Canvas canvas, out Rect rect, out Matrix3x2 toScreen)
    {
        var size = canvas.Size;
        var pivotOffset = Pivot * size;
        rect = new Rect(-pivotOffset.X, -pivotOffset.Y, size.X, size.Y);
        toScreen = Matrix3x2.CreateTranslation(pivotOffset) * Matrix3x2.CreateScale(canvas.ScaleFactor);
    }

    internal void ComputeUnder(in Rect parentRect, in Matrix3x2 parentToScreen, out Rect rect, out Matrix3x2 toScreen)
    {
        var aMin = parentRect.PointAt(AnchorMin);
        var aMax = parentRect.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotInParent = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var t = Transform;
        var offset = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var local = Matrix3x2.CreateScale(scale);
        var rotation = t.LocalRotation;
        if (!rotation.IsIdentity)
            local *= Matrix3x2.CreateRotation(AngleAboutZ(rotation));
        local *= Matrix3x2.CreateTranslation(pivotInParent + offset);
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        toScreen = local * parentToScreen;
    }

    internal static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The turn about the z axis in radians (UI elements only turn in the screen plane).</summary>
    internal static float AngleAboutZ(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }
}
