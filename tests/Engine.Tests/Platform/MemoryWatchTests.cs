/*
 * Feeds MemoryWatch a scripted series of loads and counts its events.
 */
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Platform;

namespace OreExpress.Engine.Tests.Platform;

public sealed class MemoryWatchTests
{
    [Fact]
    public void Low_memory_is_raised_once_each_time_the_load_rises_to_the_threshold()
    {
        // Against the threshold of 90, 95 raises, 99 is still high, 50 rearms and 90 raises again.
        long[] loads = [10, 95, 99, 50, 90, 0];
        var next = 0;
        var host = new HeadlessHost(frameDuration: 0.25f);
        var watch = host.Scene.AddSystem(new MemoryWatch(host.Clock, () => (loads[Math.Min(next++, loads.Length - 1)], 90)) { CheckInterval = 1f });
        var raised = 0;
        watch.LowMemory += () => raised++;

        host.Clock.ClockRate = 0.1f; // real time counts, not game time
        // Four frames of 0.25 s make one check interval per load.
        host.RunFrames(4 * loads.Length);

        Assert.Equal(2, raised);
        Assert.Equal(loads.Length, next);
    }
}
