using System.Numerics;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The game's toasts: each item shows its text and colour, stays hidden through the record's delay, then drifts
/// (out-sine) and fades out (in-cubic) over its life on the game clock and goes back to the queue's items. The
/// queue moves its live items itself, so a toast costs no tween, callback or object once the queue is warm.
/// </summary>
public sealed class ToastMessage : ToastMessage<MessageItem>
{
    private readonly List<Live> live = [];

    /// <summary>Toasts being shown or waiting out their delay.</summary>
    public int LiveCount => live.Count;

    protected override void PrepareText(MessageItem item, MessageData<MessageItem> param)
    {
        item.SetMessage(param.message ?? "");
        item.SetColor(param.color);
        var go = item.GameObject;
        go.SetActive(false);
        var rect = item.Rect;
        rect.AnchoredPosition = Vector2.Zero;
        var anchor = go.GetComponent<ToastWorldAnchor>();
        // A reused item starts as a new one would: no drift yet, fully opaque.
        if (anchor != null)
            anchor.offset = Vector2.Zero;
        if (item.opacityGroup != null)
            item.opacityGroup.Alpha = 1f;
        SetPosition(rect, param, GetComponentInParent<Canvas>());
        anchor ??= go.GetComponent<ToastWorldAnchor>();
        if (anchor != null)
            anchor.pointer = item.pointer;
        var drift = param.movement is { } m ? new Vector2(m.X, m.Y) : move;
        var life = param.duration > 0 ? param.duration : duration;
        // A refreshed toast starts its life again in place of the old one.
        for (var i = live.Count - 1; i >= 0; i--)
        {
            if (live[i].Item == item)
                live.RemoveAt(i);
        }
        live.Add(new Live(item, anchor, param.delay, life, drift));
    }

    public override void Clear()
    {
        base.Clear();
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var item = live[i].Item;
            live.RemoveAt(i);
            Release(item);
        }
    }

    protected override void OnFrame(float dt)
    {
        base.OnFrame(dt);
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var toast = live[i];
            if (toast.Item.IsDestroyed)
            {
                live.RemoveAt(i);
                continue;
            }
            toast.Age += dt;
            if (toast.Age >= toast.Delay && !Animate(ref toast))
            {
                live.RemoveAt(i);
                Release(toast.Item);
                continue;
            }
            live[i] = toast;
        }
    }

    protected override void OnDestroyed()
    {
        live.Clear();
        base.OnDestroyed();
    }

    // False once the toast is over.
    private static bool Animate(ref Live toast)
    {
        var item = toast.Item;
        var rect = item.Rect;
        if (!toast.Started)
        {
            // The drift is relative to where the toast stands when it appears.
            toast.Started = true;
            toast.From = toast.Anchor != null ? toast.Anchor.offset : rect.AnchoredPosition;
            toast.FadeFrom = item.opacityGroup?.Alpha ?? 1f;
            item.GameObject.SetActive(true);
        }
        var p = toast.Life > 0 ? Math.Clamp((toast.Age - toast.Delay) / toast.Life, 0f, 1f) : 1f;
        var at = toast.From + (toast.Drift * Easing.Evaluate(Ease.OutSine, p));
        if (toast.Anchor != null)
            toast.Anchor.offset = at;
        else
            rect.AnchoredPosition = at;
        if (item.opacityGroup != null)
            item.opacityGroup.Alpha = toast.FadeFrom * (1f - Easing.Evaluate(Ease.InCubic, p));
        return p < 1f;
    }

    private struct Live(MessageItem item, ToastWorldAnchor? anchor, float delay, float life, Vector2 drift)
    {
        public readonly MessageItem Item = item;
        public readonly ToastWorldAnchor? Anchor = anchor;
        public readonly float Delay = delay;
        public readonly float Life = life;
        public readonly Vector2 Drift = drift;
        public float Age;
        public bool Started;
        public Vector2 From;
        public float FadeFrom;
    }
}
