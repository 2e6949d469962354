/*
 * Resolves the source label once at start, then polls it every frame and copies its text across.
 */
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>A label that shows whatever another label shows, found by its object's name when it starts.</summary>
public sealed class TextMirror : Component
{
    public string targetTextObjectName = "SourceText";
    public GlyphLabel? targetText;
    public GlyphLabel? selfText;

    protected override void OnStarted()
    {
        selfText = GetComponent<GlyphLabel>();
        // A missing or inactive source leaves targetText as it was, so a label assigned beforehand
        // still serves and no warning is logged.
        if (Scene.Find(targetTextObjectName) is { ActiveInHierarchy: true } source && source.GetComponent<GlyphLabel>() is { } label)
            targetText = label;
        if (targetText == null)
            Log.Warning("找不到名为 '" + targetTextObjectName + "' 的 GlyphLabel 组件");
    }

    protected override void OnFrame(float dt)
    {
        // Comparing first means the label is written only when the text differs.
        if (selfText != null && targetText != null && selfText.Text != targetText.Text)
            selfText.Text = targetText.Text;
    }
}
