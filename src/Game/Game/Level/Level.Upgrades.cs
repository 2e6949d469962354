using System.Globalization;
using OreExpress.Engine.Diagnostics;
using OreExpress.MasterData;

namespace OreExpress.Game;

public sealed partial class Level
{
    public UpgradeMasterData?[] swordUpdateDataList = [];
    public Dictionary<UpgradeMasterData.Type, int> upgradeLevels = [];

    /// <summary>Restores every upgrade type's saved level and gives the train its value, without the level-up effect.</summary>
    private void InitUpgrades()
    {
        for (var i = 0; i < swordUpdateDataList.Length; i++)
        {
            var data = swordUpdateDataList[i];
            if (data == null)
            {
                Log.Error("SwordUpgradeMasterData not found: " + i.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            var type = data.type;
            // A saved level past the table would add a wagon per level: it is held to the table's rows.
            var key = string.Format(CultureInfo.InvariantCulture, UpgradeKeyFormat, (int)type);
            var level = SavedInts.Read(Scene.Store, key, 1, 1, Math.Max(1, data.GetAll().Count));
            upgradeLevels[type] = level;
            player?.OnUpgrade(type, data.GetLevelData(level).Status, level, false);
            if (type == UpgradeMasterData.Type.MaxSpeed)
                manager?.systemService?.OnLevelStart(0, level, true, false);
        }
    }
}
