using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// Builds the usual small UI trees in code (there is no editor): a canvas, images, labels, and the standard
/// button, toggle, slider and joystick with their parts wired. Every element returned can be laid out further
/// through its <see cref="UiRect"/>.
/// </summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        return go.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = referenceResolution ?? c.ReferenceResolution;
            c.MatchWidthOrHeight = matchWidthOrHeight;
            c.SortOrder = sortOrder;
        });
    }

    public static UiRect CreateRect(Transform parent, string name)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        return go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
    }

    public static Image CreateImage(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var rect = CreateRect(parent, name);
        return rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });
    }

    public static GlyphLabel CreateLabel(Transform parent, string name, string text, float fontSize = 36f, TextAlignment alignment = TextAlignment.Center)
    {
        var rect = CreateRect(parent, name);
        return rect.GameObject.AddComponent<GlyphLabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Alignment = alignment;
        });
    }

    /// <summary>A rounded button with a centred label child named "Label".</summary>
    public static Button CreateButton(Transform parent, string name, string text, Vector2 size, Color? color = null)
    {
        var image = CreateImage(parent, name, color ?? new Color(0.2f, 0.45f, 0.9f), Math.Min(size.X, size.Y) * 0.2f);
        image.Rect.SizeDelta = size;
        var label = CreateLabel(image.Transform, "Label", text, size.Y * 0.45f);
        label.Rect.Stretch();
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A box with a checkmark child "Checkmark" and a label "Label" to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, bool isOn, float height = 48f)
    {
        var root = CreateRect(parent, name);
        root.SizeDelta = new Vector2(height * 6, height);
        root.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var box = CreateImage(root.Transform, "Box", new Color(0.95f, 0.95f, 0.95f), height * 0.15f);
        box.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(height, height));
        box.RaycastTarget = false;
        var check = CreateImage(box.Transform, "Checkmark", new Color(0.15f, 0.7f, 0.3f), height * 0.1f);
        check.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(height * 0.6f, height * 0.6f));
        check.RaycastTarget = false;
        var label = CreateLabel(root.Transform, "Label", text, height * 0.6f, TextAlignment.Left);
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = Vector2.One;
        label.Rect.Pivot = new Vector2(0, 0.5f);
        label.Rect.SizeDelta = new Vector2(-height * 1.3f, 0);
        label.Rect.AnchoredPosition = new Vector2(height * 1.3f, 0);
        var toggle = root.GameObject.AddComponent<Toggle>(t => t.TargetGraphic = box);
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A track with a stretched "Fill" and a round "Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size, float max = 1f, float value = 0f)
    {
        var track = CreateImage(parent, name, new Color(0.15f, 0.15f, 0.18f, 0.85f), size.Y * 0.5f);
        track.Rect.SizeDelta = size;
        var fill = CreateImage(track.Transform, "Fill", new Color(0.3f, 0.85f, 0.45f), size.Y * 0.5f);
        fill.RaycastTarget = false;
        fill.Rect.Stretch();
        var handle = CreateImage(track.Transform, "Handle", Color.White, size.Y * 0.75f);
        handle.RaycastTarget = false;
        handle.Rect.SizeDelta = new Vector2(size.Y * 1.5f, size.Y * 0.5f);
        var slider = track.GameObject.AddComponent<Slider>(s => s.TargetGraphic = handle);
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A joystick whose touch area is the returned object's rectangle (transparent, stretched over
    /// <paramref name="parent"/> by default) with a round "Base" and "Knob" of the given diameter.
    /// </summary>
    public static VirtualJoystick CreateJoystick(Transform parent, string name, float diameter, Vector2 baseAnchor, Vector2 basePosition)
    {
        var area = CreateImage(parent, name, Color.Clear);
        area.Rect.Stretch();
        // Behind every other control of its parent: a button or slider over the touch area takes its press first.
        area.Transform.SetAsFirstSibling();
        var ring = CreateImage(area.Transform, "Base", new Color(1, 1, 1, 0.25f), diameter * 0.5f);
        ring.RaycastTarget = false;
        ring.Rect.Place(baseAnchor, basePosition, new Vector2(diameter, diameter), new Vector2(0.5f, 0.5f));
        var knob = CreateImage(ring.Transform, "Knob", new Color(1, 1, 1, 0.8f), diameter * 0.22f);
        knob.RaycastTarget = false;
        knob.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.44f, diameter * 0.44f));
        return area.GameObject.AddComponent<VirtualJoystick>(j =>
        {
            j.Base = ring.Rect;
            j.Knob = knob.Rect;
            j.Floating = true;
        });
    }
}
