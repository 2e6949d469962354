using System.Text.Json.Serialization;

namespace OreExpress.MasterData;

/// <summary>One ore rock's tuning row; <see cref="prefab"/> is bound by template name, never read from the text.</summary>
public sealed class OreData
{
    public string displayName = "";
    public int Id;
    public int ResourceCoin;
    public int ResourceWeight;
    public float NeedSpeed;
    public int ResourceCount;
    public string PrefabName = "";

    [JsonIgnore]
    public IOreRockTemplate? prefab;

    internal void UpdateDisplayName() =>
        displayName = string.Format("{0}_Speed:{1}_Coin:{2} Count:{3}", PrefabName, NeedSpeed, ResourceCoin, ResourceCount);
}
