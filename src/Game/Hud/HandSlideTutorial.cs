/*
 * Keeps at most one endless yoyo tween on the finger: Show starts it unless one is still active,
 * and Hide kills it so the next Show begins afresh from the left.
 */
using OreExpress.Engine;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>A finger that slides back and forth across the component's rectangle to show the swipe.</summary>
public sealed class HandSlideTutorial : Component
{
    public UiRect? fingerRect;
    public bool showOnStart;
    public Tween? tween;

    protected override void OnStarted()
    {
        if (showOnStart)
            Show();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (tween is { IsActive: true } || fingerRect == null)
            return;
        // Half the width: a rectangle 300 wide sends the finger from -150 to 150, and without a
        // UiRect both ends are 0.
        var h = (GetComponent<UiRect>()?.Size.X ?? 0f) * 0.5f;
        fingerRect.AnchoredPosition = new System.Numerics.Vector2(-h, 0);
        tween = fingerRect.TweenAnchoredX(h, 1.2f).WithEase(Ease.InOutQuad).WithLoops(-1, LoopType.Yoyo);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        tween?.Kill();
        tween = null;
    }
}
