using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Hosting;

namespace OreExpress.Benchmarks;

/// <summary>
/// One headless frame of the first level with the autopilot driving (goal: 0 bytes per frame), as shipped and
/// crowded as in stress-figures (20 creatures, 40 extra rocks, 10 props).
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Crowded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = StressFigures.HeadlessFirstLevel(Crowded);
        // Past the slide-in, up to speed, with every cache and pool warm.
        host.RunFor(20f);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
