using System.Numerics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// One walkable region of a level: an outer boundary and holes, each a ring of world points (x, height, z) in
/// either winding, without repeating the first point. <see cref="Area"/> names its area ("Walkable" by default).
/// </summary>
public sealed record NavPolygon(Vector3[] Outer, Vector3[][] Holes, string Area = NavMesh.WalkableArea)
{
    public NavPolygon(Vector3[] outer)
        : this(outer, [])
    {
    }
}
