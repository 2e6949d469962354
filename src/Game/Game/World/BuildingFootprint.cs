using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// Marks a carving obstacle as a building's footprint (the recycle machine, the workshop): the train keeps its
/// whole locomotive body out of it, not only its centre, so its nose and chimney never stand inside.
/// </summary>
public sealed class BuildingFootprint : Component
{
}
