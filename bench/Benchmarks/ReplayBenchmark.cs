using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.Replays;

namespace OreExpress.Benchmarks;

/// <summary>
/// What recording costs on the frame loop (goal: 0 bytes per frame): one frame's record with the mouse moving and a
/// key changing now and then (checkpoints apart), and one checkpoint's state hash of the first level's whole scene.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmark
{
    private HeadlessHost host = null!;
    private ReplayRecorder recorder = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = StressFigures.HeadlessFirstLevel(crowded: false);
        recorder = new ReplayRecorder(Stream.Null, new ReplayHeader { PhysicsStep = 0.02f, Width = 1280, Height = 720, CheckpointInterval = int.MaxValue });
    }

    [GlobalCleanup]
    public void Cleanup() => recorder.Dispose();

    [Benchmark]
    public void RecordFrame()
    {
        frame++;
        host.Input.MousePosition = new Vector2(frame % 1280, 300);
        host.Input.SetKey(Key.W, frame % 30 < 15);
        double dt = 1.0 / 60.0;
        recorder.BeforeTick(host.Scene, ref dt);
        recorder.AfterTick(host.Scene);
    }

    [Benchmark]
    public ulong CheckpointHash() => SceneStateHash.Compute(host.Scene);
}
