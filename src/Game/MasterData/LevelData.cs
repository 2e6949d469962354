namespace OreExpress.MasterData;

/// <summary>One level of an upgrade: row i of a table describes level i + 1.</summary>
public sealed class LevelData
{
    public string displayName = "";
    public int Level;
    public float Status;
    public int GoldNeed;

    internal void UpdateDisplayName() => displayName = string.Format("Level{0} => {1}  Gold: {2}", Level, Status, GoldNeed);
}
