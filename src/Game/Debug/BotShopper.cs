using OreExpress.MasterData;

namespace OreExpress.Game;

/// <summary>
/// The bot's spending: top speed whenever it can pay for it (it opens gates and harder rocks), capacity while it
/// is at most one level ahead of top speed, acceleration while it trails top speed by two. Purchases go through
/// the panel's row buttons, as a player's would.
/// </summary>
public static class BotShopper
{
    private static readonly UpgradeMasterData.Type[] order =
        [UpgradeMasterData.Type.MaxSpeed, UpgradeMasterData.Type.Capacity, UpgradeMasterData.Type.Acceleration];

    /// <summary>Something is worth a trip to the workshop.</summary>
    public static bool WantsAny(Level level)
    {
        foreach (var type in order)
        {
            if (Wants(level, type) && Affordable(level, type))
                return true;
        }
        return false;
    }

    /// <summary>Buys what it wants and can pay for at the open panel, best first; the number of purchases.</summary>
    public static int BuyAtPanel(Level level)
    {
        var bought = 0;
        for (var again = true; again;)
        {
            again = false;
            foreach (var type in order)
            {
                if (!Wants(level, type) || !Affordable(level, type))
                    continue;
                var row = level.upgradeItems.Find(r => r.Type == type);
                if (row?.upgradeButton is not { IsInteractable: true } button)
                    continue;
                var before = LevelOf(level, type);
                button.Click();
                if (LevelOf(level, type) == before)
                    continue;
                bought++;
                again = true;
                break;
            }
        }
        return bought;
    }

    public static int LevelOf(Level level, UpgradeMasterData.Type type) => level.upgradeLevels.GetValueOrDefault(type, 1);

    private static bool Wants(Level level, UpgradeMasterData.Type type)
    {
        var speed = LevelOf(level, UpgradeMasterData.Type.MaxSpeed);
        return type switch
        {
            UpgradeMasterData.Type.MaxSpeed => true,
            UpgradeMasterData.Type.Capacity => LevelOf(level, type) <= speed + 1,
            _ => LevelOf(level, type) < speed - 1,
        };
    }

    private static bool Affordable(Level level, UpgradeMasterData.Type type)
    {
        // A plain search: a predicate capturing the type would be made anew at every decision.
        UpgradeMasterData? table = null;
        foreach (var t in level.swordUpdateDataList)
        {
            if (t != null && t.type == type)
            {
                table = t;
                break;
            }
        }
        if (table == null)
            return false;
        var current = LevelOf(level, type);
        return !table.IsMaxLevel(current) && table.GetLevelData(current + 1).GoldNeed <= level.currentCoinCount;
    }
}
