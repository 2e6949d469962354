using System.Numerics;

namespace OreExpress.Engine.Navigation;

/// <summary>
/// A box (<see cref="Size"/> around <see cref="Center"/>, in the object's local space) that, with
/// <see cref="Carve"/> on, cuts its ground footprint out of the nav mesh while it is enabled; switching it off
/// gives the area back. With <see cref="CarveOnlyStationary"/> it carves only after standing still (within
/// <see cref="CarvingMoveThreshold"/>) for <see cref="CarvingTimeToStationary"/> seconds and stops carving when it moves.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 size = Vector3.One;
    private Vector3 center;
    private bool carve;
    private Vector3 anchorPosition;
    private Quaternion anchorRotation;
    private Vector3 anchorScale;
    private float stillTime;
    // The transform's version when its pose was last compared with the anchor: unchanged, so is the answer.
    private int checkedVersion = -1;
    private Matrix4x4 carvedPose;

    internal bool carving;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            Moved();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Moved();
        }
    }

    public bool Carve
    {
        get => carve;
        set
        {
            carve = value;
            Moved();
        }
    }

    public bool CarveOnlyStationary { get; set; } = true;

    public float CarvingTimeToStationary { get; set; } = 0.5f;

    public float CarvingMoveThreshold { get; set; } = 0.1f;

    /// <summary>True while the footprint is cut out of the mesh.</summary>
    public bool IsCarving => carving;

    protected internal override void OnEnabled()
    {
        NavMeshSystem.For(Scene).Add(this);
        Anchor();
        checkedVersion = -1;
        stillTime = 0;
        if (carve && !CarveOnlyStationary)
            StartCarving();
    }

    protected internal override void OnDisabled()
    {
        NavMeshSystem.For(Scene).Remove(this);
        carving = false;
    }

    protected internal override void OnFrame(float dt)
    {
        var t = Transform;
        var moved = false;
        if (t.Version != checkedVersion)
        {
            // Position reads the world matrix first, so a later move bumps the version again.
            moved = Vector3.Distance(t.Position, anchorPosition) > CarvingMoveThreshold
                || MathF.Abs(Quaternion.Dot(t.Rotation, anchorRotation)) < 0.9999f || t.LossyScale != anchorScale;
            checkedVersion = t.Version;
        }
        if (moved)
        {
            Anchor();
            stillTime = 0;
            if (carve && !CarveOnlyStationary)
                StartCarving();
            else if (carving)
                StopCarving();
            return;
        }
        stillTime += dt;
        if (carve && !carving && stillTime >= CarvingTimeToStationary)
            StartCarving();
    }

    /// <summary>The eight corners of the box projected onto the ground (x, z), as carved.</summary>
    internal void FootprintCorners(Span<Vector2> corners)
    {
        var h = size * 0.5f;
        var i = 0;
        for (var dx = -1; dx <= 1; dx += 2)
        {
            for (var dy = -1; dy <= 1; dy += 2)
            {
                for (var dz = -1; dz <= 1; dz += 2)
                {
                    var w = Vector3.Transform(center + new Vector3(dx * h.X, dy * h.Y, dz * h.Z), carvedPose);
                    corners[i++] = new Vector2(w.X, w.Z);
                }
            }
        }
    }

    private void Moved()
    {
        if (!IsActiveAndEnabled)
            return;
        if (!carve)
        {
            if (carving)
                StopCarving();
        }
        else if (carving || !CarveOnlyStationary)
            StartCarving();
    }

    private void Anchor()
    {
        anchorPosition = Transform.Position;
        anchorRotation = Transform.Rotation;
        anchorScale = Transform.LossyScale;
    }

    private void StartCarving()
    {
        carving = true;
        carvedPose = Transform.LocalToWorld;
        NavMeshSystem.For(Scene).MarkDirty();
    }

    private void StopCarving()
    {
        carving = false;
        NavMeshSystem.For(Scene).MarkDirty();
    }
}
