using System.Globalization;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Game;

/// <summary>The cargo gauge: a bar and a "current/max" label that turns into an orange "MAX" with a punch when full.</summary>
public sealed class Gauge : Component
{
    private const string MaxText = "<color=#FF9E00>MAX</color>";

    public Slider? slider;
    public GlyphLabel? text;
    public string format = "{0}/{1}";
    public int current;
    public int max;
    public Tween? tween;

    private IntTween? counting;
    private Func<int>? readCurrent;
    private Action<int>? writeCurrent;
    private (int Current, int Max, string Format) shown = (int.MinValue, int.MinValue, "");
    private string? shownText;
    private string?[]? texts;
    private string? textsFormat;
    private CultureInfo? textsCulture;

    public void UpdateValue(int value, int maximum)
    {
        current = value;
        max = maximum;
        if (slider != null)
            slider.MaxValue = maximum;
        UpdateValue();
    }

    public void UpdateValue(int value)
    {
        current = value;
        UpdateValue();
    }

    /// <summary>Shows <see cref="current"/>; a count still running towards an older value (pieces landing while the cargo is unloaded) stops.</summary>
    public void UpdateValue()
    {
        if (counting is { IsActive: true } running)
        {
            counting = null;
            running.Kill();
        }
        Show();
    }

    private void Show()
    {
        slider?.SetValueWithoutNotify(current);
        if (text == null)
            return;
        // A count-up asks every frame; the label is written (and its text made) only when the numbers change.
        if (shown == (current, max, format) && ReferenceEquals(text.Text, shownText))
            return;
        shown = (current, max, format);
        text.Text = shownText = TextFor(current);
    }

    // The labels of one maximum and format, made once each: a count-up over the same numbers allocates nothing.
    private string TextFor(int value)
    {
        if (value < 0 || value > max || max > 1024)
            return string.Format(CultureInfo.CurrentCulture, format, value, max);
        if (texts == null || texts.Length != max + 1 || textsFormat != format || textsCulture != CultureInfo.CurrentCulture)
        {
            texts = new string?[max + 1];
            textsFormat = format;
            textsCulture = CultureInfo.CurrentCulture;
        }
        return texts[value] ??= string.Format(CultureInfo.CurrentCulture, format, value, max);
    }

    /// <summary>Shows the value, or the full state with one punch at a time when it has reached the maximum.</summary>
    public void UpdateValueOrShowIfMax(int value)
    {
        if (value < max)
        {
            current = value;
            Show();
            return;
        }
        if (text != null)
            text.Text = MaxText;
        current = max;
        slider?.SetValueWithoutNotify(max);
        if (tween is { IsPlaying: true })
            return;
        var rect = text?.GetComponent<UiRect>();
        if (rect != null)
            tween = rect.TweenPunchAnchoredPosition(new Vector2(15, 0), 1.5f, 6, 1f).WithEase(Ease.OutBack);
    }

    /// <summary>
    /// Counts the shown value up (or down) to <paramref name="value"/> over <paramref name="duration"/> seconds; a
    /// count still running is retargeted from where it stands, so pieces landing one after another allocate nothing.
    /// </summary>
    public Tween PlayValue(int value, float duration)
    {
        if (counting is { IsActive: true } running)
            return running.ChangeEndValue(value, duration);
        counting = Tweens.To(readCurrent ??= () => current, writeCurrent ??= v =>
        {
            current = v;
            UpdateValueOrShowIfMax(v);
        }, value, duration).WithTarget(this).LinkTo(GameObject);
        return counting;
    }
}
