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

    [Theory]
    [InlineData(24L << 30, 400L << 20, 21L << 30, false)] // 21 GB free beside a 400 MB game: plenty
    [InlineData(24L << 30, 400L << 20, 700L << 20, true)] // 700 MB free: less than the game twice over
    [InlineData(24L << 30, 3L << 30, 5L << 30, false)] // a 3 GB game with 5 GB free
    [InlineData(24L << 30, 3L << 30, 2L << 30, true)] // ... and with 2 GB
    [InlineData(2L << 30, 400L << 20, 300L << 20, false)] // a small machine: not low before nine tenths are used
    [InlineData(2L << 30, 400L << 20, 150L << 20, true)]
    [InlineData(16L << 30, 50L << 20, 200L << 20, true)] // a small game still wants a quarter of a gigabyte free
    public void Memory_counts_as_low_only_when_what_is_free_would_not_hold_the_game_twice_over(long total, long game, long free, bool low)
    {
        var threshold = MemoryWatch.HighLoadFor(total, game);
        Assert.Equal(low, total - free >= threshold);
        Assert.True(threshold >= total / 10 * 9, "never sooner than the runtime's own high-load share");
    }
}
