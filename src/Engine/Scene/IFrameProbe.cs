namespace OreExpress.Engine;

/// <summary>
/// Told around each piece of a frame — a component's callback, a system's pass, the routines, the tweens, the
/// destroys — so a profiler can charge time or allocations to it. The source is the component, the
/// system or the runner; the phase names the callback. Calls nest only where a system's pass calls
/// components itself (contacts inside the physics step are charged to the physics system).
/// </summary>
public interface IFrameProbe
{
    void Begin(object source, string phase);

    void End(object source, string phase);
}
