namespace OreExpress.Game;

/// <summary>What the bot is doing now; chosen again several times a second from the level's state.</summary>
public enum BotGoal
{
    Idle,
    Ram,
    Pickup,
    Recycle,
    Shop,
    Gate,
    Finish,
}
