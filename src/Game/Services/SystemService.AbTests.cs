using System.Globalization;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>One A/B test as start-up and the game's registry take it (the same shape as the top-level entry).</summary>
    public sealed class AbTestEntry(int index, string prefix, string[] values)
    {
        public readonly int index = index;
        public readonly string prefix = prefix;
        public readonly string[] values = values;

        public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
    }

    /// <summary>Draws every entry's group in order, marks the record as assigned and saves.</summary>
    public void InitializeAbTests(IEnumerable<AbTestEntry>? entries)
    {
        if (entries != null)
        {
            foreach (var entry in entries)
                InitializeAbTest(entry);
        }
        saveData.testGroupAssigned = true;
        Save();
    }

    /// <summary>Draws one group from the shared generator and stores prefix + "_" + value in the entry's slot.</summary>
    public void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry == null)
            return;
        if (entry.values == null || entry.values.Length == 0)
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index.ToString(CultureInfo.InvariantCulture) + " prefix=" + entry.prefix);
            return;
        }
        var list = saveData.testGroupValues ??= [];
        while (list.Count < entry.index)
            list.Add("");
        var k = Random.Range(0, entry.values.Length);
        var text = entry.prefix + "_" + entry.values[k];
        if (entry.index < list.Count)
            list[entry.index] = text;
        else
            list.Add(text);
    }

    public AbTestValueList GetAbTestValueList() => new(saveData.testGroupValues);

    public void DebugResetAbTestEntries(IEnumerable<AbTestEntry>? entries)
    {
        saveData.testGroupValues.Clear();
        InitializeAbTests(entries);
        OreExpress.Services.AbTest.GroupAssigned(GetAbTestValueList());
    }
}
