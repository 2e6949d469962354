using System.Globalization;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The speed readout's look: reads the number in front of the label's first space, colours the label by that
/// speed against the highest seen so far, copies the text to two shadow labels, and shakes the label in a small
/// circle while the train cruises at (nearly) the top speed seen. Allocates nothing per frame.
/// </summary>
public sealed class SpeedUITextController : Component
{
    public GlyphLabel? shadowText1;
    public GlyphLabel? shadowText2;
    public Color shadowColor = new(0.3f, 0.3f, 0.3f, 1f);
    public Color lowSpeedColor = new(0.2f, 1f, 0.5f, 1f);
    public Color midSpeedColor = new(1f, 0.85f, 0.2f, 1f);
    public Color highSpeedColor = new(1f, 0.3f, 0.3f, 1f);
    public int stableFrameThreshold = 20;
    public float shakeAmount = 0.1f;
    public float shakeFrequency = 20f;
    public GlyphLabel? selfText;
    public float currentSpeed;
    public float maxRecordedSpeed;
    public float lastSpeed = -1f;
    public int stableFrameCount;
    public Vector3 originalPosition;

    protected override void OnStarted()
    {
        selfText = GetComponent<GlyphLabel>();
        if (selfText == null)
        {
            Log.Error("SpeedUITextController 脚本必须挂在 GlyphLabel 上！");
            return;
        }
        originalPosition = Transform.LocalPosition;
        if (shadowText1 == null || shadowText2 == null)
            Log.Warning("请在 Inspector 中拖入 shadowText1 / shadowText2 引用！");
    }

    protected override void OnFrame(float dt)
    {
        if (selfText == null)
            return;
        var text = selfText.Text;
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space > 0)
            currentSpeed = float.TryParse(text.AsSpan(0, space), NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v : 0f;
        maxRecordedSpeed = MathF.Max(maxRecordedSpeed, currentSpeed);
        selfText.Color = ColorFor(currentSpeed, maxRecordedSpeed);
        Shadow(shadowText1, text);
        Shadow(shadowText2, text);

        var unchanged = Approximately(lastSpeed, currentSpeed);
        stableFrameCount = unchanged && currentSpeed > 0 ? stableFrameCount + 1 : 0;
        if (stableFrameCount >= stableFrameThreshold && currentSpeed >= 0.98f * maxRecordedSpeed)
        {
            var a = (float)Clock.Time * shakeFrequency;
            Transform.LocalPosition = originalPosition + new Vector3(shakeAmount * MathF.Sin(a), shakeAmount * MathF.Cos(a), 0);
        }
        else
            Transform.LocalPosition = originalPosition;
        lastSpeed = currentSpeed;
    }

    /// <summary>Low below a third of the top speed seen, mid below 85 %, high from there.</summary>
    public Color ColorFor(float speed, float top)
    {
        if (top == 0)
            return lowSpeedColor;
        var r = speed / top;
        return r < 0.33f ? lowSpeedColor : r < 0.85f ? midSpeedColor : highSpeedColor;
    }

    private void Shadow(GlyphLabel? shadow, string text)
    {
        if (shadow == null)
            return;
        shadow.Text = text;
        shadow.Color = shadowColor;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
