using System.Globalization;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Platform;

namespace Tavrio.HyperCasual;

/// <summary>
/// The automatic resolution and quality governor: sizes the render target for a density, anti-aliasing and
/// cascade switch on a screen of known physical size, and plans each change from a measured frame time, scoring
/// the states one step down, the current one and one step up. What it learns lives in the save record it is
/// handed; it needs no scene, only the render settings it applies to.
/// </summary>
public sealed class ResolutionGovernor
{
    /// <summary>A quality state of the governor.</summary>
    public readonly record struct QualityState(float Dpi, int Msaa, bool Cascade);

    /// <summary>The three candidates of a decision and the cumulative probabilities of "down" and "down or stay".</summary>
    public readonly record struct ResolutionPlan(QualityState Down, QualityState Current, QualityState Up, float Fps, double T1, double T2);

    public ResolutionSettings Settings { get; set; } = new();

    public int PhysicalWidth { get; set; }

    public int PhysicalHeight { get; set; }

    public float PhysicalDpi { get; set; }

    /// <summary>A developer's shadow distance, in place of the settings' own; none when 0.</summary>
    public float ShadowDistanceOverride { get; set; }

    /// <summary>
    /// Applies a density, sample count and cascade switch: picks the preset whose shadow map just exceeds the
    /// longer rendered side, sets its anti-aliasing, cascades and shadow distance, activates it and sets the
    /// render size. Returns the density actually applied (capped at the physical one, floored by minVmin).
    /// </summary>
    public float Apply(RenderSettings rendering, float dpi, int msaa, bool cascade)
    {
        var rs = Settings;
        float w = PhysicalWidth, h = PhysicalHeight;
        var diagonal = MathF.Sqrt(w * w + h * h);
        var s = diagonal / PhysicalDpi * dpi / diagonal;
        var rw = s * w;
        var rh = s * h;
        if (MathF.Min(rw, rh) < rs.minVmin)
        {
            // The shorter side sets the floor; with a square screen the height is taken.
            s = rs.minVmin / (rw < rh ? w : h);
            rw = s * w;
            rh = s * h;
        }
        var longer = MathF.Max(rw, rh);
        var scale = MathF.Min(s, 1f);
        var (preset, index) = ChoosePreset(longer);
        if (msaa is not (1 or 2 or 4))
            msaa = 1;
        preset.AntiAliasing = msaa;
        preset.ShadowCascades = cascade ? 2 : 1;
        preset.ShadowDistance = ShadowDistanceOverride > 0 ? ShadowDistanceOverride : rs.GetShadowDistance(cascade);
        var width = RoundUp4((int)MathF.Ceiling(scale * w));
        var height = RoundUp4((int)MathF.Ceiling(scale * h));
        var inv = CultureInfo.InvariantCulture;
        Log.Info("SetReso: " + width.ToString(inv) + "x" + height.ToString(inv)
            + " physicalDpi=" + PhysicalDpi.ToString(inv) + " settingDpi=" + dpi.ToString(inv)
            + " " + w.ToString(inv) + "x" + h.ToString(inv) + " scale=" + scale.ToString(inv)
            + " shadow=" + preset.ShadowMapResolution.ToString(inv) + " msaa=" + msaa.ToString(inv)
            + " index=" + index.ToString(inv) + " cascadeS=" + (cascade ? "True" : "False"));
        // The window is the desktop's full screen: the render target is sized, the window is left as the player set it.
        rendering.SetRenderSize(width, height);
        preset.RenderScale = 1f;
        rendering.Activate(preset);
        return PhysicalDpi * scale;
    }

    /// <summary>Sets the active preset's shadow distance: the override, or the settings' for the cascade switch.</summary>
    public void ApplyShadowDistance(RenderSettings rendering, bool cascade)
    {
        var preset = rendering.Active;
        preset.ShadowDistance = ShadowDistanceOverride > 0 ? ShadowDistanceOverride : Settings.GetShadowDistance(cascade);
        rendering.Activate(preset);
    }

