using System.Numerics;

namespace OreExpress.Hud;

/// <summary>The off-screen indicator on a circle: the arrow sits on a ring around the centre, the icon just inside it.</summary>
public sealed class OffscreenIndicatorCicle : OffscreenIndicator
{
    public float circleRadius = 100f;

    public override void SetImagePosition(float x, float y)
    {
        var d = Direction(new Vector2(x, y) - new Vector2(0.5f));
        var c = uiRect.Center + centerOffset;
        if (arrow != null)
            Place(arrow, c + d * circleRadius, d, 0f);
        if (icon != null)
        {
            Place(icon, c + d * (circleRadius - arrowIconDistance), Vector2.UnitX, 0f);
        }
    }
}
