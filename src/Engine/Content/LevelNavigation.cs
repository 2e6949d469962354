using OreExpress.Engine.Navigation;

namespace OreExpress.Engine.Content;

/// <summary>
/// Gives a level's walkable polygons to the scene's nav mesh while the level exists. The polygons are in world
/// space as the level stands once it has arrived (its root at the origin); the mesh is built once.
/// </summary>
public sealed class LevelNavigation : Component
{
    private NavMesh? mesh;

    public List<NavPolygon> polygons = [];

    /// <summary>How far the mesh keeps from the polygons' edges and holes.</summary>
    public float agentRadius;

    public NavMesh? Mesh => mesh;

    protected internal override void OnCreated()
    {
        if (polygons.Count > 0)
            mesh = NavMesh.Build(polygons, agentRadius: agentRadius);
    }

    protected internal override void OnEnabled()
    {
        if (mesh != null)
            NavMeshSystem.For(Scene).Mesh = mesh;
    }

    protected internal override void OnDestroyed()
    {
        var system = Scene.GetSystem<NavMeshSystem>();
        if (system != null && mesh != null && system.Mesh == mesh)
            system.Mesh = null;
    }
}
