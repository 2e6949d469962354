/*
 * Checks the save record's JSON form, its recovery from damaged text, and the install time the
 * service derives from its directories. SaveDataJson.Read reports in two ways: the problems list
 * names what was lost, and readable says whether anything could be used at all. ReadClean wraps it
 * for text that must read without a single problem. The damage tests call Read directly and check
 * which members survive.
 */
using System.Text.Json;
using OreExpress.Engine.Hosting;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

public sealed class SaveDataTests
{
    [Fact]
    public void Every_field_reads_back_unchanged()
    {
        // Values that are easily lost in text: 1/3 and 0.1f have no exact decimal form,
        // float.Epsilon is the smallest positive float, and the strings include quotes, Japanese
        // and an empty entry.
        var d = new SaveData
        {
            totalPlayTime = 1.0 / 3, vibrationEnabled = false, soundEnabled = false, testGroupAssigned = true, reviewRequested = true,
            testGroupValues = ["Example_on", "", "日本語_\"x\""], urpDpi = 0.1f, msaa = 4, shadowCascadeEnabled = true,
            firstOpenTime = "12/23/2026 00:00:00", userData = "{\"coins\":3}", prevFps = 59.94f, prevUrpDpi = float.Epsilon,
            prevMsaa = 2, prevShadowCascadeEnabled = true, dFpsPerReso = -1e-30f,
        };

        var json = SaveDataJson.Write(d);
        var back = ReadClean(json);

        // Comparing the two texts covers all the members at once, but not one that the writer
        // leaves out. The count of 16 guards that: it matches the members set above, so a new
        // saved member has to be added in both places.
        Assert.Equal(json, SaveDataJson.Write(back));
        Assert.Equal(16, JsonDocument.Parse(json).RootElement.EnumerateObject().Count());
        Assert.Equal(d.totalPlayTime, back.totalPlayTime);
        Assert.Equal(d.prevUrpDpi, back.prevUrpDpi);
        Assert.Equal(d.testGroupValues, back.testGroupValues);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_verification_fills_msaa_and_density()
    {
        var d = ReadClean("{\"urpDpi\":0,\"testGroupAssigned\":true,\"future\":[1]}");
        // A density of 0 counts as not set and takes the given 250, and the absent msaa becomes 1.
        // The unknown member "future" is skipped without being reported as a problem.
        d.Verify(250f);
        Assert.Equal((1, 250f, true, true), (d.msaa, d.urpDpi, d.vibrationEnabled, d.testGroupAssigned));
        Assert.Empty(d.testGroupValues);
    }

    // A damaged record gives up only what is damaged: the members that read keep their values.
    [Theory]
    [InlineData("{\"totalPlayTime\":12.5,\"msaa\":\"four\",\"testGroupValues\":[\"A_on\"],\"firstOpenTime\":\"then\"}", "msaa")]
    [InlineData("{\"totalPlayTime\":12.5,\"msaa\":4,\"testGroupValues\":[\"A_on\"],\"firstOpenTime\":\"then\",\"urpDpi\":NaN}", "urpDpi")]
    [InlineData("{\"totalPlayTime\":12.5,\"urpDpi\":-Infinity,\"msaa\":4,\"testGroupValues\":[\"A_on\"],\"firstOpenTime\":\"then\"}", "urpDpi")]
    [InlineData("{\"totalPlayTime\":12.5,\"msaa\":4,\"testGroupValues\":[\"A_on\"],\"firstOpenTime\":\"then\",\"userData\":\"{\\\"coi", "damaged at")]
    [InlineData("{\"totalPlayTime\":12.5,\"msaa\":4,\"testGroupAssigned\":null,\"testGroupValues\":[\"A_on\"],\"firstOpenTime\":\"then\",\"prevMsaa\":3}", "prevMsaa")]
    public void A_damaged_record_keeps_every_member_that_reads(string text, string named)
    {
        var problems = new List<string>();
        var d = SaveDataJson.Read(text, problems, out var readable);
        Assert.True(readable);
        // A bad value is reported under its member's name. Text that breaks off is reported by
        // where the damage lies.
        Assert.Contains(problems, p => p.Contains(named, StringComparison.Ordinal));
        Assert.Equal(12.5, d.totalPlayTime);
        Assert.Equal(["A_on"], d.testGroupValues);
        Assert.True(d.testGroupAssigned); // drawn groups whose flag was lost are not drawn again
        Assert.Equal("then", d.firstOpenTime);
        // Zero in every row: the density is either absent or not a finite number, and neither may
        // get through.
        Assert.Equal(0f, d.urpDpi);
        // The row with "four" falls back to 1; the others keep their 4.
        Assert.Equal(text.Contains("\"msaa\":4", StringComparison.Ordinal) ? 4 : 1, d.msaa);
    }

    // Every slot the A/B registry allows (indices up to 99) reads back, however many there are.
    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(100)]
    public void A_record_of_any_number_of_ab_slots_reads_back_whole(int slots)
    {
        var d = new SaveData { testGroupAssigned = true, firstOpenTime = "then", reviewRequested = true };
        // Every third slot is empty, to show that an empty slot keeps its place and does not shift
        // those after it.
        for (var i = 0; i < slots; i++)
            d.testGroupValues.Add(i % 3 == 1 ? "" : "Test" + i + "_" + (i % 2 == 0 ? "on" : "off"));

        var back = ReadClean(SaveDataJson.Write(d));

        Assert.Equal(d.testGroupValues, back.testGroupValues);
        Assert.True(back.testGroupAssigned);
        Assert.Equal(("then", true), (back.firstOpenTime, back.reviewRequested));
    }

