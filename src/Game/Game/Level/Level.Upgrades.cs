using System.Collections;
using System.Globalization;
using System.Text;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.MasterData;

namespace OreExpress.Game;

// Upgrades: the saved levels given to the train, the panel's rows, and purchases.
public sealed partial class Level
{
    private const string RewardedUpgradePlacement = "upgrade_max_speed";

    public Template? upgradeItemPrefab;
    public UpgradeMasterData?[] swordUpdateDataList = [];
    internal Dictionary<UpgradeMasterData.Type, int> upgradeLevels = [];
    internal List<SwordUpgradeItem> upgradeItems = [];

    /// <summary>One row per upgrade table, in panel order; a missing table gets no row (its error is logged with the saved levels).</summary>
    private void InitUpgradeRows()
    {
        if (upgradeItemPrefab == null)
            return;
        // The panel outlives a level: the rows of the level before go first.
        if (upgradeItemRoot != null)
        {
            for (var i = upgradeItemRoot.ChildCount - 1; i >= 0; i--)
            {
                var old = upgradeItemRoot.GetChild(i).GameObject;
                if (old.GetComponentInChildren<SwordUpgradeItem>(includeInactive: true) != null)
                    Scene.DestroyNow(old);
            }
        }
        foreach (var data in swordUpdateDataList)
        {
            if (data == null)
                continue;
            var instance = Scene.Spawn(upgradeItemPrefab, upgradeItemRoot);
            instance.SetActive(true);
            var item = instance.GetComponentInChildren<SwordUpgradeItem>(includeInactive: true);
            if (item == null)
            {
                Log.Error($"The upgrade row template \"{upgradeItemPrefab.Name}\" has no SwordUpgradeItem");
                Scene.Destroy(instance);
                return;
            }
            item.Init(OnSwordUpgraded, data);
            upgradeItems.Add(item);
        }
    }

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
            var level = SavedInts.Read(Scene.Store, UpgradeKey(type), 1, 1, Math.Max(1, data.GetAll().Count));
            upgradeLevels[type] = level;
            player?.OnUpgrade(type, data.GetLevelData(level).Status, level, false);
            if (type == UpgradeMasterData.Type.MaxSpeed)
                manager?.systemService?.OnLevelStart(0, level, true, false);
        }
    }

    /// <summary>
    /// The store was wiped (the debug menu's "Reset Data"): the balance and the upgrade levels in memory go back to
    /// a fresh start at once, so nothing written before the replay can bring the old ones back, and the level is
    /// replayed from the empty store, which gives the train its fresh values and wagons.
    /// </summary>
    public void OnSaveDataWiped()
    {
        currentCoinCount = 0;
        foreach (var type in upgradeLevels.Keys.ToList())
            upgradeLevels[type] = 1;
        hasUpgradedMaxSpeedTo = -1f;
        OnUpdatedCoin();
        manager?.ReplayLevel();
    }

    /// <summary>Shows the balance on every coin label and refreshes every upgrade row.</summary>
    public void OnUpdatedCoin()
    {
        ShowCoins(currentCoinCount);
        RefreshRows();
    }

    /// <summary>Opens the panel with fresh rows, or closes it; closing after a top-speed purchase starts the navigation hint.</summary>
    public void ShowUpgradePanel(bool show)
    {
        if (show)
        {
            RefreshRows();
            upgradePanel?.GameObject.SetActive(true);
            return;
        }
        upgradePanel?.GameObject.SetActive(false);
        if (hasUpgradedMaxSpeedTo > 0)
        {
            var table = FindTable(UpgradeMasterData.Type.MaxSpeed);
            if (table != null)
            {
                LastNavigationSpeed = table.GetLevelData(LevelOf(UpgradeMasterData.Type.MaxSpeed) + 1).Status;
                StartRoutine(CoShowNavigation(LastNavigationSpeed));
            }
            hasUpgradedMaxSpeedTo = -1f;
        }
    }

    /// <summary>The speed the navigation hint was last started with on closing the panel; −1 before the first.</summary>
    public float LastNavigationSpeed { get; private set; } = -1f;

    public bool IsUpgradePanelOpen => upgradePanel != null && upgradePanel.GameObject.ActiveSelf;

    /// <summary>Buys one level of <paramref name="type"/>; false (with the reason logged) when it cannot be bought.</summary>
    public bool OnSwordUpgraded(UpgradeMasterData.Type type)
    {
        var table = FindTable(type);
        if (table == null)
        {
            Log.Error($"SwordUpgradeMasterData not found: {type}");
            return false;
        }
        var level = LevelOf(type);
        if (table.IsMaxLevel(level))
        {
            Log.Info("Already max level: " + type);
            return false;
        }
        var row = table.GetLevelData(level + 1);
        var price = row.GoldNeed;
        if (currentCoinCount < price)
        {
            Log.Warning("Not enough coins: " + currentCoinCount.ToString(CultureInfo.InvariantCulture) + " < " + price.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        currentCoinCount = CoinBalance.Add(currentCoinCount, -price);
        Scene.Store.SetInt(CoinCountKey, currentCoinCount);
        upgradeLevels[type] = level + 1;
        Scene.Store.SetInt(UpgradeKey(type), level + 1);
        // A purchase is written at once: it is rare, and the coins it spent must never come back after a crash.
        Scene.Store.Save();
        player?.OnUpgrade(type, row.Status, level + 1, true);
        var services = manager?.systemService;
        services?.SendEvent("Upgrade_" + type, level + 1);
        OnUpdatedCoin();
        if (type == UpgradeMasterData.Type.MaxSpeed)
        {
            services?.OnLevelEnd(0, level, false, true);
            services?.OnLevelStart(0, level + 1, true, false);
            hasUpgradedMaxSpeedTo = row.Status;
        }
        return true;
    }

    /// <summary>
    /// The rewarded path to a top-speed level: once a rewarded ad has paid out, the level is bought exactly like
    /// the row's button (price included). Without an ad service it is bought at once; without a reward, not at all.
    /// </summary>
    public void OnUpgradeForAd()
    {
        var services = manager?.systemService;
        if (services?.adService == null)
        {
            OnSwordUpgraded(UpgradeMasterData.Type.MaxSpeed);
            return;
        }
        StartRoutine(CoUpgradeForAd(services));
    }

    private IEnumerator CoUpgradeForAd(Tavrio.HyperCasual.SystemService services)
    {
        // Through the services, which load the ad on request and silence the game's sound around it.
        yield return services.CoLoadAndShowRewarded(RewardedUpgradePlacement, 5f);
        if (services.LastRewardedReceived)
            OnSwordUpgraded(UpgradeMasterData.Type.MaxSpeed);
    }

    private void RefreshRows()
    {
        foreach (var item in upgradeItems)
        {
            if (item.masterData != null)
                item.UpdateInfo(LevelOf(item.Type), currentCoinCount, upgradeLevels);
        }
    }

    private int LevelOf(UpgradeMasterData.Type type) => upgradeLevels.GetValueOrDefault(type, 1);

    private UpgradeMasterData? FindTable(UpgradeMasterData.Type type)
    {
        foreach (var data in swordUpdateDataList)
        {
            if (data != null && data.type == type)
                return data;
        }
        return null;
    }

    private static string UpgradeKey(UpgradeMasterData.Type type) =>
        string.Format(CultureInfo.InvariantCulture, UpgradeKeyText, (int)type);

    private static readonly CompositeFormat UpgradeKeyText = CompositeFormat.Parse(UpgradeKeyFormat);
}
