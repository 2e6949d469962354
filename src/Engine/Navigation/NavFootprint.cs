using System.Numerics;
using System.Runtime.CompilerServices;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// The ground corners of a carving obstacle's box as carved: the key under which a mesh keeps the cut it made of
/// them, so an obstacle standing where one stood before (the same one switched back on, or a new one built in its
/// place) costs no new geometry.
/// </summary>
internal struct NavFootprint : IEquatable<NavFootprint>
{
    public Corners Points;

    public readonly bool Equals(NavFootprint other) => ((ReadOnlySpan<Vector2>)Points).SequenceEqual(other.Points);

    public override readonly bool Equals(object? obj) => obj is NavFootprint f && Equals(f);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var p in (ReadOnlySpan<Vector2>)Points)
            hash.Add(p);
        return hash.ToHashCode();
    }

    /// <summary>A total order on the corners, so a set of footprints is carved the same whatever order it came in.</summary>
    public static int Compare(NavFootprint a, NavFootprint b)
    {
        ReadOnlySpan<Vector2> x = a.Points;
        ReadOnlySpan<Vector2> y = b.Points;
        for (var i = 0; i < x.Length; i++)
        {
            var c = x[i].X.CompareTo(y[i].X);
            if (c == 0)
                c = x[i].Y.CompareTo(y[i].Y);
            if (c != 0)
                return c;
        }
        return 0;
    }

    [InlineArray(8)]
    public struct Corners
    {
        private Vector2 first;
    }
}
