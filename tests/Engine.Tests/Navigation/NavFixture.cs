using System.Numerics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Tests.Navigation;

/// <summary>A 20 × 20 walkable square around the origin, optionally with a 4 × 4 hole, on a slope of height 0.1·x.</summary>
internal static class NavFixture
{
    public static NavMesh Square(bool hole)
    {
        var outer = Ring(10);
        return NavMesh.Build([new NavPolygon(outer, hole ? [Ring(2)] : [])]);
    }

    private static Vector3[] Ring(float h) =>
        [P(-h, -h), P(h, -h), P(h, h), P(-h, h)];

    public static Vector3 P(float x, float z) => new(x, 0.1f * x, z);
}
