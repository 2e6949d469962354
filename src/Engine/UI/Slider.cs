/*
 * Turns pointer presses and drags into a number within a range, and mirrors that number in the
 * anchors of two optional rectangles. Pointer input becomes a fraction of the slider's rectangle,
 * passes through NormalizedValue to Value, and ends in SetValueWithoutNotify, which stores the
 * result and repositions the visuals. Only the Value setter raises the event, so changing a bound
 * can move the value silently.
 */
using System.Numerics;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.UI;

/// <summary>
/// A bar showing <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/>: the
/// <see cref="FillRect"/>'s far anchor and the <see cref="HandleRect"/>'s anchors follow the value along the
/// <see cref="Direction"/>. Pressing or dragging inside the slider's rectangle sets the value while interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float value;

    public event Action<float>? ValueChanged;

    public UiRect? FillRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    public UiRect? HandleRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get;
        set
        {
            field = value;
            SetValueWithoutNotify(this.value);
        }
    }

    public float MaxValue
    {
        get;
        set
        {
            field = value;
            SetValueWithoutNotify(this.value);
        }
    } = 1f;

    /// <summary>Clamped to the range (rounded with <see cref="WholeNumbers"/>); a change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            // Compares the stored results, not the request: with a range of 0 to 1 and the value
            // at 1, assigning 5 clamps back to 1 and raises nothing.
            var old = this.value;
            SetValueWithoutNotify(value);
            if (this.value != old)
                Notify();
        }
    }

    /// <summary>The value as a share of the range, 0–1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v)
    {
        // Ordering the bounds keeps Math.Clamp from throwing while MinValue is above MaxValue, as
        // can happen when the two are set one after the other.
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        // NaN would pass through Math.Clamp unchanged, so it becomes the lower bound.
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        value = v;
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(PointerEvent e)
    {
        if (!IsInteractable || !Rect.ScreenToLocalPoint(e.Position, out var local))
            return;
        var r = Rect.LocalRect;
        // LocalRect is relative to the pivot, so its origin is subtracted first: at width 200 and
        // pivot 0.5, X is -100 and a local 50 gives 0.75.
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (local.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1f - (local.Y - r.Y) / r.Height,
        };
        // A rectangle of zero length divides by zero; the value then stays as it was. Finite
        // fractions outside 0–1 are clamped by NormalizedValue.
        if (float.IsFinite(t))
            NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed directions move the near anchor instead: at 0.25, RightToLeft fills from
            // 0.75 to 1.
            var edge = reversed ? 1f - t : t;
            if (vertical && reversed)
                min.Y = edge;
            else if (vertical)
                max.Y = edge;
            else if (reversed)
                min.X = edge;
            else
                max.X = edge;
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            // Both anchors coincide along the axis, so there the handle's length comes from its
            // SizeDelta alone.
            var at = reversed ? 1f - t : t;
            HandleRect.AnchorMin = vertical ? new Vector2(0, at) : new Vector2(at, 0);
            HandleRect.AnchorMax = vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }

    private void Notify()
    {
        // The value is already stored here, so a throwing listener does not undo it.
        try
        {
            ValueChanged?.Invoke(value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Slider '{Name}' change listener");
            if (Scene.RethrowExceptions)
                throw;
        }
    }
}
