using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;

namespace OreExpress.Benchmarks;

/// <summary>The start-up import of the shipped master data: split, check and import every table.</summary>
[MemoryDiagnoser]
public class MasterDataBenchmark
{
    [Benchmark]
    public int LoadShippedTables() => GameMasterData.Load(ResourceStore.Default).Upgrades.Count;
}
