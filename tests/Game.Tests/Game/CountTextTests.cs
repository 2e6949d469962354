using System.Globalization;

namespace OreExpress.Game.Tests.Game;

public sealed class CountTextTests
{
    // Prepared at a load, a count-up through the range makes no text; the range is cut to the cache at both ends,
    // and values outside the cache are still formatted right.
    [Theory]
    [InlineData(40_000, 200, 40_000, 40_200)]
    [InlineData(-50, 100, 0, 50)]
    [InlineData(65_500, 100, 65_500, 65_536)]
    public void Prepared_texts_are_found_made_by_a_count_up(int from, int count, int firstKept, int end)
    {
        CountText.Prepare(from, count);
        // Each pass counts up through its own third, not seen before: tiered compilation may allocate in any one
        // pass, so one clean pass is the proof; texts made by the count-up would show in every pass.
        var third = (end - firstKept) / 3;
        var fewest = long.MaxValue;
        for (var pass = 0; pass < 3 && fewest > 0; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var value = firstKept + pass * third; value < firstKept + (pass + 1) * third; value++)
                CountText.Format(value);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        for (var value = firstKept; value < end; value++)
            Assert.Equal(value.ToString(CultureInfo.CurrentCulture), CountText.Format(value));
        Assert.Equal("70000", CountText.Format(70_000));
        Assert.Equal("-3", CountText.Format(-3));
    }
    [Fact]
    public void Prepared_speed_texts_are_found_made_by_a_run_up_to_top_speed()
    {
        SpeedReadout.Prepare(64f);
        var fewest = long.MaxValue;
        for (var pass = 0; pass < 3 && fewest > 0; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var tenths = pass * 213; tenths < (pass + 1) * 213; tenths++)
                SpeedReadout.Format(tenths / 10f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Equal((64.0).ToString("F1", CultureInfo.CurrentCulture) + SpeedReadout.Suffix, SpeedReadout.Format(64f));
        Assert.Equal((12.3).ToString("F1", CultureInfo.CurrentCulture) + SpeedReadout.Suffix, SpeedReadout.Format(12.3f));
    }
}
