/*
 * Times a whole headless frame in a crowded scene, to show the loop's own overhead. Setup adds
 * idle components, a hundred spinners that move every frame and endless tweens, then runs ten
 * frames so that first-time work is over before Frame is measured.
 */
using BenchmarkDotNet.Attributes;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Tweening;

namespace OreExpress.Benchmarks;

/// <summary>One frame of the loop with 10,000 idle components and 1,000 running tweens (goal: 0 bytes per frame).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost host = null!;

    private sealed class Idle : Component;

    private sealed class Spinner : Component
    {
        protected override void OnFrame(float dt) => Transform.LocalPosition += new System.Numerics.Vector3(dt, 0, 0);
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDuration: 1f / 60f);
        var scene = host.Scene;
        for (var i = 0; i < 10_000; i++)
            scene.CreateObject($"idle{i}").AddComponent<Idle>();
        for (var i = 0; i < 100; i++)
            scene.CreateObject($"spin{i}").AddComponent<Spinner>();
        for (var i = 0; i < 1_000; i++)
        {
            var go = scene.CreateObject($"tweened{i}");
            // Durations run from 1.0 to 1.6 s, so the tweens do not all turn round in the same
            // frame.
            go.Transform.TweenLocalPosition(new System.Numerics.Vector3(0, 1, 0), 1f + i % 7 * 0.1f).WithLoops(-1, LoopType.Yoyo);
        }
        host.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
