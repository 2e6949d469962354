using BenchmarkDotNet.Attributes;
using OreExpress.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>One headless frame of the first level with the autopilot driving (goal: 0 bytes per frame).</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDuration: 1f / 60f);
        host.Scene.RethrowExceptions = false;
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        GameSetup.Build(host.Scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        // Past the slide-in, up to speed, with every cache and pool warm.
        host.RunFor(20f);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
