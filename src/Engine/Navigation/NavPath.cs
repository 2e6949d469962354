using System.Numerics;

namespace OreExpress.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the mesh point nearest to the goal, and that point lies within the snap distance of the goal.</summary>
    Complete,

    /// <summary>
    /// The goal is not reached: it lies farther than the snap distance from the mesh, or its mesh point cannot be
    /// reached over the allowed areas. The path ends at the reachable point nearest to the goal.
    /// </summary>
    Partial,

    /// <summary>No path: the start is not within the snap distance of the mesh.</summary>
    Invalid,
}

/// <summary>A path's corners from start to end, no point twice in a row; reused across queries so finding a path allocates nothing once warm.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> corners = [];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < corners.Count; i++)
                sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
