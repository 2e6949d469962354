using OreExpress.Engine.Replays;
using OreExpress.Game;

namespace OreExpress.Replays;

/// <summary>The game's part of a replay checkpoint: the level and its state, the balance, the upgrades bought and the cargo aboard.</summary>
public sealed class GameStateHash(Manager manager) : IStateHashSource
{
    public void AddTo(ref StateHasher hash)
    {
        hash.Add(manager.levelIndex);
        hash.Add((long)manager.state);
        if (manager.CurrentLevel is not { } level)
            return;
        hash.Add(level.currentCoinCount);
        foreach (var (type, value) in level.upgradeLevels)
        {
            hash.Add((long)type);
            hash.Add(value);
        }
        hash.Add(level.player?.CurrentResources.Count ?? -1);
        hash.Add(level.player?.currentSpeed ?? 0f);
    }
}
