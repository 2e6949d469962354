/*
 * Builds a modal rating card once, keeps it hidden, and reuses it for each prompt. Create attaches
 * the component to a new canvas and has Build make the widgets; Open then stores a callback and
 * shows them. A click on a star or on "Not now" ends in Choose, which hides the card and hands the
 * number to that callback. Build must have run before Visible or Open is used, since both go
 * through the root it sets.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Platform;

/// <summary>The desktop's review prompt: a card with a row of five stars and "Not now"; it closes on either and says what was picked.</summary>
public sealed class ReviewDialog : Component
{
    public const int CanvasSortOrder = 95;
    public const int StarCount = 5;

    private static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color Dim = new(0.55f, 0.58f, 0.65f);

    private readonly Button[] stars = new Button[StarCount];
    private readonly GlyphLabel[] starLabels = new GlyphLabel[StarCount];
    private GameObject root = null!;
    private Action<int>? onChosen;

    public bool Visible => root.ActiveSelf;

    public IReadOnlyList<Button> Stars => stars;

    public Button NotNow { get; private set; } = null!;

    public static ReviewDialog Create(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "ReviewDialog", new Vector2(1920, 1080), 0.5f, CanvasSortOrder);
        return canvas.GameObject.AddComponent<ReviewDialog>(d => d.Build(canvas.Transform));
    }

    /// <summary>Opens the prompt; <paramref name="chosen"/> gets the stars picked, or 0 for "Not now".</summary>
    public void Open(Action<int> chosen)
    {
        // A callback still waiting from an earlier Open is replaced without being called.
        onChosen = chosen;
        // Closing leaves the picked stars gold, so they are dimmed again here before the card
        // shows.
        foreach (var label in starLabels)
            label.Color = Dim;
        root.SetActive(true);
    }

    private void Choose(int count)
    {
        // Hiding and clearing come before the call, so a callback may call Open again without its
        // new prompt being hidden or its new callback lost. A second Choose finds null and reports
        // nothing.
        root.SetActive(false);
        var chosen = onChosen;
        onChosen = null;
        chosen?.Invoke(count);
    }

    private void Build(Transform parent)
    {
        var backdrop = UiFactory.CreateImage(parent, "Backdrop", new Color(0, 0, 0, 0.55f));
        backdrop.Rect.Stretch();
        // The backdrop is toggled, not the canvas object that holds this component; the card and
        // its buttons are its descendants and go with it.
        root = backdrop.GameObject;
        var card = UiFactory.CreateImage(backdrop.Transform, "Card", new Color(0.97f, 0.97f, 0.99f), 28f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 440));
        var title = UiFactory.CreateLabel(card.Transform, "Title", "Enjoying Ore Express?", 56f);
        title.Color = new Color(0.12f, 0.14f, 0.2f);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(760, 70));
        var hint = UiFactory.CreateLabel(card.Transform, "Hint", "Tap a star to rate it", 34f);
        hint.Color = new Color(0.35f, 0.38f, 0.45f);
        hint.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -135), new Vector2(760, 50));
        for (var i = 0; i < StarCount; i++)
        {
            // A fresh local for each pass, because the click handler captures it; capturing i
            // would give every star the loop's final value, 5.
            var count = i + 1;
            var star = UiFactory.CreateButton(card.Transform, "Star" + count.ToString(System.Globalization.CultureInfo.InvariantCulture), "★", new Vector2(110, 110), Color.Clear);
            // Centres fall at -260, -130, 0, 130 and 260, leaving 20 between stars. The 2 is the
            // middle index of five, so it must change along with StarCount.
            star.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 130, -10), new Vector2(110, 110));
            var label = star.GetComponentInChildren<GlyphLabel>()!;
            label.FontSize = 96f;
            label.Color = Dim;
            star.Clicked += () =>
            {
                // For the third star count is 3: indexes 0 to 2 turn gold, 3 and 4 dim, and Choose
                // gets 3.
                for (var k = 0; k < StarCount; k++)
                    starLabels[k].Color = k < count ? Gold : Dim;
                Choose(count);
            };
            stars[i] = star;
            starLabels[i] = label;
        }
        NotNow = UiFactory.CreateButton(card.Transform, "NotNow", "Not now", new Vector2(260, 70), new Color(0.45f, 0.5f, 0.6f));
        NotNow.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 70), new Vector2(0.5f, 0f));
        NotNow.Clicked += () => Choose(0);
        // "Not now" first, so a key pressed in passing never rates the game.
        root.AddComponent<FocusScope>(f =>
        {
            f.Priority = 10;
            f.FirstFocus = NotNow;
            // Going back acts as a click on "Not now", so the callback still gets its 0.
            f.Back = NotNow.Click;
        });
        root.SetActive(false);
    }
}
