using OreExpress.Engine.Physics;

namespace OreExpress.Composition;

/// <summary>
/// The game's physics layers and tags. The train is on "Player", ore pieces on "Resource", the island's ground
/// collider on "Ground" with the tag "Ground" (a piece that lands on it reacts to the tag). The train follows the
/// nav mesh and never needs the ground, so that pair does not collide: resting on it would be one endless contact.
/// A creature's range volume is on "Sensor", which meets the train alone: the volume only looks out for the train,
/// and overlapping every rock, piece and neighbour cost a shape test each per physics step.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Resource = 9;
    public const int Ground = 10;
    public const int Sensor = 11;
    public const string GroundTag = "Ground";

    public static void Compose(PhysicsLayers layers)
    {
        layers.SetName(Player, "Player");
        layers.SetName(Resource, "Resource");
        layers.SetName(Ground, "Ground");
        layers.SetName(Sensor, "Sensor");
        layers.SetCollides(Player, Ground, false);
        for (var l = 0; l < PhysicsLayers.Count; l++)
            layers.SetCollides(Sensor, l, l == Player);
    }
}
