using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// Keeps the HUD's pieces where <see cref="HudLayout"/> puts them for the window's present size and
/// <see cref="textScale"/>: laid out before the first frame is drawn and again whenever either changes. A piece
/// left unset is skipped.
/// </summary>
public sealed class HudLayoutDriver : Component
{
    public UiRect? gauge;
    public UiRect? coins;
    public UiRect? speed;
    public UiRect? nextStep;
    public UiRect? howToPlay;
    public UiRect? hand;
    public List<UiRect> banners = [];
    public UiRect? upgradePanel;
    public List<UiRect> indicatorAreas = [];

    /// <summary>The player's text size on top of the fitted one (1 = as designed).</summary>
    public float textScale = 1f;

    private (int W, int H, float Scale) applied = (-1, -1, 0f);

    /// <summary>The layout last applied.</summary>
    public HudLayout? Current { get; private set; }

    protected override void OnStarted() => Refresh();

    protected override void OnFrame(float dt) => Refresh();

    /// <summary>Lays the pieces out again if the window or the text scale changed since the last time.</summary>
    public void Refresh()
    {
        var key = (Scene.Screen.Width, Scene.Screen.Height, textScale);
        if (key == applied)
            return;
        applied = key;
        var layout = HudLayout.For(key.Width, key.Height, textScale);
        Current = layout;
        Place(gauge, layout.Gauge);
        Place(coins, layout.Coins);
        Place(speed, layout.Speed);
        Place(nextStep, layout.NextStep);
        Place(howToPlay, layout.HowToPlay);
        Place(hand, layout.Hand);
        foreach (var banner in banners)
            Place(banner, layout.Banner);
        Place(upgradePanel, layout.UpgradePanel);
        foreach (var area in indicatorAreas)
        {
            if (area.IsDestroyed)
                continue;
            area.AnchorMin = area.AnchorMax = System.Numerics.Vector2.Zero;
            area.Pivot = new System.Numerics.Vector2(0.5f);
            area.SizeDelta = layout.IndicatorArea.Size;
            area.AnchoredPosition = layout.IndicatorArea.Center;
        }
    }

    /// <summary>Whether a window-pixel rectangle meets a HUD piece that is showing (a banner while it is out).</summary>
    public bool Covers(Engine.Mathematics.Rect screenRect)
    {
        if (Meets(gauge, screenRect) || Meets(coins, screenRect) || Meets(speed, screenRect) || Meets(nextStep, screenRect)
            || Meets(howToPlay, screenRect) || Meets(hand, screenRect) || Meets(upgradePanel, screenRect))
            return true;
        foreach (var holder in banners)
        {
            if (holder.IsDestroyed)
                continue;
            foreach (var child in holder.Transform.Children)
            {
                if (Meets(child.GameObject.GetComponent<UiRect>(), screenRect))
                    return true;
            }
        }
        return false;
    }

    private static bool Meets(UiRect? rect, Engine.Mathematics.Rect screenRect) =>
        rect != null && !rect.IsDestroyed && rect.GameObject.ActiveInHierarchy && rect.ScreenRect.Overlaps(screenRect);

    private static void Place(UiRect? rect, HudPlacement placement)
    {
        if (rect != null && !rect.IsDestroyed)
            HudLayout.Apply(rect, placement);
    }
}
