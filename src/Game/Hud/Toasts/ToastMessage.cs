using System.Numerics;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The game's toasts: each item shows its text and colour, stays hidden through the record's delay, then drifts
/// (out-sine) and fades out (in-cubic) over its life and is destroyed.
/// </summary>
public sealed class ToastMessage : ToastMessage<MessageItem>
{
    /// <summary>The scene's game toast queue.</summary>
    public static ToastMessage<MessageItem, MessageData<MessageItem>> Of(Engine.Scene scene) => For(scene);

    protected override void PrepareText(MessageItem item, MessageData<MessageItem> param)
    {
        item.SetMessage(param.message ?? "");
        item.SetColor(param.color);
        var go = item.GameObject;
        go.SetActive(false);
        var rect = item.Rect;
        rect.AnchoredPosition = Vector2.Zero;
        var drift = param.movement is { } m ? new Vector2(m.X, m.Y) : move;
        var life = param.duration > 0 ? param.duration : duration;
        SetPosition(rect, param, GetComponentInParent<Canvas>());

        var anchor = go.GetComponent<ToastWorldAnchor>();
        Tween driftTween = anchor != null
            ? Tweens.To(() => anchor.offset, v => anchor.offset = v, drift, life).Relative()
            : rect.TweenAnchoredPosition(drift, life).Relative();
        driftTween.WithEase(Ease.OutSine).WithDelay(param.delay).LinkTo(go).WhenStarted(() => go.SetActive(true));

        void Remove()
        {
            go.SetActive(false);
            Scene.Destroy(go);
        }

        if (item.opacityGroup != null)
            item.opacityGroup.TweenFade(0f, life).WithEase(Ease.InCubic).WithDelay(param.delay).WhenComplete(Remove);
        else
            Tweens.DelayedCall(param.delay + life, Remove).LinkTo(go);
    }
}
