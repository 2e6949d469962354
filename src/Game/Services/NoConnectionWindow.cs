using System.Collections;
using System.Globalization;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace Tavrio.HyperCasual;

/// <summary>
/// The offline notice: it polls the network every <see cref="checkInterval"/> seconds, and an interstitial
/// attempt made after more than <see cref="torrelanceSeconds"/> offline opens it and waits until the network is
/// back and the notice has closed. Driven by the app services on the unscaled clock.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    public const string TemplateName = "Tavrio/Prefabs/NoConnectionWindow";
    public const string JapaneseText = "データを読み込めません\n接続を確認してください";
    public const string ChineseText = "读取数据失败\n请检查您的网络连接状态";
    public const string EnglishText = "Can't load data\nCheck your connection";

    public Image? blackScreen;
    public Image? icon;
    public Transform? frameTransform;
    public GlyphLabel? text;
    public float checkInterval = 1f;
    public float animGoal;
    public float animCurrent;
    public float disconnection;
    public float torrelanceSeconds = float.MaxValue;
    public float checkTimer;

    /// <summary>The language whose text the notice shows; the system's own when none.</summary>
    public string? language;

    public IReachability? reachability;

    public bool Visible => frameTransform != null && frameTransform.GameObject.ActiveSelf;

    private bool Reachable => reachability?.NetworkReachable ?? Scene.Screen.NetworkReachable;

    public void ManualStart(float toleranceSeconds)
    {
        animCurrent = 0;
        torrelanceSeconds = toleranceSeconds;
        ApplyAnimation();
    }

    /// <summary>Once a frame, with the unscaled frame duration.</summary>
    public void ManualUpdate(float dt)
    {
        animCurrent += (animGoal - animCurrent) * dt * 16;
        if (Visible)
            ApplyAnimation();
        checkTimer += dt;
        if (checkTimer < checkInterval)
            return;
        if (Reachable)
        {
            disconnection = 0;
            animGoal = 0;
        }
        else
        {
            disconnection += checkTimer;
        }
        checkTimer = 0;
    }

    /// <summary>Opens the notice when the device has been offline longer than the tolerance; reports whether it did.</summary>
    public bool TryShow()
    {
        if (Reachable)
            return false;
        Log.Info("CheckConnection : " + disconnection.ToString(CultureInfo.InvariantCulture) + " <> " + torrelanceSeconds.ToString(CultureInfo.InvariantCulture));
        if (!(disconnection > torrelanceSeconds))
            return false;
        Show();
        return true;
    }

    /// <summary>Opens the notice if due, then waits frame by frame while it is visible.</summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible)
            yield return null;
    }

    public void Show()
    {
        blackScreen?.Enabled = true;
        frameTransform?.GameObject.SetActive(true);
        animGoal = 1;
        text?.Text = TextFor(language ?? CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>The message for a language name ("ja", "zh-Hans", "en-GB" ...).</summary>
    public static string TextFor(string languageName)
    {
        var primary = languageName.Split('-', '_')[0].ToLowerInvariant();
        return primary switch
        {
            "ja" => JapaneseText,
            "zh" => ChineseText,
            _ => EnglishText,
        };
    }

    private void ApplyAnimation()
    {
        blackScreen?.Color = new Color(0, 0, 0, 0.5f * animCurrent);
        frameTransform?.LocalScale = new Vector3(0.75f * animCurrent, 0.75f * animCurrent, 1);
        icon?.Color = new Color(0.2f * (MathF.Sin(MathF.PI * (float)Clock.UnscaledTime) + 1), 0, 0, 1);
        if (animGoal == 0 && animCurrent < 1f / 512)
        {
            blackScreen?.Enabled = false;
            frameTransform?.GameObject.SetActive(false);
        }
    }
}