    /// <summary>
    /// Everything of a decision but the draw: learns the slope, predicts each candidate's frame rate and scores
    /// it, and remembers this measurement in <paramref name="record"/> for the next decision. None when the frame
    /// time is not positive. <paramref name="maxFps"/> is the display's refresh rate.
    /// </summary>
    public ResolutionPlan? Plan(SaveData record, double avgFrameTime, bool downOnly, float maxFps)
    {
        if (!(avgFrameTime > 0))
            return null;
        var rs = Settings;
        var d = record;
        var cur = new QualityState(d.urpDpi, d.msaa, d.shadowCascadeEnabled);
        var (downDpi, downMsaa, downCascade) = (cur.Dpi, cur.Msaa, cur.Cascade);
        Down(ref downDpi, ref downMsaa, ref downCascade);
        var (upDpi, upMsaa, upCascade) = (cur.Dpi, cur.Msaa, cur.Cascade);
        Up(ref upDpi, ref upMsaa, ref upCascade);
        var down = new QualityState(downDpi, downMsaa, downCascade);
        var up = new QualityState(upDpi, upMsaa, upCascade);
        if (up == cur)
            downOnly = true;
        if (d.prevFps <= 0)
            d.prevFps = maxFps;
        if (d.prevUrpDpi <= 0)
            d.prevUrpDpi = cur.Dpi;
        var fps = (float)(1000.0 / avgFrameTime);
        var curScore = Score(cur);
        var prevScore = DpiScore(d.prevUrpDpi, d.prevMsaa, d.prevShadowCascadeEnabled);
        // Only a move to a higher score since the last decision teaches the slope; otherwise it only decays.
        d.dFpsPerReso *= 1f - rs.fpsResoRatioUpdate;
        if (curScore - prevScore > 0)
            d.dFpsPerReso += rs.fpsResoRatioUpdate * (fps - d.prevFps) / (curScore - prevScore);
        var slope = MathF.Min(d.dFpsPerReso, 0f);
        // Floored at 0: an even power would turn a predicted negative frame rate into a large positive weight.
        var fpsDown = MathF.Max(0f, fps + slope * (Score(down) - curScore));
        var fpsUp = MathF.Max(0f, fps + slope * (Score(up) - curScore));
        double power = rs.resoScorePower;
        var wDown = Math.Pow(ResoScore(fpsDown, down.Dpi, down.Msaa, down.Cascade, maxFps), power);
        var wCur = Math.Pow(ResoScore(fps, cur.Dpi, cur.Msaa, cur.Cascade, maxFps), power);
        var wUp = downOnly ? 0 : Math.Pow(ResoScore(fpsUp, up.Dpi, up.Msaa, up.Cascade, maxFps), power);
        var total = wDown + wCur + wUp;
        var (t1, t2) = total > 0 ? (wDown / total, (wDown + wCur) / total) : downOnly ? (0.5, 1.0) : (1.0 / 3, 2.0 / 3);
        d.prevFps = fps;
        (d.prevUrpDpi, d.prevMsaa, d.prevShadowCascadeEnabled) = (cur.Dpi, cur.Msaa, cur.Cascade);
        return new ResolutionPlan(down, cur, up, fps, t1, t2);

        float Score(QualityState q) => DpiScore(q.Dpi, q.Msaa, q.Cascade);
    }

    /// <summary>The candidate a draw <paramref name="r"/> in [0, 1) picks from a plan.</summary>
    public static QualityState Pick(ResolutionPlan plan, float r) => r < plan.T1 ? plan.Down : r < plan.T2 ? plan.Current : plan.Up;

    /// <summary>Raises density to the physical one first, then anti-aliasing, then cascades (when allowed).</summary>
    public void Up(ref float dpi, ref int msaa, ref bool cascade)
    {
        if (dpi < PhysicalDpi)
            dpi = MathF.Min(dpi * 1.1f, PhysicalDpi);
        else if (msaa < 4)
            msaa *= 2;
        else if (!cascade && Settings.shadowCascadeEnabled)
            cascade = true;
    }

    /// <summary>Lowers in the reverse order: cascades, then anti-aliasing, then density (the render size has its own floor).</summary>
    public static void Down(ref float dpi, ref int msaa, ref bool cascade)
    {
        if (cascade)
            cascade = false;
        else if (msaa > 1)
            msaa /= 2;
        else
            dpi /= 1.1f;
    }

    public float DpiScore(float dpi, int msaa, bool cascade) =>
        MathF.Pow(msaa, Settings.resoScoreMsaaPower) * dpi * (cascade ? Settings.resoScoreCascadeFactor : 1f);

    public float ResoScore(float fps, float dpi, int msaa, bool cascade, float maxFps) =>
        fps / maxFps * MathF.Pow(DpiScore(dpi, msaa, cascade) / PhysicalDpi, Settings.resolutionPremium);

    public static int RoundUp4(int x) => (x + 3) & ~3;

    private (QualityPreset Preset, int Index) ChoosePreset(float longer)
    {
        var presets = Settings.urpAssets;
        if (presets == null || presets.Length == 0)
            throw new InvalidOperationException("解像度がありえない: " + longer.ToString(CultureInfo.InvariantCulture));
        var best = -1;
        var largest = 0;
        for (var i = 0; i < presets.Length; i++)
        {
            var res = presets[i].ShadowMapResolution;
            if (res > longer && (best < 0 || res < presets[best].ShadowMapResolution))
                best = i;
            if (res > presets[largest].ShadowMapResolution)
                largest = i;
        }
        return best >= 0 ? (presets[best], best) : (presets[largest], -1);
    }
}
