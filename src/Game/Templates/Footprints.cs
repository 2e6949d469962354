using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;
using OreExpress.Game;

namespace OreExpress.Templates;

/// <summary>
/// The ground footprint of a building or a solid prop the train cannot break: a carving obstacle, so the nav mesh
/// (which grows every footprint by the train's half-width and a little) keeps the train's centre off it, and a
/// solid footprint, so the train keeps its whole body out of it, nose, tail and wagons too. It carves once the
/// object has stood still, that is once its level has slid in.
/// </summary>
public static class Footprints
{
    public static NavObstacle Add(GameObject root, Vector3 size, Vector3 centre)
    {
        Solid(root, size, centre);
        return root.AddComponent<NavObstacle>(o =>
        {
            o.Size = size;
            o.Center = centre;
            o.CarvingTimeToStationary = 0.1f;
            o.Carve = true;
        });
    }

    /// <summary>
    /// Only the solid footprint, for what the level's walkable polygons already leave a hole round (a tree):
    /// the train's body keeps out of what stands in the hole, which is smaller than the hole grown by the radius.
    /// </summary>
    public static SolidFootprint Solid(GameObject root, Vector3 size, Vector3 centre) =>
        root.AddComponent<SolidFootprint>(f =>
        {
            f.size = size;
            f.center = centre;
        });
}
