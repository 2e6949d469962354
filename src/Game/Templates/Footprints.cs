using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;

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
}
