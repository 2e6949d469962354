using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// Walks its object along the scene's nav mesh to a destination every frame (game time): it speeds up by
/// <see cref="Acceleration"/> to <see cref="Speed"/>, brakes in time to stop <see cref="StoppingDistance"/> short
/// of the end, turns at <see cref="AngularSpeed"/> degrees per second towards its heading, and keeps its height on
/// the mesh. It re-plans when carving changes the mesh. Switched off, it stands and forgets its path.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavPath path = new();
    private int nextCorner;
    private int pathVersion;
    private float currentSpeed;
    private bool warnedNoMesh;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    public bool AutoBraking { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Holds the agent in place while keeping its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }

    public bool HasPath { get; private set; }

    public NavPath Path => path;

    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Plans a path to the mesh point nearest <paramref name="target"/>; false when there is no mesh or the agent is off it.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh();
        if (mesh == null || !IsActiveAndEnabled)
            return false;
        Destination = target;
        if (!mesh.CalculatePath(Transform.Position, target, AreaMask, path))
        {
            HasPath = false;
            return false;
        }
        pathVersion = mesh.Version;
        nextCorner = 1;
        HasPath = true;
        RemainingDistance = Remaining(Transform.Position);
        return true;
    }

    public void ResetPath()
    {
        path.Clear();
        HasPath = false;
        RemainingDistance = 0;
    }

    /// <summary>Puts the agent on the mesh point nearest <paramref name="position"/> (within the start snap distance).</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh();
        if (mesh == null || !mesh.SamplePosition(position, out var hit, NavMesh.StartSnapDistance, AreaMask))
            return false;
        Transform.Position = hit.Position;
        ResetPath();
        return true;
    }

    protected internal override void OnEnabled()
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh != null && mesh.SamplePosition(Transform.Position, out var hit, NavMesh.StartSnapDistance, AreaMask))
            Transform.Position = hit.Position;
    }

    protected internal override void OnDisabled()
    {
        ResetPath();
        currentSpeed = 0;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnFrame(float dt)
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (!HasPath || mesh == null || dt <= 0)
        {
            currentSpeed = 0;
            Velocity = Vector3.Zero;
            return;
        }
        if (mesh.Version != pathVersion && !SetDestination(Destination))
            return;
        var pos = Transform.Position;
        RemainingDistance = Remaining(pos);
        var left = RemainingDistance - StoppingDistance;
        if (left <= 1e-4f || IsStopped)
        {
            currentSpeed = 0;
            Velocity = Vector3.Zero;
            return;
        }
        var target = AutoBraking ? MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * left)) : Speed;
        currentSpeed = VectorMath.MoveTowards(currentSpeed, target, Acceleration * dt);
        var travel = MathF.Min(currentSpeed * dt, left);
        var heading = Vector3.Zero;
        var next = pos;
        while (travel > 0 && nextCorner < path.corners.Count)
        {
            var corner = path.corners[nextCorner];
            var leg = corner - next;
            var len = leg.Length();
            if (len > 1e-6f)
                heading = leg / len;
            if (len <= travel)
            {
                next = corner;
                travel -= len;
                nextCorner++;
            }
            else
            {
                next += heading * travel;
                travel = 0;
            }
        }
        if (mesh.SamplePosition(next, out var hit, 1f, AreaMask))
            next = hit.Position;
        Velocity = (next - pos) / dt;
        Transform.Position = next;
        RemainingDistance = Remaining(next);
        var flat = heading.Flat();
        if (UpdateRotation && flat.LengthSquared() > 1e-8f)
            Transform.Rotation = RotateTowards(Transform.Rotation, VectorMath.LookRotation(flat), AngularSpeed * dt);
    }

    private float Remaining(Vector3 from)
    {
        if (!HasPath || nextCorner >= path.corners.Count)
            return 0;
        var sum = Vector3.Distance(from, path.corners[nextCorner]);
        for (var i = nextCorner + 1; i < path.corners.Count; i++)
            sum += Vector3.Distance(path.corners[i - 1], path.corners[i]);
        return sum;
    }

    private NavMesh? Mesh()
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh == null && !warnedNoMesh)
        {
            warnedNoMesh = true;
            Log.Warning($"NavAgent on '{Name}': the scene has no nav mesh", this);
        }
        return mesh;
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        return angle <= maxDegrees || angle < 1e-4f ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
