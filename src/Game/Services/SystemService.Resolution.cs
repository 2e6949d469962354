using System.Globalization;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Platform;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>
    /// Applies a density, sample count and cascade switch: picks the preset whose shadow map just exceeds the
    /// longer rendered side, sets its anti-aliasing, cascades and shadow distance, activates it and sets the
    /// render size. Returns the density actually applied (capped at the physical one, floored by minVmin).
    /// </summary>
    public float ApplyResolution(float dpi, int msaa, bool cascade)
    {
        var rs = resolutionSettings;
        float w = physicalWidth, h = physicalHeight;
        var diagonal = MathF.Sqrt(w * w + h * h);
        var s = diagonal / physicalDpi * dpi / diagonal;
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
        preset.ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : rs.GetShadowDistance(cascade);
        var width = RoundUp4((int)MathF.Ceiling(scale * w));
        var height = RoundUp4((int)MathF.Ceiling(scale * h));
        var inv = CultureInfo.InvariantCulture;
        Log.Info("SetReso: " + width.ToString(inv) + "x" + height.ToString(inv)
            + " physicalDpi=" + physicalDpi.ToString(inv) + " settingDpi=" + dpi.ToString(inv)
            + " " + w.ToString(inv) + "x" + h.ToString(inv) + " scale=" + scale.ToString(inv)
            + " shadow=" + preset.ShadowMapResolution.ToString(inv) + " msaa=" + msaa.ToString(inv)
            + " index=" + index.ToString(inv) + " cascadeS=" + (cascade ? "True" : "False"));
        // The window is the desktop's full screen: the render target is sized, the window is left as the player set it.
        Scene.Rendering.SetRenderSize(width, height);
        preset.RenderScale = 1f;
        Scene.Rendering.Activate(preset);
        return physicalDpi * scale;
    }

    /// <summary>Stores and applies a state that differs from the current one, then saves.</summary>
    public void TryApplyResolution(float newDpi, int newMsaa, bool newCascade, float fps)
    {
        var d = saveData;
        if (newDpi == d.urpDpi && newMsaa == d.msaa && newCascade == d.shadowCascadeEnabled)
            return;
        var (oldDpi, oldMsaa, oldCascade) = (d.urpDpi, d.msaa, d.shadowCascadeEnabled);
        d.urpDpi = ApplyResolution(newDpi, newMsaa, newCascade);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TryApplyResolution: fps={0} dpi: {1} -> {2} aa: {3} -> {4} shadow: {5} -> {6}",
            fps.ToString("F2", CultureInfo.InvariantCulture), oldDpi, d.urpDpi, oldMsaa, newMsaa, oldCascade, newCascade));
        d.msaa = newMsaa;
        d.shadowCascadeEnabled = newCascade;
        Save();
    }

    /// <summary>One governor decision from an average frame time: step down, stay or step up, drawn by score.</summary>
    public void TryChangeResolution(double avgFrameTime, bool downOnly)
    {
        if (FixedQuality != null)
            return;
        if (PlanResolutionChange(avgFrameTime, downOnly) is not { } plan)
            return;
        var r = Random.Value;
        var pick = r < plan.T1 ? plan.Down : r < plan.T2 ? plan.Current : plan.Up;
        TryApplyResolution(pick.Dpi, pick.Msaa, pick.Cascade, plan.Fps);
    }

    /// <summary>A quality state of the governor.</summary>
    public readonly record struct QualityState(float Dpi, int Msaa, bool Cascade);

    /// <summary>The three candidates of a decision and the cumulative probabilities of "down" and "down or stay".</summary>
    public readonly record struct ResolutionPlan(QualityState Down, QualityState Current, QualityState Up, float Fps, double T1, double T2);

    /// <summary>
    /// Everything of a decision but the draw: learns the slope, predicts each candidate's frame rate and scores
    /// it, and remembers this measurement for the next decision. None when the frame time is not positive.
    /// </summary>
    public ResolutionPlan? PlanResolutionChange(double avgFrameTime, bool downOnly)
    {
        if (!(avgFrameTime > 0))
            return null;
        var rs = resolutionSettings;
        var d = saveData;
        var maxFps = (float)RefreshRate();
        var cur = new QualityState(d.urpDpi, d.msaa, d.shadowCascadeEnabled);
        var (downDpi, downMsaa, downCascade) = (cur.Dpi, cur.Msaa, cur.Cascade);
        DownResolution(ref downDpi, ref downMsaa, ref downCascade);
        var (upDpi, upMsaa, upCascade) = (cur.Dpi, cur.Msaa, cur.Cascade);
        UpResolution(ref upDpi, ref upMsaa, ref upCascade);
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
        var prevScore = CalcDpiScore(d.prevUrpDpi, d.prevMsaa, d.prevShadowCascadeEnabled);
        // Only a move to a higher score since the last decision teaches the slope; otherwise it only decays.
        d.dFpsPerReso *= 1f - rs.fpsResoRatioUpdate;
        if (curScore - prevScore > 0)
            d.dFpsPerReso += rs.fpsResoRatioUpdate * (fps - d.prevFps) / (curScore - prevScore);
        var slope = MathF.Min(d.dFpsPerReso, 0f);
        // Floored at 0: an even power would turn a predicted negative frame rate into a large positive weight.
        var fpsDown = MathF.Max(0f, fps + slope * (Score(down) - curScore));
        var fpsUp = MathF.Max(0f, fps + slope * (Score(up) - curScore));
        double power = rs.resoScorePower;
        var wDown = Math.Pow(CalcResoScore(fpsDown, down.Dpi, down.Msaa, down.Cascade, maxFps), power);
        var wCur = Math.Pow(CalcResoScore(fps, cur.Dpi, cur.Msaa, cur.Cascade, maxFps), power);
        var wUp = downOnly ? 0 : Math.Pow(CalcResoScore(fpsUp, up.Dpi, up.Msaa, up.Cascade, maxFps), power);
        var total = wDown + wCur + wUp;
        var (t1, t2) = total > 0 ? (wDown / total, (wDown + wCur) / total) : downOnly ? (0.5, 1.0) : (1.0 / 3, 2.0 / 3);
        d.prevFps = fps;
        (d.prevUrpDpi, d.prevMsaa, d.prevShadowCascadeEnabled) = (cur.Dpi, cur.Msaa, cur.Cascade);
        return new ResolutionPlan(down, cur, up, fps, t1, t2);

        float Score(QualityState q) => CalcDpiScore(q.Dpi, q.Msaa, q.Cascade);
    }

    /// <summary>Raises density to the physical one first, then anti-aliasing, then cascades (when allowed).</summary>
    public void UpResolution(ref float dpi, ref int msaa, ref bool cascade)
    {
        if (dpi < physicalDpi)
            dpi = MathF.Min(dpi * 1.1f, physicalDpi);
        else if (msaa < 4)
            msaa *= 2;
        else if (!cascade && resolutionSettings.shadowCascadeEnabled)
            cascade = true;
    }

    /// <summary>Lowers in the reverse order: cascades, then anti-aliasing, then density (the render size has its own floor).</summary>
    public void DownResolution(ref float dpi, ref int msaa, ref bool cascade)
    {
        if (cascade)
            cascade = false;
        else if (msaa > 1)
            msaa /= 2;
        else
            dpi /= 1.1f;
    }

    public float CalcDpiScore(float dpi, int msaa, bool cascade) =>
        MathF.Pow(msaa, resolutionSettings.resoScoreMsaaPower) * dpi * (cascade ? resolutionSettings.resoScoreCascadeFactor : 1f);

    public float CalcResoScore(float fps, float dpi, int msaa, bool cascade, float maxFps) =>
        fps / maxFps * MathF.Pow(CalcDpiScore(dpi, msaa, cascade) / physicalDpi, resolutionSettings.resolutionPremium);

    public static int RoundUp4(int x) => (x + 3) & ~3;

    public void SetShadowDistanceOverride(float distance)
    {
        shadowDistanceOverride = distance;
        ApplyShadowDistance();
    }

    public void ClearShadowDistanceOverride()
    {
        shadowDistanceOverride = 0;
        ApplyShadowDistance();
    }

    /// <summary>
    /// The resolution step of the per-frame update: one down-only decision in the frame that takes the level
    /// time across the threshold, measured over the frames before it.
    /// </summary>
    private void MeasureFrame(float dt)
    {
        var threshold = resolutionSettings.resolutionUpdateTimeThreshold;
        if (levelTime < threshold && threshold <= levelTime + dt)
            TryChangeResolution(levelTime * 1000.0 / levelFrames, true);
        levelTime += dt;
        levelFrames += 1;
    }

    private void ApplyShadowDistance()
    {
        var preset = Scene.Rendering.Active;
        preset.ShadowDistance = shadowDistanceOverride > 0 ? shadowDistanceOverride : resolutionSettings.GetShadowDistance(saveData.shadowCascadeEnabled);
        Scene.Rendering.Activate(preset);
    }

    private (QualityPreset Preset, int Index) ChoosePreset(float longer)
    {
        var presets = resolutionSettings.urpAssets;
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
