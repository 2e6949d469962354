using System.Globalization;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Platform;

/// <summary>
/// What the house ads look like: a full-screen panel (an interstitial, or a rewarded ad that pays when its
/// countdown ends) with a countdown and a close button, and a banner strip at the bottom centre. It counts on the
/// unscaled clock, so the game's own clock rate never stretches an ad.
/// </summary>
public sealed class HouseAdView : Component
{
    /// <summary>Above the game's interface, below the service canvas, whose emergency button must stay reachable.</summary>
    public const int CanvasSortOrder = 90;

    private static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 0.96f);
    private static readonly Color Card = new(0.16f, 0.42f, 0.62f);
    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);

    private GameObject panel = null!;
    private GlyphLabel title = null!;
    private GlyphLabel countdown = null!;
    private GlyphLabel granted = null!;
    private Button close = null!;
    private GlyphLabel closeLabel = null!;
    private GameObject banner = null!;

    private float remaining;
    private int shownSecond = -1;
    private bool rewarded;
    private bool rewardPaid;
    private Action? onClosed;
    private Action? onClicked;
    private Action? onReward;

    public bool FullScreenVisible => panel.ActiveSelf;

    public bool BannerVisible => banner.ActiveSelf;

    public Button CloseButton => close;

    public Button Body { get; private set; } = null!;

    public Button BannerButton { get; private set; } = null!;

    public event Action? BannerClicked;

    /// <summary>Builds the view on its own canvas, hidden.</summary>
    public static HouseAdView Create(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "HouseAds", new Vector2(1920, 1080), 0.5f, CanvasSortOrder);
        return canvas.GameObject.AddComponent<HouseAdView>(v => v.Build(canvas.Transform));
    }

    /// <summary>Opens the full-screen panel. A rewarded ad pays through <paramref name="reward"/> when its countdown ends.</summary>
    public void ShowFullScreen(bool isRewarded, float seconds, Action closed, Action clicked, Action? reward)
    {
        (rewarded, remaining, rewardPaid, shownSecond) = (isRewarded, seconds, false, -1);
        (onClosed, onClicked, onReward) = (closed, clicked, reward);
        title.Text = isRewarded ? "HOUSE AD · REWARDED" : "HOUSE AD";
        granted.GameObject.SetActive(false);
        // A rewarded ad can be skipped at once (without its reward); an interstitial closes after its countdown.
        close.GameObject.SetActive(isRewarded);
        closeLabel.Text = isRewarded ? "Skip (no reward)" : "Close";
        panel.SetActive(true);
        UpdateCountdown();
    }

    public void SetBannerVisible(bool visible) => banner.SetActive(visible);

    public void SetBannerColor(Color color) => BannerButton.GetComponent<Image>()!.Color = color;

    protected override void OnFrame(float dt)
    {
        if (!panel.ActiveSelf || remaining <= 0)
            return;
        remaining -= Clock.UnscaledFrameDuration;
        UpdateCountdown();
        if (remaining > 0)
            return;
        close.GameObject.SetActive(true);
        closeLabel.Text = "Close";
        if (rewarded && !rewardPaid)
        {
            rewardPaid = true;
            granted.GameObject.SetActive(true);
            onReward?.Invoke();
        }
    }

    private void UpdateCountdown()
    {
        var second = (int)MathF.Ceiling(MathF.Max(remaining, 0));
        if (second == shownSecond)
            return;
        shownSecond = second;
        var s = second.ToString(CultureInfo.InvariantCulture);
        countdown.Text = second > 0 ? (rewarded ? "Reward in " + s : "Close in " + s) : rewarded ? "" : "Thanks for watching";
    }

    private void OnClose()
    {
        panel.SetActive(false);
        var closed = onClosed;
        (onClosed, onClicked, onReward) = (null, null, null);
        closed?.Invoke();
    }

    private void Build(Transform root)
    {
        // The banner first, so a full-screen ad covers it as a network's would.
        BannerButton = UiFactory.CreateButton(root, "Banner", "HOUSE AD · Ore Express: bigger wagons, faster trains", new Vector2(960, 44), new Color(0.75f, 0.75f, 0.75f, 0.75f));
        BannerButton.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(960, 44), new Vector2(0.5f, 0f));
        BannerButton.GetComponentInChildren<GlyphLabel>()!.Color = new Color(0.1f, 0.1f, 0.15f);
        BannerButton.Clicked += () => BannerClicked?.Invoke();
        banner = BannerButton.GameObject;
        banner.SetActive(false);
        var backdrop = UiFactory.CreateImage(root, "FullScreen", Backdrop);
        backdrop.Rect.Stretch();
        panel = backdrop.GameObject;
        var p = panel.Transform;
        title = UiFactory.CreateLabel(p, "Title", "HOUSE AD", 40f);
        title.Color = new Color(0.75f, 0.8f, 0.9f);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 60));

        Body = UiFactory.CreateButton(p, "Card", "", new Vector2(1100, 520), Card);
        Body.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1100, 520));
        var pitch = UiFactory.CreateLabel(Body.Transform, "Pitch", "ORE EXPRESS\n\nRam the rocks, haul the ore,\nbuild the fastest train on the island!", 54f);
        pitch.Rect.Stretch();
        pitch.Color = Color.White;
        Body.Clicked += () => onClicked?.Invoke();

        countdown = UiFactory.CreateLabel(p, "Countdown", "", 46f);
        countdown.Color = Gold;
        countdown.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 70));
        granted = UiFactory.CreateLabel(p, "RewardGranted", "Reward granted!", 64f);
        granted.Color = new Color(0.45f, 1f, 0.5f);
        granted.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 90));

        close = UiFactory.CreateButton(p, "Close", "Close", new Vector2(360, 84), new Color(0.85f, 0.3f, 0.3f));
        close.GetComponent<UiRect>()!.Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(360, 84), new Vector2(1f, 1f));
        closeLabel = close.GetComponentInChildren<GlyphLabel>()!;
        close.Clicked += OnClose;
        // Close first: the keyboard never opens the ad by accident.
        panel.AddComponent<FocusScope>(f =>
        {
            f.Priority = 20;
            f.FirstFocus = close;
            f.Back = close.Click;
        });
        panel.SetActive(false);

    }
}
