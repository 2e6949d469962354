namespace OreExpress.Engine.Cameras;

/// <summary>
/// The scene's camera rig: its virtual cameras, brains and shakes. After the late frames it advances the shakes,
/// updates every live virtual camera's pose (follow, aim) and lets each brain choose and blend. Cameras and brains
/// register themselves when enabled, so a scene gets its rig with its first camera.
/// </summary>
public sealed class CameraRig : ISceneSystem
{
    public int Order => SystemOrder.Cameras;

    private readonly List<VirtualCamera> cameras = [];
    private readonly List<CameraBrain> brains = [];
    private readonly Scene scene;

    private CameraRig(Scene scene) => this.scene = scene;

    public static CameraRig For(Scene scene) => scene.GetSystem<CameraRig>() ?? scene.AddSystem(new CameraRig(scene));

    public CameraImpulses Impulses { get; } = new();

    public IReadOnlyList<VirtualCamera> LiveCameras => cameras;

    /// <summary>The first enabled brain, usually the only one.</summary>
    public CameraBrain? Brain => brains.Count > 0 ? brains[0] : null;

    /// <summary>The live camera that wins now: highest priority, then the one switched on last.</summary>
    public VirtualCamera? Best
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in cameras)
            {
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                    best = c;
            }
            return best;
        }
    }

    void ISceneSystem.OnLateFrame(float dt) => Update(dt, scene.Clock.UnscaledFrameDuration);

    /// <summary>One rig update; the frame loop calls it after the late frames.</summary>
    public void Update(float dt, float unscaledDt)
    {
        Impulses.Update(dt, unscaledDt);
        for (var i = 0; i < cameras.Count; i++)
        {
            try
            {
                cameras[i].UpdateState(dt);
            }
            catch (Exception e)
            {
                scene.Report(cameras[i], nameof(VirtualCamera.UpdateState), e);
            }
        }
        var best = Best;
        for (var i = 0; i < brains.Count; i++)
            brains[i].Step(best, dt, unscaledDt, Impulses);
    }

    internal void Register(VirtualCamera c)
    {
        if (!cameras.Contains(c))
            cameras.Add(c);
    }

    internal void Unregister(VirtualCamera c) => cameras.Remove(c);

    internal void Register(CameraBrain b)
    {
        if (!brains.Contains(b))
            brains.Add(b);
    }

    internal void Unregister(CameraBrain b) => brains.Remove(b);
}
