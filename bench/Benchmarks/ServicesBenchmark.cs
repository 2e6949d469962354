using BenchmarkDotNet.Attributes;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// The app services' share of a frame once started (goal: 0 bytes per frame), and one governor decision
/// (a handful of power functions; it happens at most twice per level).
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmark
{
    private HeadlessHost host = null!;
    private SystemService service = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "ore-services-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(width: 1080, height: 2400);
        host.Screen.Dpi = 400;
        service = ServicesSetup.Compose(host.Scene, new ServiceSettings(dir));
        service.ManualStart([], null);
        host.RunFrames(30);
        // Keep the level clock below the governor's threshold so the frame measured is the steady one.
        service.resolutionSettings.resolutionUpdateTimeThreshold = float.MaxValue;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public ResolutionGovernor.ResolutionPlan? Decision() => service.PlanResolutionChange(16.7, false);
}
