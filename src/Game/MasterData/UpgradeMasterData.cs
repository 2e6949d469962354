namespace OreExpress.MasterData;

/// <summary>
/// One upgrade kind's levels with the settings of its card. Row i describes level i + 1; lookups clamp into the
/// table, so level 0 reads the first row and levels past the end read the last.
/// </summary>
public sealed class UpgradeMasterData(
    UpgradeMasterData.Type type = UpgradeMasterData.Type.MaxSpeed,
    string? icon = null,
    string? title = null,
    string? description = null,
    string valueFormat = "{0}",
    UpgradeMasterData.Type unlockType = UpgradeMasterData.Type.MaxSpeed,
    int unlockLevel = 0) : MasterDataAsset<LevelData>
{
    /// <summary>The upgradable stats; the names are shown to the player as they stand.</summary>
    public enum Type
    {
        MaxSpeed = 0,
        Acceleration = 1,
        Capacity = 2,
    }

    public Type type { get; } = type;

    /// <summary>Name of the card's icon image.</summary>
    public string? icon { get; } = icon;

    public string? title { get; } = title;

    public string? description { get; } = description;

    /// <summary>Composite format of a level's <see cref="LevelData.Status"/> ({0} = the value).</summary>
    public string valueFormat { get; } = valueFormat;

    /// <summary>The upgrade whose level gates this one.</summary>
    public Type unlockType { get; } = unlockType;

    public int unlockLevel { get; } = unlockLevel;

    public LevelData GetLevelData(int level)
    {
        if (list.Count == 0)
            throw new InvalidOperationException($"the {type} upgrade table has no rows");
        return list[Math.Clamp(level - 1, 0, list.Count - 1)];
    }

    public bool IsMaxLevel(int level) => level >= list.Count;

    public override void Import(string[][] values)
    {
        base.Import(values);
        UpdateDisplayName();
    }

    public void UpdateDisplayName()
    {
        foreach (var data in list)
            data.UpdateDisplayName();
    }
}
