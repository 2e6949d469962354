using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The ground footprint of a building or a solid prop the train cannot break: a carving obstacle, so the nav mesh
/// (which grows every footprint by the train's half-width and a little) keeps the train's body out of it. It carves
/// once the object has stood still, that is once its level has slid in.
/// </summary>
public static class Footprints
{
    public static NavObstacle Add(GameObject root, Vector3 size, Vector3 centre) =>
        root.AddComponent<NavObstacle>(o =>
        {
            o.Size = size;
            o.Center = centre;
            o.CarvingTimeToStationary = 0.1f;
            o.Carve = true;
        });

    /// <summary>A building's footprint: the locomotive keeps its whole body out of it, nose and chimney too.</summary>
    public static NavObstacle AddBuilding(GameObject root, Vector3 size, Vector3 centre)
    {
        root.AddComponent<BuildingFootprint>();
        return Add(root, size, centre);
    }
}
