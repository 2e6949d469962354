/*
 * Starts the app services on a headless host and checks what a launch makes of the stored record:
 * none, unreadable, damaged, very long, or reset. A test puts text into the store, calls
 * ManualStart, which loads the record and draws the A/B groups if needed, then runs frames until
 * analytics has settled before it reads events. The callback given to ManualStart counts group
 * assignments, so 1 means a first launch and 0 a returning one. Rigs opened on the same folder act
 * as successive launches.
 */
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>
/// These tests read logs and analytics output that other threads write to, so they belong to the
/// collection that does not run in parallel.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// The index is the number in the user property name, as in test_group_0, and a drawn value is
    /// stored as name and choice, such as "Speed_fast". The bool entry draws "on" or "off".
    /// </summary>
    private static readonly SystemService.AbTestEntry[] entries =
    [
        SystemService.AbTestEntry.CreateBool(0, "Example"),
        new(1, "Speed", ["slow", "fast", "faster"]),
    ];

    /// <summary>
    /// xUnit builds a new instance per test, so tests do not see one another's folder, while two
    /// rigs within one test share it.
    /// </summary>
    private readonly string dir = ServicesRig.NewDataDir();

    [Fact]
    public void First_launch_reports_the_install_and_draws_groups_once_and_the_second_launch_keeps_them()
    {
        List<string> drawn;
        // The block destroys the first service before the second launch opens the same store file.
        using (var first = new ServicesRig(dir))
        {
            var assigned = 0;
            first.Service.ManualStart(entries, () => assigned++);
            first.RunUntilAnalyticsSettled();

            Assert.Equal(1, assigned);
            var open = Assert.Single(first.Events("tq_first_open"));
            var param = Assert.Single(open.GetProperty("params").EnumerateArray());
            Assert.Equal("install_time", param.GetProperty("name").GetString());
            Assert.True(param.GetProperty("int").GetInt64() is > 0 and < long.MaxValue);
            var firstProps = first.Lines.Where(l => l.TryGetProperty("user_property", out _))
                .Select(l => l.GetProperty("user_property").GetString()).ToList();
            Assert.Equal(["start_version", "test_group_0", "test_group_1"], firstProps);
            drawn = first.Service.saveData.testGroupValues;
            Assert.Matches("^Example_(on|off)$", drawn[0]);
            Assert.Matches("^Speed_(slow|fast|faster)$", drawn[1]);
            // The flag must already be in the store here, because the second launch relies on it
            // to skip the draw.
            Assert.Contains("\"testGroupAssigned\":true", first.Store.GetString(SystemService.SaveKey), StringComparison.Ordinal);
        }

        using var second = new ServicesRig(dir);
        var assignedAgain = 0;
        second.Service.ManualStart(entries, () => assignedAgain++);
        second.RunUntilAnalyticsSettled();

        Assert.Equal(0, assignedAgain);
        // The analytics file is appended to across launches, so a single event here means the
        // second launch added none.
        Assert.Single(second.Events("tq_first_open"));
        Assert.Equal(drawn, second.Service.saveData.testGroupValues);
        var props = second.Lines.Where(l => l.TryGetProperty("user_property", out _))
            .Select(l => l.GetProperty("user_property").GetString()).ToList();
        // The first three come from the first launch. The second reports its two groups again but
        // not start_version.
        Assert.Equal(["start_version", "test_group_0", "test_group_1", "test_group_0", "test_group_1"], props);
    }

    [Fact]
    public void A_stored_record_that_is_not_json_is_logged_and_treated_as_a_first_launch()
    {
        using var rig = new ServicesRig(dir);
        // The text is put in after the rig is built but before ManualStart, which is when the
        // record is read.
        rig.Store.SetString(SystemService.SaveKey, "{not json");
        using var log = Log.Capture();
        var assigned = 0;
        rig.Service.ManualStart(entries, () => assigned++);
        rig.RunUntilAnalyticsSettled();

        Assert.NotEmpty(log.AtLeast(LogLevel.Exception));
        Assert.Equal(1, assigned);
        Assert.Single(rig.Events("tq_first_open"));
        // The record is a fresh one: urpDpi has its starting value of 250, and the broken text
        // under the key has been replaced by valid JSON.
        Assert.Equal(250f, rig.Service.saveData.urpDpi);
        Assert.StartsWith("{\"totalPlayTime\":", rig.Store.GetString(SystemService.SaveKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only two entries are passed but 70 groups are stored; the stored list is kept whole, neither
    /// cut to the entries nor drawn again. No ".unreadable" copy and no warning about the record
    /// means the length did not count as damage.
    /// </summary>
    [Fact]
    public void A_record_of_seventy_ab_slots_starts_clean_and_keeps_its_groups()
    {
        var stored = new SaveData { testGroupAssigned = true, firstOpenTime = "12/01/2026 10:00:00", urpDpi = 250f };
        for (var i = 0; i < 70; i++)
            stored.testGroupValues.Add("Test" + i + "_on");
        using var rig = new ServicesRig(dir);
        rig.Store.SetString(SystemService.SaveKey, SaveDataJson.Write(stored));
        using var log = Log.Capture();
        var assigned = 0;
        rig.Service.ManualStart(entries, () => assigned++);
        rig.RunUntilAnalyticsSettled();

        Assert.Equal(0, assigned);
        Assert.Equal(stored.testGroupValues, rig.Service.saveData.testGroupValues);
        Assert.Equal("", rig.Store.GetString(SystemService.SaveKey + ".unreadable", ""));
        Assert.DoesNotContain(log.AtLeast(LogLevel.Warning), e => e.Message.Contains("SaveData", StringComparison.Ordinal));
    }

    /// <summary>
    /// The damage follows four good fields, and the closing brace is missing in each case. The rows
    /// add a word as the msaa value, NaN, which JSON does not allow, and a number too large for a
    /// float followed by a string cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("\"msaa\":\"four\"")]
    [InlineData("\"totalPlayTime\":NaN")]
    [InlineData("\"urpDpi\":1e999,\"userData\":\"{\\\"coi")]
    public void A_damaged_record_keeps_what_reads_keeps_a_copy_aside_and_is_no_first_launch(string damage)
    {
        var text = "{\"testGroupAssigned\":true,\"testGroupValues\":[\"Example_on\",\"Speed_fast\"],\"firstOpenTime\":\"12/01/2026 10:00:00\",\"reviewRequested\":true," + damage;
        using var rig = new ServicesRig(dir);
        rig.Store.SetString(SystemService.SaveKey, text);
        using var log = Log.Capture();
        var assigned = 0;
        rig.Service.ManualStart(entries, () => assigned++);
        rig.RunUntilAnalyticsSettled();

        Assert.Equal(0, assigned);
        Assert.Empty(rig.Events("tq_first_open"));
        var d = rig.Service.saveData;
        Assert.Equal(["Example_on", "Speed_fast"], d.testGroupValues);
        Assert.Equal("12/01/2026 10:00:00", d.firstOpenTime);
        Assert.True(d.reviewRequested);
        // In the last row 1e999 is dropped rather than kept as infinity; in the others the field
        // is absent. Both leave the starting value of 250.
        Assert.Equal(250f, d.urpDpi);
        // Partial damage is a warning. An exception is logged only when nothing can be read, as
        // with "{not json".
        Assert.Empty(log.AtLeast(LogLevel.Exception));
        Assert.NotEmpty(log.AtLeast(LogLevel.Warning));
        Assert.Equal(text, rig.Store.GetString(SystemService.SaveKey + ".unreadable"));
        // A save after the repair writes a complete record, so reading it back reports no
        // problems.
        rig.Service.Save();
        var problems = new List<string>();
        SaveDataJson.Read(rig.Store.GetString(SystemService.SaveKey), problems, out _);
        Assert.Empty(problems);
    }

    [Fact]
    public void After_a_reset_every_save_is_refused_and_a_reset_without_entries_changes_nothing()
    {
        using var rig = new ServicesRig(dir);
        using var log = Log.Capture();
        // ManualStart has not run, so there are no entries to reset with and the call only logs an
        // error.
        rig.Service.ResetSaveData();
        Assert.Equal(1, log.Count(LogLevel.Error, "No AB TestEntries Set. ResetSaveData() is ignored."));

        rig.Service.ManualStart(entries, null);
        rig.Service.ResetSaveData();
        // The text is taken after the reset, so the comparison below shows that the later Save
        // wrote nothing, although totalPlayTime was changed in memory.
        var afterReset = rig.Store.GetString(SystemService.SaveKey);
        rig.Service.saveData.totalPlayTime = 99;
        rig.Service.Save();

        Assert.Equal(1, log.Count(LogLevel.Warning, "SaveData has been reseted. REBOOT APPLICATION."));
        Assert.Equal(1, log.Count(LogLevel.Error, "SaveData has been reseted. REBOOT APPLICATION. Save() is ignored."));
        Assert.Equal(afterReset, rig.Store.GetString(SystemService.SaveKey));
        Assert.Null(rig.Service.saveData.firstOpenTime);
    }

    /// <summary>
    /// Runs after the test's own rigs are disposed, so no live service is still using the folder.
    /// </summary>
    public void Dispose() => ServicesRig.DeleteDir(dir);
}
