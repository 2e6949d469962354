/*
 * Times two utilities in batches of 1,024: pushing and popping a priority queue, and summing
 * normally distributed random draws. Setup fills the input array once from a fixed seed, and both
 * benchmarks return a result so the work can't be optimised away.
 */
using BenchmarkDotNet.Attributes;
using OreExpress.Util;

namespace OreExpress.Benchmarks;

/// <summary>Filling and draining a 1,024-element priority queue (goal: 0 bytes, O(log n) per operation).</summary>
[MemoryDiagnoser]
public class UtilBenchmark
{
    private const int Size = 1024;
    private readonly PriorityQueue<int> queue = new(Size);
    private readonly int[] values = new int[Size];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Rand64(7);
        for (var i = 0; i < Size; i++)
            values[i] = (int)random.Range(0, 1_000_000);
    }

    [Benchmark]
    public int PushPopAll()
    {
        foreach (var v in values)
            queue.Push(v);
        var last = 0;
        // Emptying the queue matters beyond the timing: it is shared by all calls, and leftovers
        // would make each call start larger.
        while (queue.Count() > 0)
            last = queue.Pop();
        return last;
    }

    [Benchmark]
    public double NormalDraws()
    {
        // Created anew per call, so each one sums the same draws.
        var random = new Rand64(11);
        var normal = new NormalDistribution(0, 1);
        var sum = 0.0;
        for (var i = 0; i < Size; i++)
            sum += normal.Sample(random);
        return sum;
    }
}
