/*
 * Checks how A/B test entries turn into slots addressed by index. One test goes through
 * SystemService.InitializeAbTests and reads the saved group list; the others build a registry on
 * AbTestsBase, where KeyedRegistry hands its pairs to Set<KeyedTest> and CreateEntries returns the
 * array. Refused registrations appear as logged exceptions, so those tests capture the log before
 * they build the registry.
 */
using OreExpress.Engine.Diagnostics;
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
        // Either outcome is accepted for the on/off entry, while the single value of Color can
        // only give red.
        Assert.Matches("^Example_(on|off)$", slots[0]);
        Assert.Equal(["", "", "Color_red"], slots[1..]);
        Assert.True(service.saveData.testGroupAssigned);
        var values = service.GetAbTestValueList();
        Assert.Equal("red", values.GetTestGroupStringValue(3, "Color", null));
        // "Exam" is only the beginning of "Example", so a lookup by partial name must fail. Index
        // 9 lies past the four slots and gives the default.
        Assert.Null(values.GetTestGroupStringValue(0, "Exam", null));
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
        // Running with both defaults tells a parsed value from a fallback: "OFF" gives false
        // twice, "yes" gives true and then false.
        Assert.Equal(expected ?? true, AbTestValueList.ToBool(text, true));
        Assert.Equal(expected ?? false, AbTestValueList.ToBool(text, false));
    }

    /// <summary>
    /// Names with equal numbers compete for one slot: Colour and Shape for 5, Lonely and Solo for
    /// 3. Wide is the last index accepted and Huge the first refused.
    /// </summary>
    private enum KeyedTest
    {
        Colour = 5,
        Shape = Colour,
        Lonely = 3,
        Solo = Lonely,
        Wide = 99,
        Huge = 100,
    }

    private sealed class KeyedRegistry(params (string Prefix, string[] Values)[] tests) : AbTestsBase
    {
        protected override void OnCreateEntries()
        {
            // Registration follows the order of the constructor arguments, which decides who comes
            // first in a contested slot.
            foreach (var (prefix, values) in tests)
                Set<KeyedTest>(prefix, values);
        }

        public override void FetchAssigned(AbTestValueList values)
        {
        }
    }

    [Fact]
    public void The_keyed_registry_keeps_the_first_entry_of_two_or_more_values_in_a_slot_and_reports_a_second()
    {
        using var log = Log.Capture();
        var slots = new KeyedRegistry(("Solo", ["x"]), ("Colour", ["red", "blue"]), ("Shape", ["a", "b", "c"]), ("Lonely", ["p", "q"])).CreateEntries();

        // The highest index in use is 5, so the array has six elements, with null where nothing
        // was registered.
        Assert.Equal(6, slots.Length);
        Assert.Equal("Colour", slots[5]!.prefix);
        // A one-value entry gives its slot up to one with a choice.
        Assert.Equal("Lonely", slots[3]!.prefix);
        Assert.Null(slots[0]);
        var duplicate = Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
        // The message gives the slot, the entry that holds it, the one turned away, and the
        // latter's value count: Shape has three.
        Assert.Equal("AB Test Index Duplication: 5: Colour and Shape values:3", duplicate.Exception!.Message);
        Assert.True(log.Contains(LogLevel.Info, "[Active AB Tests]\n0\t\n1\t\n2\t\n3\tLonely\n4\t\n5\tColour"));
    }

    [Theory]
    [InlineData("Wide", 100)]
    [InlineData("Huge", 0)]
    public void An_index_of_100_or_more_empties_the_keyed_registry(string test, int slots)
    {
        using var log = Log.Capture();
        var entries = new KeyedRegistry(("Colour", ["red", "blue"]), (test, ["on", "off"])).CreateEntries();

        // Index 99 needs 100 slots. Index 100 gives an empty array, so even the valid Colour entry
        // is lost.
        Assert.Equal(slots, entries.Length);
        Assert.Equal(slots == 0, log.Entries.Any(e => e.Level == LogLevel.Exception && e.Exception!.Message == "AB Test index over 100. BUG!"));
    }

    [Fact]
    public void The_keyed_registry_refuses_a_name_outside_its_enumeration_and_a_name_registered_twice()
    {
        using var log = Log.Capture();
        var slots = new KeyedRegistry(("Colour", ["red", "blue"]), ("Colour", ["x", "y"]), ("Nope", ["a", "b"])).CreateEntries();

        Assert.Equal(["red", "blue"], slots[5]!.values);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }
}
