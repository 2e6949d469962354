namespace Halvern.Sketchplay;

/// <summary>The game flow: a level is prepared, played, then ended by completion or failure.</summary>
public enum State
{
    PreGame = 0,
    Game = 1,
    GameOver = 2,
}
