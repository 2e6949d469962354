/*
 * Checks how test groups are assigned into the saved slot list, as name_value texts at their
 * index, and how they are read back by index and name.
 */
using OreExpress.Engine.Hosting;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

public sealed class AbTestTests
{
    [Fact]
    public void Entries_at_indices_0_and_3_fill_four_slots_with_blanks_between()
    {
        var host = new HeadlessHost();
        var service = host.Scene.CreateObject("s").AddComponent<SystemService>();
        service.InitializeAbTests([SystemService.AbTestEntry.CreateBool(0, "Example"), new(3, "Color", ["red"])]);

        var slots = service.saveData.testGroupValues;
        Assert.Equal(4, slots.Count);
        // Either outcome is accepted, because the group may land on on or off.
        Assert.Matches("^Example_(on|off)$", slots[0]);
        Assert.Equal(["", "", "Color_red"], slots[1..]);
        Assert.True(service.saveData.testGroupAssigned);
        var values = service.GetAbTestValueList();
        Assert.Equal("red", values.GetTestGroupStringValue(3, "Color", null));
        // The name must match in full: Exam is only a prefix of the stored Example, so the default
        // comes back.
        Assert.Null(values.GetTestGroupStringValue(0, "Exam", null));
        // Index 9 lies beyond the four slots and yields the default rather than throwing.
        Assert.Equal("dflt", values.GetTestGroupStringValue(9, "Color", "dflt"));
    }

    [Theory]
    [InlineData("ON", true)]
    [InlineData("On", true)]
    [InlineData("OFF", false)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ToBool_reads_on_and_off_in_any_case_and_gives_the_default_otherwise(string? text, bool? expected)
    {
        // A null expectation means the default is returned, so both defaults are tried.
        Assert.Equal(expected ?? true, AbTestValueList.ToBool(text, true));
        Assert.Equal(expected ?? false, AbTestValueList.ToBool(text, false));
    }
}
