using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Game;

namespace OreExpress.Hud;

/// <summary>
/// The in-game interface, built in code: the joystick, the speed readout, the cargo gauge, the coin counter and
/// the complete and failed banners. Where each piece stands comes from <see cref="HudLayout"/> for the window's
/// shape, applied by the canvas's <see cref="Layout"/>; the pieces composed later (hints, panel) register there too.
/// </summary>
public sealed class GameHud
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.55f);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);

    /// <summary>
    /// Where the markers over world objects (the recycle machine's and the workshop's indicators) draw: under
    /// the world toasts (one under the HUD) and so under every toast, counter, panel and banner, which they
    /// would otherwise cover.
    /// </summary>
    public const int MarkerSortOrder = -2;

    public const string MarkersName = "HudMarkers";

    private GameHud(Canvas canvas, Canvas markers)
    {
        Canvas = canvas;
        Markers = markers;
    }

    public Canvas Canvas { get; }

    /// <summary>The canvas of the markers over world objects, laid out with the HUD's own.</summary>
    public Canvas Markers { get; }

    public VirtualJoystick Joystick { get; private set; } = null!;

    public GlyphLabel SpeedText { get; private set; } = null!;

    public Gauge CargoGauge { get; private set; } = null!;

    public GlyphLabel CoinText { get; private set; } = null!;

    public UiRect CoinIcon { get; private set; } = null!;

    public Transform CompleteLabel { get; private set; } = null!;

    public Transform FailedLabel { get; private set; } = null!;

    /// <summary>The banner at the end of the last island and at the start of a new round; its text is the manager's.</summary>
    public Transform JourneyLabel { get; private set; } = null!;

    public GlyphLabel JourneyText { get; private set; } = null!;

    public HudLayoutDriver Layout { get; private set; } = null!;

    public static GameHud Compose(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Hud", new Vector2(1920, 1080), 0.5f, sortOrder: 0);
        var markers = UiFactory.CreateCanvas(scene, MarkersName, canvas.ReferenceResolution, canvas.MatchWidthOrHeight, MarkerSortOrder);
        var hud = new GameHud(canvas, markers);
        var root = canvas.Transform;

        hud.Joystick = UiFactory.CreateJoystick(root, "Joystick", 260f, new Vector2(0, 0), new Vector2(230, 230));

        var speedPanel = UiFactory.CreateImage(root, "SpeedPanel", Panel, 28f);
        speedPanel.RaycastTarget = false;
        speedPanel.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(420, 96), new Vector2(0.5f, 0.5f));
        hud.SpeedText = UiFactory.CreateLabel(speedPanel.Transform, "SpeedText", "0.0 Km/h", 58f);
        hud.SpeedText.Rect.Stretch();

        var gaugePanel = UiFactory.CreateImage(root, "CargoGauge", Panel, 26f);
        gaugePanel.RaycastTarget = false;
        gaugePanel.Rect.Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(460, 92), new Vector2(0f, 1f));
        var mark = UiFactory.CreateImage(gaugePanel.Transform, "OreMark", Color.White);
        mark.RaycastTarget = false;
        mark.PreserveAspect = true;
        mark.Enabled = false;
        mark.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(56, 56), new Vector2(0f, 0.5f));
        gaugePanel.GameObject.AddComponent<CargoMark>(c => c.icon = mark);
        var slider = UiFactory.CreateSlider(gaugePanel.Transform, "Bar", new Vector2(214, 26), 10f, 0f);
        slider.Interactable = false;
        slider.HandleRect?.GameObject.SetActive(false);
        slider.Rect.Place(new Vector2(0f, 0.5f), new Vector2(86, 0), new Vector2(214, 26), new Vector2(0f, 0.5f));
        var cargoText = UiFactory.CreateLabel(gaugePanel.Transform, "Text", "0/10", 42f, TextAlignment.Left);
        cargoText.Rect.Place(new Vector2(0f, 0.5f), new Vector2(310, 0), new Vector2(140, 80), new Vector2(0f, 0.5f));
        hud.CargoGauge = gaugePanel.GameObject.AddComponent<Gauge>(g =>
        {
            g.slider = slider;
            g.text = cargoText;
        });

        var coinPanel = UiFactory.CreateImage(root, "Coins", Panel, 26f);
        coinPanel.RaycastTarget = false;
        coinPanel.Rect.Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(300, 92), new Vector2(1f, 1f));
        var coinIcon = UiFactory.CreateImage(coinPanel.Transform, "CoinIcon", Gold, 30f);
        coinIcon.RaycastTarget = false;
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(60, 60));
        hud.CoinIcon = coinIcon.Rect;
        hud.CoinText = UiFactory.CreateLabel(coinPanel.Transform, "CoinText", "0", 48f, TextAlignment.Right);
        hud.CoinText.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(190, 80), new Vector2(1f, 0.5f));

        // The banners scale themselves in and out; their holder carries the layout's place and scale.
        var banners = UiFactory.CreateRect(root, "Banners");
        hud.CompleteLabel = Banner(banners.Transform, "CompleteLabel", "<color=#FFD23F>LEVEL</color> COMPLETE!", new Color(0.12f, 0.55f, 0.3f, 0.92f));
        hud.FailedLabel = Banner(banners.Transform, "FailedLabel", "<color=#FF8A80>TRY</color> AGAIN", new Color(0.6f, 0.16f, 0.16f, 0.92f));
        hud.JourneyLabel = Banner(banners.Transform, "JourneyLabel", "", new Color(0.16f, 0.22f, 0.5f, 0.94f));
        hud.JourneyText = hud.JourneyLabel.Find("Text")!.GameObject.GetComponent<GlyphLabel>()!;
        hud.Layout = canvas.GameObject.AddComponent<HudLayoutDriver>(d =>
        {
            d.gauge = gaugePanel.Rect;
            d.coins = coinPanel.Rect;
            d.speed = speedPanel.Rect;
            d.banners.Add(banners);
        });
        return hud;
    }

    private static Transform Banner(Transform root, string name, string text, Color color)
    {
        var banner = UiFactory.CreateImage(root, name, color, 40f);
        banner.RaycastTarget = false;
        banner.Rect.Stretch();
        var label = UiFactory.CreateLabel(banner.Transform, "Text", text, 96f);
        label.Rect.Stretch();
        banner.GameObject.SetActive(false);
        return banner.Transform;
    }
}
