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
            player.DebugAddResource(count);
        else
            Log.Warning("Add Resource: no train is running");
    }

    public void ShowNavigation()
    {
        if (ActiveLevel is { } level)
            level.DebugNavigation();
        else
            Log.Warning("Show Navigation: no level is running");
    }

    /// <summary>The level's balance and upgrade levels follow a wiped store, and the level is replayed from it.</summary>
    private void ResetLevelProgress() => ActiveLevel?.OnSaveDataWiped();
}
