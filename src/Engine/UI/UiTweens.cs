using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Tweening;

namespace OreExpress.Engine.UI;

/// <summary>
/// Tweens of UI values on the scene's tween runner, each targeted at the component it animates (so
/// <c>Tweens.Kill(component)</c> stops it) and linked to its object (destroyed with it).
/// </summary>
public static class UiTweens
{
    /// <summary>Fades a graphic's alpha (an image's or a label's, tag colours included).</summary>
    public static FloatTween TweenFade(this Graphic g, float alpha, float duration) =>
        Bind(g.Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration), g);

    public static ColorTween TweenColor(this Graphic g, Color color, float duration) =>
        Bind(g.Tweens.To(() => g.Color, v => g.Color = v, color, duration), g);

    /// <summary>Fades a whole subtree through its opacity group.</summary>
    public static FloatTween TweenFade(this OpacityGroup group, float alpha, float duration) =>
        Bind(group.Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration), group);

    public static Vector2Tween TweenAnchoredPosition(this UiRect rect, Vector2 end, float duration) =>
        Bind(rect.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    public static FloatTween TweenAnchoredX(this UiRect rect, float end, float duration) =>
        Bind(rect.Tweens.To(() => rect.AnchoredX, v => rect.AnchoredX = v, end, duration), rect);

    public static FloatTween TweenAnchoredY(this UiRect rect, float end, float duration) =>
        Bind(rect.Tweens.To(() => rect.AnchoredY, v => rect.AnchoredY = v, end, duration), rect);

    public static Vector2Tween TweenSizeDelta(this UiRect rect, Vector2 end, float duration) =>
        Bind(rect.Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration), rect);

    /// <summary>A decaying oscillation of the anchored position around where it is when the punch starts.</summary>
    public static PunchTween TweenPunchAnchoredPosition(this UiRect rect, Vector2 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(rect.Tweens.Punch(() => new Vector3(rect.AnchoredPosition, 0), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(strength, 0), duration, vibrato, elasticity), rect);

    public static FloatTween TweenValue(this Slider slider, float end, float duration) =>
        Bind(slider.Tweens.To(() => slider.Value, v => slider.Value = v, end, duration), slider);

    private static T Bind<T>(T tween, Component c) where T : Tween => tween.WithTarget(c).LinkTo(c.GameObject);
}
