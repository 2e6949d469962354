/*
 * Checks how SystemService turns a requested density into a render size and preset, and how it
 * weighs the next quality change. Service builds the component on a headless host and overwrites
 * the physical screen values, so the results do not depend on the machine. ApplyResolution is
 * judged by the state of the scene's rendering, PlanResolutionChange by the plan it returns.
 */
using OreExpress.Engine.Hosting;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

public sealed class ResolutionTests
{
    private static SystemService Service(int width, int height, float dpi, out HeadlessHost host)
    {
        host = new HeadlessHost(width: width, height: height);
        var rendering = host.Scene.Rendering;
        var service = host.Scene.CreateObject("s").AddComponent<SystemService>(s => s.resolutionSettings.urpAssets = [.. rendering.Presets]);
        service.physicalWidth = width;
        service.physicalHeight = height;
        service.physicalDpi = dpi;
        return service;
    }

    /// <summary>
    /// The scale is the requested density over the physical 400. 250 gives 0.625, so 675 x 1500,
    /// with sides brought to multiples of 4: 676 x 1500. 150 would make the short side 405, so it
    /// is raised to 480 and the density to 400 * 480 / 1080 = 177.78. 500 is held at 400. A longer
    /// side of 1500 takes the 2048 preset, 2400 the 4096 one.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 250f, 676, 1500, 250f, 2048)]
    [InlineData(1080, 2400, 150f, 480, 1068, 177.78f, 2048)]
    [InlineData(1080, 2400, 500f, 1080, 2400, 400f, 4096)]
    [InlineData(2400, 1080, 150f, 1068, 480, 177.78f, 2048)]
    public void Apply_sizes_the_render_target_and_picks_the_preset_above_the_longer_side(int w, int h, float dpi, int rw, int rh, float applied, int shadow)
    {
        var service = Service(w, h, 400f, out var host);

        // The 2 is the anti-aliasing level, and true asks for shadow cascades, which gives two of
        // them.
        var result = service.ApplyResolution(dpi, 2, true);

        Assert.Equal((rw, rh), (host.Scene.Rendering.RenderWidth, host.Scene.Rendering.RenderHeight));
        Assert.Equal(applied, result, 0.01f);
        var active = host.Scene.Rendering.Active;
        Assert.Equal(shadow, active.ShadowMapResolution);
        Assert.Equal((2, 2, 256f), (active.AntiAliasing, active.ShadowCascades, active.ShadowDistance));
    }

    [Fact]
    public void Without_presets_apply_fails_with_the_longer_side()
    {
        var service = Service(1080, 2400, 400f, out _);
        service.resolutionSettings.urpAssets = [];
        var e = Assert.Throws<InvalidOperationException>(() => service.ApplyResolution(250f, 1, false));
        // The number in the message is the scaled longer side, 2400 * 250 / 400 = 1500.
        Assert.Equal("解像度がありえない: 1500", e.Message);
    }

    [Theory]
    [InlineData(false, 0.037, 0.172)]
    [InlineData(true, 0.179, 0.821)]
    public void With_no_learned_slope_the_candidates_are_weighted_by_quality(bool downOnly, double pDown, double pStay)
    {
        var service = Service(1080, 2400, 400f, out _);
        service.saveData = new SaveData(250f, false);

        // The argument is a frame time in milliseconds, here that of 60 fps.
        var plan = service.PlanResolutionChange(1000.0 / 60, downOnly)!.Value;

        Assert.Equal(pDown, plan.T1, 0.001);
        // T1 and T2 are running totals: below T1 is down, from T1 to T2 is stay, the rest is up.
        // In the first row up gets 1 - 0.209 = 0.791; with downOnly the two shares add up to 1.
        Assert.Equal(pStay, plan.T2 - plan.T1, 0.001);
        Assert.Equal(new ResolutionGovernor.QualityState(275f, 1, false), plan.Up);
        // One step is a factor of 1.1 in density: 250 goes up to 275 or down to about 227.3.
        Assert.Equal(250f / 1.1f, plan.Down.Dpi, 0.001f);
    }

    [Fact]
    public void A_candidate_predicted_below_zero_frame_rate_gets_no_weight()
    {
        var service = Service(1080, 2400, 400f, out _);
        service.saveData = new SaveData(250f, false) { dFpsPerReso = -10f };

        var plan = service.PlanResolutionChange(1000.0 / 60, false)!.Value;

        // The learned slope decays to −5 fps per score unit; one step up adds 25 units: 60 − 125 is below zero.
        Assert.Equal(1.0, plan.T2, 9);
        // With a negative slope a lower density is predicted to gain frames, so down outweighs
        // stay.
        Assert.True(plan.T1 > 0.5);
    }
}
