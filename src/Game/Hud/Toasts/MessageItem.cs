using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The game's toast item: a label on a rounded backing, faded as a whole through its opacity group. The backing
/// widens with the text so a short and a long message both sit in a snug pill.
/// </summary>
public sealed class MessageItem : Component
{
    public OpacityGroup? opacityGroup;
    public GlyphLabel? label;

    /// <summary>The tail that points at the toast's object when the toast is held inside the screen away from it.</summary>
    public UiRect? pointer;

    /// <summary>Canvas units of width per character and of padding, for sizing the backing to the text.</summary>
    public float widthPerCharacter = 26f;
    public float padding = 80f;

    public UiRect Rect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    public void SetMessage(string message)
    {
        if (label == null)
            return;
        label.Text = message;
        var rect = Rect;
        rect.SizeDelta = rect.SizeDelta with { X = padding + widthPerCharacter * label.VisibleText.Length };
    }

    public void SetColor(Color color)
    {
        if (label != null)
            label.Color = color;
    }
}
