namespace OreExpress.Engine.Navigation;

/// <summary>
/// The scene's nav mesh and its carving obstacles. Obstacles report changes of their footprints; the mesh is
/// re-cut once, lazily, before the next query (or at the end of the frame), so many changes in one frame cost
/// one rebuild, and the rebuild allocates nothing when every footprint was carved before (a gate opening).
/// </summary>
public sealed class NavMeshSystem : ISceneSystem
{
    public int Order => SystemOrder.Navigation;

    private readonly List<NavObstacle> obstacles = [];
    private readonly List<NavFootprint> footprints = [];
    private NavMesh? mesh;
    private bool carveDirty;

    /// <summary>The scene's system, added on first use.</summary>
    public static NavMeshSystem For(Scene scene) => scene.GetSystem<NavMeshSystem>() ?? scene.AddSystem(new NavMeshSystem());

    /// <summary>The level's mesh (null until a level provides one); obstacles already present carve it.</summary>
    public NavMesh? Mesh
    {
        get => mesh;
        set
        {
            if (mesh != null)
                mesh.owner = null;
            mesh = value;
            if (mesh != null)
                mesh.owner = this;
            carveDirty = true;
        }
    }

    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    public void OnFrame(float dt)
    {
        if (mesh != null)
            ApplyCarving(mesh);
    }

    internal void Add(NavObstacle o)
    {
        if (!obstacles.Contains(o))
            obstacles.Add(o);
    }

    internal void Remove(NavObstacle o)
    {
        if (obstacles.Remove(o) && o.carving)
            carveDirty = true;
    }

    internal void MarkDirty() => carveDirty = true;

    internal void ApplyCarving(NavMesh target)
    {
        if (!carveDirty || target != mesh)
            return;
        carveDirty = false;
        footprints.Clear();
        foreach (var o in obstacles)
        {
            if (!o.carving)
                continue;
            var f = default(NavFootprint);
            o.FootprintCorners(f.Points);
            footprints.Add(f);
        }
        target.Carve(footprints);
    }
}
