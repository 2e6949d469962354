/*
 * Builds the object tree of the upgrade panel and the templates its rows are spawned from.
 * Register puts the flash and row templates into a library, while Compose makes the hidden card
 * with an empty row root and returns the handles for showing, filling and closing it. After that
 * the attached components do the work: UpgradePanelPlacement places and scales the card, RowStack
 * spaces the rows and FocusScope finds the first focused button.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;
using OreExpress.Game;

namespace OreExpress.Hud;

/// <summary>
/// The upgrade panel, built in code on the interface canvas: a rounded card with a title, a close button and a
/// stack of rows (one <see cref="SwordUpgradeItem"/> per upgrade type, from the "UpgradeRow" template). Sized in
/// canvas units so it stays readable from a 1280 × 720 window to a portrait phone shape.
/// </summary>
public sealed class UpgradePanelView
{
    public const string RowTemplate = "UpgradeRow";
    public const string FlashTemplate = "UpgradeFlash";

    private static readonly Color card = new(0.1f, 0.12f, 0.2f, 0.94f);
    private static readonly Color rowColor = new(0.2f, 0.24f, 0.36f, 1f);
    private static readonly Color iconBack = Color.FromBytes(41, 98, 186);
    private static readonly Color buy = Color.FromBytes(46, 170, 90);
    private static readonly Color soft = new(0.78f, 0.82f, 0.92f);
    private static readonly Color orange = Color.FromBytes(255, 158, 0);

    private UpgradePanelView(UiRect panel, Transform rows, Button close)
    {
        Panel = panel;
        Rows = rows;
        Close = close;
    }

    public UiRect Panel { get; }

    public Transform Rows { get; }

    public Button Close { get; }

    public static UpgradePanelView Compose(Transform canvas)
    {
        var panel = UiFactory.CreateImage(canvas, "UpgradePanel", card, 44f);
        // A starting place: UpgradePanelPlacement, added below, sets anchor, pivot and size again
        // from its own fullSize, so the size seen in play is changed there.
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, HudLayout.PanelSize);
        var title = UiFactory.CreateLabel(panel.Transform, "Title", "<color=#FFC82E>UPGRADES</color>", 64f);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(700, 90), new Vector2(0.5f, 1f));
        var close = UiFactory.CreateButton(panel.Transform, "Close", "X", new Vector2(96, 96), Color.FromBytes(214, 48, 49));
        close.Rect.Place(new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(96, 96), new Vector2(1f, 1f));
        var rows = UiFactory.CreateRect(panel.Transform, "Rows");
        // The root stretches with the card and hangs 140 below its top, clear of the title and the
        // close button, which both end at 120. A card of 1000 × 860 leaves it 940 × 690: room for
        // three rows of 200 with gaps of 24 (648), not for four (872).
        rows.AnchorMin = new Vector2(0, 0);
        rows.AnchorMax = new Vector2(1, 1);
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.SizeDelta = new Vector2(-60, -170);
        rows.AnchoredPosition = new Vector2(0, -140);
        rows.GameObject.AddComponent<RowStack>(s => s.spacing = 24f);
        panel.GameObject.AddComponent<UpgradePanelPlacement>();
        // The panel stands over live play: the arrow keys and the stick keep steering, Tab, Enter and the D-pad pick.
        panel.GameObject.AddComponent<FocusScope>(f =>
        {
            f.ArrowKeys = false;
            f.Back = close.Click;
            // Searched when asked, because no rows exist yet at this point; without a Buy button
            // the focus goes to the close button.
            f.FindFirstFocus = () => FirstBuy(rows.Transform) ?? close;
        });
        panel.GameObject.SetActive(false);
        return new UpgradePanelView(panel.Rect, rows.Transform, close);
    }

    /// <summary>The first purchase the player can make, else the first one shown.</summary>
    private static Button? FirstBuy(Transform rows)
    {
        Button? shown = null;
        foreach (var b in rows.GameObject.GetComponentsInChildren<Button>())
        {
            // Must match the name BuildRow gives its purchase button; if the two differ, nothing
            // is found and the close button gets the focus.
            if (b.Name != "Buy")
                continue;
            if (b.IsInteractable)
                return b;
            // Keeps the first match while the search goes on, so it is returned when no purchase
            // can be made.
            shown ??= b;
        }
        return shown;
    }

    /// <summary>The row and its purchase flash, as templates the level spawns under its row root.</summary>
    public static void Register(TemplateLibrary library)
    {
        // The flash is added first because the row builder captures its template and hands it on
        // as upgradeEffect.
        var flash = library.Add(FlashTemplate, BuildFlash);
        library.Add(RowTemplate, root => BuildRow(root, flash));
    }

    private static void BuildRow(GameObject root, Template flash)
    {
        var back = root.AddComponent<Image>(i =>
        {
            i.Color = rowColor;
            i.CornerRadius = 30f;
            i.RaycastTarget = false;
        });
        // Anchored along the parent's top edge: the width follows the row root, the height is
        // fixed at the 200 the offsets below count on.
        back.Rect.AnchorMin = new Vector2(0, 1);
        back.Rect.AnchorMax = new Vector2(1, 1);
        back.Rect.Pivot = new Vector2(0.5f, 1f);
        back.Rect.SizeDelta = new Vector2(0, 200);
        var t = root.Transform;

        var iconBox = UiFactory.CreateImage(t, "IconBox", iconBack, 28f);
        iconBox.RaycastTarget = false;
        iconBox.Rect.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(150, 150), new Vector2(0, 0.5f));
        var icon = UiFactory.CreateImage(iconBox.Transform, "Icon", Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));

        // The texts start at 196, past the icon box that ends at 174, and reach 666 at most; in a
        // row 940 wide the button begins at 686. Downwards the title takes 18 to 78, the
        // description follows, and the values end at 192 of 200.
        var title = Label(t, "Title", 46f, new Vector2(196, -18), new Vector2(460, 60));
        var description = Label(t, "Description", 27f, new Vector2(196, -78), new Vector2(470, 70));
        description.Color = soft;
        var current = Label(t, "CurrentValue", 36f, new Vector2(196, -146), new Vector2(200, 46));
        var arrow = Label(t, "Arrow", 36f, new Vector2(380, -146), new Vector2(60, 46));
        arrow.Text = "<color=#FFC82E>→</color>";
        arrow.Alignment = TextAlignment.Center;
        var next = Label(t, "NextValue", 36f, new Vector2(440, -146), new Vector2(220, 46));
        next.Color = Color.FromBytes(140, 240, 150);

        var button = UiFactory.CreateButton(t, "Buy", "", new Vector2(230, 130), buy);
        button.Rect.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(230, 130), new Vector2(1, 0.5f));
        var coin = UiFactory.CreateImage(button.Transform, "Coin", Color.White);
        // The coin lies on the button; as a raycast target it would take clicks meant for the
        // purchase.
        coin.RaycastTarget = false;
        coin.Texture = Icons.For(root.Scene).Coin;
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(62, 62), new Vector2(0, 0.5f));
        var price = UiFactory.CreateLabel(button.Transform, "Price", "0", 54f, TextAlignment.Right);
        price.Rect.Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(140, 80), new Vector2(1, 0.5f));

        var locked = UiFactory.CreateLabel(t, "Locked", "", 34f);
        locked.Color = orange;
        // Covers the same place as the button, so it starts switched off.
        locked.Rect.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(250, 130), new Vector2(1, 0.5f));
        locked.GameObject.SetActive(false);

        // Added last, when the widgets it refers to exist. A widget not assigned here, like the
        // arrow, stays as built. iconLookup is passed as a method, so the item picks its picture
        // later.
        root.AddComponent<SwordUpgradeItem>(s =>
        {
            s.icon = icon;
            s.title = title;
            s.description = description;
            s.currentValue = current;
            s.nextValue = next;
            s.goldNeed = price;
            s.upgradeButton = button;
            s.disableText = locked;
            s.upgradeEffect = flash;
            s.iconLookup = Icons.For(root.Scene).ForUpgrade;
        });
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so topLeft offsets the label's own corner and
    /// a negative y goes down.
    /// </summary>
    private static GlyphLabel Label(Transform parent, string name, float size, Vector2 topLeft, Vector2 box)
    {
        var label = UiFactory.CreateLabel(parent, name, "", size, TextAlignment.Left);
        label.WordWrap = true;
        label.Rect.Place(new Vector2(0, 1), topLeft, box, new Vector2(0, 1));
        return label;
    }

    // A gold ring that swells and fades over the icon after a purchase.
    private static void BuildFlash(GameObject root)
    {
        var ring = root.AddComponent<Image>(i =>
        {
            i.Color = Color.FromBytes(255, 214, 80, 220);
            i.CornerRadius = 80f;
            i.RaycastTarget = false;
        });
        ring.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        root.AddComponent<UiFlash>();
    }

    /// <summary>Plays the flash once when it starts.</summary>
    private sealed class UiFlash : Component
    {
        protected override void OnStarted()
        {
            // Set before the tween, which grows from it: the 150 wide image goes from 90 to 240
            // while a fade of the same length takes it to nothing.
            Transform.LocalScale = new Vector3(0.6f);
            Transform.TweenScale(1.6f, 0.5f).WithEase(Ease.OutQuad);
            GetComponent<Image>()?.TweenFade(0f, 0.5f);
        }
    }
}
