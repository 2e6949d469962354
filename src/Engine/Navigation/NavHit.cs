using System.Numerics;

namespace OreExpress.Engine.Navigation;

/// <summary>The answer of a nav-mesh query: a point on the mesh, its distance from the asked point, and its triangle's area.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, int Triangle, int Area)
{
    public int AreaMask => 1 << Area;
}
