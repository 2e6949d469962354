using OreExpress.Engine.Diagnostics;
using OreExpress.Game;

namespace Tavrio.HyperCasual;

/// <summary>The debug buttons that act on the game: the level and the train are looked up when a button is pressed.</summary>
public partial class DebugMenuBase
{
    private Level? ActiveLevel => Scene.FindComponent<Level>();

    private Player? ActivePlayer => Scene.FindComponent<Player>();

    public void AddCoin(int count)
    {
        if (ActiveLevel is { } level)
            level.DebugAddCoin(count);
        else
            Log.Warning("Add Coin: no level is running");
    }

    public void AddResource(int count)
    {
        if (ActivePlayer is { } player)
            AddResourceTo(player, count);
        else
            Log.Warning("Add Resource: no train is running");
    }

    public void ShowNavigation()
    {
        if (ActiveLevel is { } level)
            ShowNavigationOf(level);
        else
            Log.Warning("Show Navigation: no level is running");
    }

    /// <summary>The level's coin balance in memory follows a wiped store, so the next save cannot bring it back.</summary>
    private void ResetLevelCoins()
    {
        if (ActiveLevel is not { } level)
            return;
        level.currentCoinCount = 0;
        level.OnUpdatedCoin();
    }

    // The train's cargo copy and the level's navigation tour come with their own features; each button goes
    // through one of these so that it is a one-line connection when they land.
    private static void AddResourceTo(Player player, int count) =>
        Log.Warning($"Add Resource: the train offers no debug cargo yet ({count} pieces were asked for '{player.Name}')");

    private static void ShowNavigationOf(Level level) =>
        Log.Warning($"Show Navigation: the level '{level.Name}' offers no navigation tour yet");
}
