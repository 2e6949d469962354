namespace OreExpress.Engine.Platform;

/// <summary>
/// Tells the game when the machine runs low on memory: every <see cref="CheckInterval"/> seconds of real time it
/// compares the runtime's view of the memory load with its high-load threshold and raises <see cref="LowMemory"/>
/// once each time the load rises to the threshold. Main thread; one scene system per scene.
/// </summary>
public sealed class MemoryWatch : ISceneSystem
{
    private readonly Time.Clock clock;
    private readonly Func<(long Load, long HighLoad)> probe;
    private double sinceCheck;
    private bool high;

    public MemoryWatch(Time.Clock clock, Func<(long Load, long HighLoad)>? probe = null)
    {
        this.clock = clock;
        this.probe = probe ?? RuntimeProbe;
    }

    public event Action? LowMemory;

    public float CheckInterval { get; set; } = 5f;

    public static MemoryWatch For(Scene scene) => scene.GetSystem<MemoryWatch>() ?? scene.AddSystem(new MemoryWatch(scene.Clock));

    void ISceneSystem.OnFrame(float dt)
    {
        sinceCheck += clock.UnscaledFrameDuration;
        if (sinceCheck < CheckInterval)
            return;
        sinceCheck = 0;
        var (load, highLoad) = probe();
        var now = highLoad > 0 && load >= highLoad;
        if (now && !high)
            LowMemory?.Invoke();
        high = now;
    }

    private static (long, long) RuntimeProbe()
    {
        var info = GC.GetGCMemoryInfo();
        return (info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
    }
}
