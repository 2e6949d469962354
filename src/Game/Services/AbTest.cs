using System.Collections.ObjectModel;
using Tavrio.HyperCasual;

namespace OreExpress.Services;

/// <summary>The game's A/B tests. None is registered now; <see cref="Type.Example"/> shows the shape of one.</summary>
public static class AbTest
{
    public enum Type
    {
        Example = 0,
    }

    private static readonly List<SystemService.AbTestEntry> entryList = [];

    public static readonly ReadOnlyCollection<SystemService.AbTestEntry> abTestEntries = entryList.AsReadOnly();

    /// <summary>The group of <see cref="Type.Example"/>; set only in the run that drew the groups.</summary>
    public static bool isExample;

    public static SystemService.AbTestEntry CreateEntry(Type type, params string[] values) => new(ToIndex(type), ToPrefix(type), values);

    public static int ToIndex(Type type) => (int)type;

    public static string ToPrefix(Type type) => type.ToString();

    public static void GroupAssigned(AbTestValueList values) =>
        isExample = values.GetTestGroupBoolValue(ToIndex(Type.Example), ToPrefix(Type.Example), false);
}
