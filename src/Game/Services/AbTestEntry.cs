namespace Tavrio.HyperCasual;

/// <summary>One A/B test as the keyed registry and the value reader see it: its slot, name and possible values.</summary>
public sealed class AbTestEntry(int index, string prefix, string[] values)
{
    public readonly int index = index;
    public readonly string prefix = prefix;
    public readonly string[] values = values;

    public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
}
