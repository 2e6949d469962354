using System.Globalization;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    private readonly ResolutionGovernor governor = new();

    /// <summary>The governor's tunable values, set in the editor.</summary>
    public ResolutionSettings resolutionSettings
    {
        get => governor.Settings;
        set => governor.Settings = value;
    }

    public int physicalWidth
    {
        get => governor.PhysicalWidth;
        set => governor.PhysicalWidth = value;
    }

    public int physicalHeight
    {
        get => governor.PhysicalHeight;
        set => governor.PhysicalHeight = value;
    }

    public float physicalDpi
    {
        get => governor.PhysicalDpi;
        set => governor.PhysicalDpi = value;
    }

    public float shadowDistanceOverride
    {
        get => governor.ShadowDistanceOverride;
        set => governor.ShadowDistanceOverride = value;
    }

    /// <summary>The resolution and quality governor behind the methods below.</summary>
    public ResolutionGovernor Governor => governor;

    /// <summary>Applies a density, sample count and cascade switch; returns the density actually applied.</summary>
    public float ApplyResolution(float dpi, int msaa, bool cascade) => governor.Apply(Scene.Rendering, dpi, msaa, cascade);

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
        var pick = ResolutionGovernor.Pick(plan, Random.Value);
        TryApplyResolution(pick.Dpi, pick.Msaa, pick.Cascade, plan.Fps);
    }

    /// <summary>Everything of a decision but the draw (see <see cref="ResolutionGovernor.Plan"/>).</summary>
    public ResolutionGovernor.ResolutionPlan? PlanResolutionChange(double avgFrameTime, bool downOnly) =>
        governor.Plan(saveData, avgFrameTime, downOnly, (float)RefreshRate());

    public void UpResolution(ref float dpi, ref int msaa, ref bool cascade) => governor.Up(ref dpi, ref msaa, ref cascade);

    public void DownResolution(ref float dpi, ref int msaa, ref bool cascade) => ResolutionGovernor.Down(ref dpi, ref msaa, ref cascade);

    public float CalcDpiScore(float dpi, int msaa, bool cascade) => governor.DpiScore(dpi, msaa, cascade);

    public float CalcResoScore(float fps, float dpi, int msaa, bool cascade, float maxFps) => governor.ResoScore(fps, dpi, msaa, cascade, maxFps);

    public static int RoundUp4(int x) => ResolutionGovernor.RoundUp4(x);

    public void SetShadowDistanceOverride(float distance)
    {
        shadowDistanceOverride = distance;
        governor.ApplyShadowDistance(Scene.Rendering, saveData.shadowCascadeEnabled);
    }

    public void ClearShadowDistanceOverride()
    {
        shadowDistanceOverride = 0;
        governor.ApplyShadowDistance(Scene.Rendering, saveData.shadowCascadeEnabled);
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
}
