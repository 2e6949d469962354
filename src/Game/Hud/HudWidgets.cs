/*
 * Builds the HUD's small widgets in code on top of an existing HUD and upgrade panel. One static
 * call creates the objects, hangs them on the HUD canvas, the markers' canvas or the panel, and
 * attaches the components that run them from then on. It then registers their rectangles with the
 * HUD's layout driver, whose next layout replaces the positions given here. The returned object
 * only holds references to four of the components.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The interface's small widgets, built in code beside the <see cref="GameHud"/>: the speed readout's
/// colours, shadows and shake, the balance mirrored on the upgrade panel, the edge indicators of the recycle
/// machine and the workshop, and the swipe hint of the first launch.
/// </summary>
public sealed class HudWidgets
{
    /// <summary>
    /// A different key from HowToPlayCard.ShownKey, so this hint and the card do not share one
    /// saved flag.
    /// </summary>
    public const string HandTutorialDoneKey = "HandTutorialDone";

    private HudWidgets(OffscreenIndicator recycle, OffscreenIndicatorCicle workshop, HandSlideTutorial hand, SpeedUITextController speed)
    {
        RecycleIndicator = recycle;
        WorkshopIndicator = workshop;
        HandTutorial = hand;
        Speed = speed;
    }

    public OffscreenIndicator RecycleIndicator { get; }

    public OffscreenIndicatorCicle WorkshopIndicator { get; }

    public HandSlideTutorial HandTutorial { get; }

    public SpeedUITextController Speed { get; }

    /// <summary>
    /// Call once per HUD: each call builds another set of objects and appends two more indicator
    /// areas to the layout driver.
    /// </summary>
    public static HudWidgets Compose(GameHud hud, UpgradePanelView panel)
    {
        var root = hud.Canvas.Transform;
        var icons = Icons.For(root.GameObject.Scene);
        var speed = SpeedReadout(hud.SpeedText);
        // The counter's icon is the coin the reward coins fly into.
        if (hud.CoinIcon.GameObject.GetComponent<Image>() is { } counterIcon)
        {
            counterIcon.Texture = icons.Coin;
            counterIcon.Color = Color.White;
        }

        // A child of the panel, so it shows and hides with it; anchored to the top left corner, 28
        // units in and 34 down.
        var balance = UiFactory.CreateImage(panel.Panel.Transform, "Balance", new Color(0, 0, 0, 0.25f), 30f);
        balance.RaycastTarget = false;
        balance.Rect.Place(new Vector2(0, 1), new Vector2(28, -34), new Vector2(250, 80), new Vector2(0, 1));
        var coin = UiFactory.CreateImage(balance.Transform, "Coin", Color.White);
        coin.Texture = icons.Coin;
        coin.RaycastTarget = false;
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
        var mirrored = UiFactory.CreateLabel(balance.Transform, "BalanceText", "0", 46f, TextAlignment.Right);
        mirrored.Rect.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(160, 70), new Vector2(1, 0.5f));
        // The source is passed as an object name read once here, so renaming the coin text later
        // does not update this field.
        mirrored.GameObject.AddComponent<TextMirror>(m => m.targetTextObjectName = hud.CoinText.GameObject.Name);

        var markers = hud.Markers.Transform;
        var recycle = Indicator<OffscreenIndicator>(markers, "RecycleIndicator", icons.Recycle);
        recycle.targeOffset = new Vector3(0, 2f, 0);
        var workshop = Indicator<OffscreenIndicatorCicle>(markers, "WorkshopIndicator", icons.Workshop);
        workshop.circleRadius = 300f;
        workshop.targeOffset = new Vector3(0, 2f, 0);

        // Built before the panel is moved to last place, so the panel still comes after it in
        // drawing order.
        var hand = HandHint(root);
        hud.Canvas.GameObject.AddComponent<FirstSteerHint>(h =>
        {
            h.tutorial = hand;
            h.joystick = hud.Joystick;
            h.doneKey = HandTutorialDoneKey;
        });
        // The panel covers the widgets while it is open.
        panel.Panel.Transform.SetAsLastSibling();
        // Register these before the driver's first Refresh. It skips its work while window size
        // and text scale are unchanged, so a piece added after a layout keeps its provisional
        // place until one of them changes.
        hud.Layout.hand = hand.GetComponent<UiRect>();
        hud.Layout.upgradePanel = panel.Panel;
        hud.Layout.indicatorAreas.Add(recycle.Rect);
        hud.Layout.indicatorAreas.Add(workshop.Rect);
        return new HudWidgets(recycle, workshop, hand, speed);
    }

    private static SpeedUITextController SpeedReadout(GlyphLabel label)
    {
        var parent = label.Transform.Parent!;
        // Each shadow is inserted at the label's current index, which pushes the label up by one.
        // With the label at 0, the far shadow takes 0, then the near one takes 1 and the label
        // ends at 2, so far is drawn first and the text last. Swapping the two calls would put the
        // far shadow over the near one.
        GlyphLabel Shadow(string name, Vector2 offset)
        {
            var s = UiFactory.CreateLabel(parent, name, label.Text, label.FontSize, label.Alignment);
            s.Rect.Stretch();
            s.Rect.AnchoredPosition = offset;
            s.Transform.SetSiblingIndex(label.Transform.GetSiblingIndex());
            return s;
        }
        var far = Shadow("SpeedShadow2", new Vector2(6, -6));
        var near = Shadow("SpeedShadow1", new Vector2(3, -3));
        return label.GameObject.AddComponent<SpeedUITextController>(c =>
        {
            c.shadowText1 = near;
            c.shadowText2 = far;
            // Canvas units: a few of them read as a shake at 1920 × 1080.
            c.shakeAmount = 3f;
        });
    }

    private static T Indicator<T>(Transform root, string name, Engine.Rendering.Texture iconTexture) where T : OffscreenIndicator, new()
    {
        var area = UiFactory.CreateRect(root, name);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.Pivot = new Vector2(0.5f);
        // With stretched anchors a negative size is an inset: 60 units left and right, 130 top and
        // bottom. The layout driver later replaces anchors and size; at 1920 × 1080 and text scale
        // 1 the area becomes 1840 × 764.
        area.SizeDelta = new Vector2(-120, -260);
        area.AnchoredPosition = Vector2.Zero;
        var arrow = UiFactory.CreateImage(area.Transform, "Arrow", Color.White);
        arrow.Texture = Icons.For(root.GameObject.Scene).Arrow;
        arrow.RaycastTarget = false;
        arrow.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(56, 56));
        var icon = UiFactory.CreateImage(area.Transform, "Icon", Color.White);
        icon.Texture = iconTexture;
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        arrow.GameObject.SetActive(false);
        icon.GameObject.SetActive(false);
        return area.GameObject.AddComponent<T>(i =>
        {
            i.icon = icon;
            i.arrow = arrow;
            i.arrowIconSpacing = 4f;
        });
    }

    private static HandSlideTutorial HandHint(Transform root)
    {
        var area = UiFactory.CreateRect(root, "HandTutorial");
        // Built at the layout's unscaled size because the driver scales the whole piece, children
        // included. Its centre moves from 300 to 270 at 1920 × 1080 and text scale 1.
        area.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), HudLayout.HandSize, new Vector2(0.5f, 0.5f));
        var plate = UiFactory.CreateImage(area.Transform, "Plate", new Color(0.08f, 0.1f, 0.16f, 0.55f), 30f);
        plate.RaycastTarget = false;
        // The plate fills the lowest 64 of the 220 units, leaving 156 for the 130-unit finger.
        plate.Rect.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(HudLayout.HandSize.X, 64), new Vector2(0.5f, 0f));
        var label = UiFactory.CreateLabel(plate.Transform, "Hint", DriveHintText.KeysText, 32f);
        label.Rect.Stretch();
        label.WordWrap = false;
        label.GameObject.AddComponent<DriveHintText>(t => t.label = label);
        var finger = UiFactory.CreateImage(area.Transform, "Finger", Color.White);
        finger.Texture = Icons.For(root.GameObject.Scene).Hand;
        finger.RaycastTarget = false;
        // Above the plate: the slide moves only its x.
        finger.Rect.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(130, 130));
        return area.GameObject.AddComponent<HandSlideTutorial>(h => h.fingerRect = finger.Rect);
    }
}