    [Fact]
    public void A_kept_writer_carries_nothing_of_its_last_record()
    {
        // A long record (a hundred slots, a large user text) and then short ones: each text is the record's own.
        var writer = new SaveDataJson.Writer();
        var big = new SaveData { userData = new string('x', 5000), firstOpenTime = "long ago", totalPlayTime = 1e9 };
        for (var i = 0; i < 100; i++)
            big.testGroupValues.Add("Test" + i + "_on");
        var small = new SaveData { totalPlayTime = 5 };
        var odd = new SaveData { testGroupValues = ["\\ \"q\" 日本語", ""] };

        // Short records follow long ones and the other way round, so text left over from an
        // earlier record would differ from what the static Write gives.
        foreach (var d in new[] { big, small, odd, small, big, small })
        {
            var text = writer.Write(d);
            Assert.Equal(SaveDataJson.Write(d), text);
            var back = ReadClean(text);
            // A null userData is written so that it reads back as an empty string.
            Assert.Equal((d.totalPlayTime, d.userData ?? ""), (back.totalPlayTime, back.userData));
            Assert.Equal(d.testGroupValues, back.testGroupValues);
        }
    }

    [Fact]
    public void A_list_that_lost_its_closing_bracket_costs_only_itself()
    {
        var items = string.Join(",", Enumerable.Range(0, 80).Select(i => "\"T" + i + "_on\""));
        // With the bracket missing, "firstOpenTime" looks like one more list item until its colon.
        // The reader has to recover there without losing that member or the ones after it.
        var text = "{\"totalPlayTime\":12.5,\"testGroupValues\":[" + items + ",\"firstOpenTime\":\"then\",\"msaa\":4}";
        var problems = new List<string>();
        var d = SaveDataJson.Read(text, problems, out var readable);
        Assert.True(readable);
        Assert.Equal((12.5, "then", 4), (d.totalPlayTime, d.firstOpenTime, d.msaa));
        // The list is dropped whole, not kept up to the point of damage.
        Assert.Empty(d.testGroupValues);
        Assert.NotEmpty(problems);
    }

    /// <summary>
    /// An array, an object without one readable member, and a bare string: none of them yields a
    /// member to keep.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{not json")]
    [InlineData("\"text\"")]
    public void A_record_of_which_nothing_reads_is_not_readable(string text)
    {
        var problems = new List<string>();
        SaveDataJson.Read(text, problems, out var readable);
        Assert.False(readable);
        Assert.NotEmpty(problems);
    }

    private static SaveData ReadClean(string text)
    {
        var problems = new List<string>();
        var d = SaveDataJson.Read(text, problems, out var readable);
        Assert.True(readable);
        Assert.Empty(problems);
        return d;
    }

    [Fact]
    public void Install_time_is_the_earliest_directory_time_in_whole_seconds_or_the_largest_value()
    {
        // The data folder sits directly in the temp folder, whose age says nothing about the install.
        var root = ServicesRig.NewDataDir();
        var data = Directory.CreateDirectory(ServicesRig.NewDataDir()).FullName;
        try
        {
            var assets = Directory.CreateDirectory(Path.Combine(root, "install", "assets")).FullName;
            var service = new HeadlessHost().Scene.CreateObject("s").AddComponent<SystemService>(s => (s.dataPath, s.streamingAssetsPath) = (data, assets));

            var install = service.GetInstallTimestamp();

            // The candidates are the data directory, the assets directory and the parent of the
            // assets directory; the earliest one wins.
            var times = new[] { Path.GetDirectoryName(assets)!, data, assets }.Select(service.GetDirectoryCreateTimestamp).ToList();
            Assert.Equal(times.Min(), install);
            // Timestamps are in microseconds, so whole seconds divide by 1,000,000. A tick is 100
            // ns, hence the factor of 10 in the next check.
            Assert.Equal(0, install % 1_000_000);
            Assert.InRange(DateTime.UnixEpoch.AddTicks(install * 10), DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow);
            Assert.Equal(0, service.GetDirectoryCreateTimestamp(Path.Combine(root, "missing")));
            service.dataPath = service.streamingAssetsPath = Path.Combine(root, "missing", "x");
            // A missing directory gives 0, which must not win as the earliest time. With all three
            // missing there is no candidate left, and the result is the largest value.
            Assert.Equal(long.MaxValue, service.GetInstallTimestamp());
        }
        finally
        {
            ServicesRig.DeleteDir(root);
            ServicesRig.DeleteDir(data);
        }
    }
}
