using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>One HUD piece's place: its centre and unscaled size in canvas units, and the scale it is drawn at.</summary>
public readonly record struct HudPlacement(Vector2 Centre, Vector2 Size, float Scale)
{
    /// <summary>What the piece covers on the canvas, scale included.</summary>
    public Rect Bounds => Rect.FromMinMax(Centre - (Size * Scale * 0.5f), Centre + (Size * Scale * 0.5f));
}

/// <summary>
/// Where the HUD's pieces go, worked out from the window's size alone, so any size and shape can be checked ahead of
/// a window. The canvas is 1920 × 1080 units blended between width and height, so its shape follows the window's
/// and its area stays the same; the pieces keep a margin from the edges, the hints stand below the top row and the
/// swipe hint above the speed readout, and each piece is scaled to fit its row and the column to fit the height.
/// On a small window the pieces grow in canvas units (up to what fits) so their text keeps a readable size in
/// pixels. <c>textScale</c> is the player's own size preference on top of that; the fitting still wins.
/// </summary>
public sealed record HudLayout
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public const float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvas units kept clear at the window's edges and between stacked pieces.</summary>
    public const float Margin = 40f;
    public const float Gap = 24f;

    /// <summary>Fewer window pixels per canvas unit than this and the pieces grow to stay readable.</summary>
    public const float ReadablePixelsPerUnit = 0.5f;

    public static readonly Vector2 GaugeSize = new(460, 92);
    public static readonly Vector2 CoinsSize = new(300, 92);
    public static readonly Vector2 SpeedSize = new(420, 96);
    public static readonly Vector2 NextStepSize = new(1000, 84);
    public static readonly Vector2 HowToPlaySize = new(1240, 250);
    public static readonly Vector2 HandSize = new(760, 220);
    public static readonly Vector2 BannerSize = new(900, 200);
    public static readonly Vector2 PanelSize = new(1000, 860);

    /// <summary>The canvas in canvas units.</summary>
    public Vector2 Canvas { get; init; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelsPerUnit { get; init; }

    public HudPlacement Gauge { get; init; }

    public HudPlacement Coins { get; init; }

    public HudPlacement Speed { get; init; }

    public HudPlacement NextStep { get; init; }

    public HudPlacement HowToPlay { get; init; }

    public HudPlacement Hand { get; init; }

    /// <summary>The complete and failed banners (they scale themselves in and out inside this place).</summary>
    public HudPlacement Banner { get; init; }

    public HudPlacement UpgradePanel { get; init; }

    /// <summary>Where the off-screen indicators may stand: between the top row and the speed readout.</summary>
    public Rect IndicatorArea { get; init; }

    /// <summary>The pieces that may show together with their names; none of them may overlap another.</summary>
    public IEnumerable<(string Name, Rect Bounds)> Pieces()
    {
        yield return ("CargoGauge", Gauge.Bounds);
        yield return ("Coins", Coins.Bounds);
        yield return ("SpeedPanel", Speed.Bounds);
        yield return ("NextStep", NextStep.Bounds);
        yield return ("HowToPlay", HowToPlay.Bounds);
        yield return ("HandTutorial", Hand.Bounds);
    }

    public static HudLayout For(int windowWidth, int windowHeight, float textScale = 1f) =>
        For(new Vector2(Math.Max(1, windowWidth), Math.Max(1, windowHeight)), textScale);

    public static HudLayout For(Vector2 window, float textScale = 1f)
    {
        var ppu = Engine.UI.Canvas.ScaleFactorFor(window, ReferenceResolution, MatchWidthOrHeight);
        var canvas = window / ppu;
        var (w, h) = (canvas.X, canvas.Y);
        var wanted = Math.Max(1f, ReadablePixelsPerUnit / ppu) * Math.Max(0.1f, textScale);
        var inner = w - (2 * Margin);

        float Fit(float width) => Math.Min(wanted, inner / width);
        var top = Fit(GaugeSize.X + CoinsSize.X + Gap);
        var next = Fit(NextStepSize.X);
        var card = Fit(HowToPlaySize.X);
        var hand = Fit(HandSize.X);
        var speed = Fit(SpeedSize.X);

        // The column from the top row down to the speed readout must fit the height as well.
        var column = (GaugeSize.Y * top) + (NextStepSize.Y * next) + (HowToPlaySize.Y * card) + (HandSize.Y * hand) + (SpeedSize.Y * speed);
        var room = h - (2 * Margin) - (4 * Gap);
        if (column > room)
        {
            var f = Math.Max(0.05f, room) / column;
            top *= f;
            next *= f;
            card *= f;
            hand *= f;
            speed *= f;
        }

        var topY = h - Margin;
        var gauge = new HudPlacement(new Vector2(Margin + (GaugeSize.X * top * 0.5f), topY - (GaugeSize.Y * top * 0.5f)), GaugeSize, top);
        var coins = new HudPlacement(new Vector2(w - Margin - (CoinsSize.X * top * 0.5f), topY - (CoinsSize.Y * top * 0.5f)), CoinsSize, top);
        var belowTop = topY - (GaugeSize.Y * top) - Gap;
        var nextStep = new HudPlacement(new Vector2(w * 0.5f, belowTop - (NextStepSize.Y * next * 0.5f)), NextStepSize, next);
        var belowNext = belowTop - (NextStepSize.Y * next) - Gap;
        var howTo = new HudPlacement(new Vector2(w * 0.5f, belowNext - (HowToPlaySize.Y * card * 0.5f)), HowToPlaySize, card);
        var speedPanel = new HudPlacement(new Vector2(w * 0.5f, Margin + (SpeedSize.Y * speed * 0.5f)), SpeedSize, speed);
        var aboveSpeed = Margin + (SpeedSize.Y * speed) + Gap;
        var handHint = new HudPlacement(new Vector2(w * 0.5f, aboveSpeed + (HandSize.Y * hand * 0.5f)), HandSize, hand);

        // The banners show over the play, between the hint and the swipe hint (the card is gone by then); the panel
        // covers everything and only needs to stay inside the margins.
        var bannerScale = Math.Max(0.01f, Math.Min(Math.Min(wanted, inner / BannerSize.X), (belowNext - aboveSpeed) / BannerSize.Y));
        var bannerHalf = BannerSize.Y * bannerScale * 0.5f;
        var bannerY = Math.Clamp(h * 0.6f, aboveSpeed + bannerHalf, Math.Max(aboveSpeed + bannerHalf, belowNext - bannerHalf));
        var banner = new HudPlacement(new Vector2(w * 0.5f, bannerY), BannerSize, bannerScale);
        var panelScale = Math.Min(Math.Min(wanted, inner / PanelSize.X), (h - (2 * Margin)) / PanelSize.Y);
        var panel = new HudPlacement(new Vector2(w * 0.5f, h * 0.5f), PanelSize, panelScale);

        return new HudLayout
        {
            Canvas = canvas,
            PixelsPerUnit = ppu,
            Gauge = gauge,
            Coins = coins,
            Speed = speedPanel,
            NextStep = nextStep,
            HowToPlay = howTo,
            Hand = handHint,
            Banner = banner,
            UpgradePanel = panel,
            IndicatorArea = Rect.FromMinMax(new Vector2(Margin, aboveSpeed), new Vector2(w - Margin, belowTop)),
        };
    }

    /// <summary>Puts a piece at its place: anchored at the canvas's bottom left, centred, drawn at its scale.</summary>
    public static void Apply(UiRect rect, HudPlacement placement)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = placement.Size;
        rect.AnchoredPosition = placement.Centre;
        rect.Transform.LocalScale = new Vector3(placement.Scale, placement.Scale, 1f);
    }
}
