namespace OreExpress.Engine.Rendering;

/// <summary>
/// What a scene holds for drawing: renderers (static and moving), cameras, lights, custom draw sources
/// (particles, trails) and the environment. Pure data, so scenes without a window build it too; the
/// window's renderer reads it after each frame.
/// </summary>
public sealed class RenderWorld : ISceneSystem
{
    public int Order => SystemOrder.Rendering;

    private readonly List<MeshRenderer> staticRenderers = [];
    private readonly List<MeshRenderer> dynamicRenderers = [];

    public RenderEnvironment Environment { get; } = new();

    public List<Camera> Cameras { get; } = [];

    public List<DirectionalLight> Lights { get; } = [];

    public List<IRenderSource> Sources { get; } = [];

    public IReadOnlyList<MeshRenderer> StaticRenderers => staticRenderers;

    public IReadOnlyList<MeshRenderer> DynamicRenderers => dynamicRenderers;

    /// <summary>Bumped whenever the static set changes; the renderer rebuilds its merged batches when it differs.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The camera that draws: the enabled one with the highest depth, the first on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (best == null || c.Depth > best.Depth)
                    best = c;
            }
            return best;
        }
    }

    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;

    public static RenderWorld For(Scene scene) => scene.GetSystem<RenderWorld>() ?? scene.AddSystem(new RenderWorld());

    internal void Register(MeshRenderer r)
    {
        if (r.Static)
        {
            if (!staticRenderers.Contains(r))
            {
                staticRenderers.Add(r);
                StaticVersion++;
            }
        }
        else if (!dynamicRenderers.Contains(r))
        {
            dynamicRenderers.Add(r);
        }
    }

    internal void Unregister(MeshRenderer r)
    {
        if (staticRenderers.Remove(r))
            StaticVersion++;
        dynamicRenderers.Remove(r);
    }

    internal void MarkStaticChanged(MeshRenderer r)
    {
        if (r.Static && r.IsActiveAndEnabled)
            StaticVersion++;
    }

    /// <summary>Rebuild the merged batches, e.g. after moving static objects while a level is laid out.</summary>
    public void InvalidateStatic() => StaticVersion++;
}
