using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>One graphic as laid out for this frame: its pivot-relative rectangle, the matrix to window pixels and its final alpha factor.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect LocalRect, Matrix3x2 ToScreen, float Alpha, bool BlocksRaycasts)
{
    /// <summary>Canvas units to pixels along this item's axes (its accumulated scale).</summary>
    public float PixelScale => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    public Rect ScreenBounds => UiRect.Bounds(LocalRect, ToScreen);

    public bool Contains(Vector2 screen) => Matrix3x2.Invert(ToScreen, out var inv) && LocalRect.Contains(Vector2.Transform(screen, inv));
}
