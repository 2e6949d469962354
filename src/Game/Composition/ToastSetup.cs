using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Hud;

namespace OreExpress.Composition;

/// <summary>
/// The toast queues as the game composes them: the game's <see cref="ToastMessage"/> on a canvas above the HUD,
/// with its item template, and the "SampleToastMessage" template of the text toast. Composing them here means no
/// toast queue is ever made on demand without its template. World toasts (the gates' needed speed) are drawn just
/// under the HUD, so every counter, panel and banner stands over them, and above the gates' signs.
/// </summary>
public static class ToastSetup
{
    public const string ItemTemplate = "ToastItem";
    public const string SampleLabelTemplate = "SampleToastLabel";
    public const int SortOrder = 20;

    private static readonly Color Backing = new(0.07f, 0.09f, 0.15f, 0.82f);

    public static ToastMessage Compose(Scene scene, Canvas hud)
    {
        var item = scene.Templates.TryGet(ItemTemplate, out var existing) ? existing : scene.Templates.Add(ItemTemplate, BuildItem);
        if (!scene.Templates.TryGet(ToastMessageText.SampleTemplate, out _))
        {
            var label = scene.Templates.Add(SampleLabelTemplate, BuildSampleLabel);
            scene.Templates.Add(ToastMessageText.SampleTemplate, root => BuildSample(root, label));
        }
        var canvas = UiFactory.CreateCanvas(scene, "Toasts", hud.ReferenceResolution, hud.MatchWidthOrHeight, SortOrder);
        var root = UiFactory.CreateRect(canvas.Transform, "ToastMessage");
        root.Stretch();
        return root.GameObject.AddComponent<ToastMessage>(t =>
        {
            t.prefab = item;
            t.worldSortOrder = hud.SortOrder - 1;
        });
    }

    private static void BuildItem(GameObject root)
    {
        var rect = root.AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        root.AddComponent<Image>(i =>
        {
            i.Color = Backing;
            i.CornerRadius = 50f;
            i.RaycastTarget = false;
        });
        var group = root.AddComponent<OpacityGroup>(g => g.BlocksRaycasts = false);
        var pointer = UiFactory.CreateImage(root.Transform, "Pointer", Backing);
        pointer.Texture = Icons.For(root.Scene).Arrow;
        pointer.RaycastTarget = false;
        pointer.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        pointer.GameObject.SetActive(false);
        var label = UiFactory.CreateLabel(root.Transform, "Text", "", 50f);
        label.Rect.Stretch();
        label.WordWrap = false;
        root.AddComponent<MessageItem>(m =>
        {
            m.opacityGroup = group;
            m.label = label;
            m.pointer = pointer.Rect;
        });
    }

    private static void BuildSample(GameObject root, Template label)
    {
        root.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1920, 1080);
            c.SortOrder = SortOrder + 1;
        });
        root.AddComponent<ToastMessageText>(t => t.prefab = label);
    }

    private static void BuildSampleLabel(GameObject root)
    {
        root.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 100));
        root.AddComponent<GlyphLabel>(l =>
        {
            l.FontSize = 56f;
            l.WordWrap = false;
        });
    }
}
