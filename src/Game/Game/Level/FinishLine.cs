using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>Marks the finish station's volume, so that a player (or the bot) can find where the level ends.</summary>
public sealed class FinishLine : Component
{
}
