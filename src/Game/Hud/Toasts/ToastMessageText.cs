using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// A lighter toast on a plain label that is reused rather than destroyed: the label is shown at its anchor (no
/// positions), drifts and fades, and its object is switched off at the end.
/// </summary>
public sealed class ToastMessageText : ToastMessage<GlyphLabel>
{
    public const string SampleTemplate = "SampleToastMessage";

    protected override void PrepareText(GlyphLabel item, MessageData<GlyphLabel> param)
    {
        item.Text = param.message ?? "";
        item.Color = param.color;
        item.Enabled = false;
        var rect = item.Rect;
        rect.AnchoredPosition = Vector2.Zero;
        var drift = param.movement is { } m ? new Vector2(m.X, m.Y) : move;
        var life = param.duration > 0 ? param.duration : duration;
        rect.TweenAnchoredPosition(drift, life).Relative().WithEase(Ease.OutSine).WithDelay(param.delay)
            .WhenStarted(() => item.Enabled = true);
        item.TweenFade(0f, life).WithEase(Ease.InCubic).WithDelay(param.delay)
            .WhenComplete(() => item.GameObject.SetActive(false));
    }

    /// <summary>The sample text toast, made on first use from the "SampleToastMessage" template.</summary>
    public static class Sample
    {
        public static MessageData<GlyphLabel>? Show(Scene scene, string message)
        {
            if (instance is { } live && live.Scene == scene)
                return live.Show(message);
            if (!scene.Templates.TryGet(SampleTemplate, out var template))
            {
                Log.Error($"The template \"{SampleTemplate}\" is missing; the text toast is not shown");
                return null;
            }
            var go = scene.Spawn(template);
            var toast = go.GetComponentInChildren<ToastMessage<GlyphLabel, MessageData<GlyphLabel>>>(includeInactive: true);
            if (toast == null)
            {
                Log.Error($"The template \"{SampleTemplate}\" has no {nameof(ToastMessageText)}");
                scene.Destroy(go);
                return null;
            }
            return toast.Show(message);
        }
    }
}
