using BenchmarkDotNet.Attributes;
using OreExpress.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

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
        host = new HeadlessHost(frameDuration: 1f / 60f);
        host.Scene.RethrowExceptions = false;
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Build(host.Scene, master, new ServiceSettings(), new GameOptions { Autoplay = true });
        if (Crowded)
        {
            host.RunFor(4f);
            var crowd = new StressFigures.Crowd(host.Scene, setup.Manager.CurrentLevel!, new GameRandom(5));
            crowd.Spawn(StressFigures.Creatures, [CreatureTemplates.Piglet, CreatureTemplates.Frog, CreatureTemplates.Bear]);
            crowd.Spawn(StressFigures.Rocks, [.. master.Ore.GetAll().Select(o => o.PrefabName).Where(n => !string.IsNullOrEmpty(n)).Distinct()]);
            crowd.Spawn(StressFigures.Props, StressFigures.StressProps);
        }
        // Past the slide-in, up to speed, with every cache and pool warm.
        host.RunFor(20f);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
