namespace OreExpress.Engine.Replays;

/// <summary>
/// Stands between a host and its scene's tick: a recorder sees what the host hands the scene (input, screen, frame
/// length), a player replaces it. Hosts call it on the thread that ticks the scene.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Once per host frame, after the device was read into the scene's input: how many ticks to run (0 holds the picture).</summary>
    int TicksThisFrame(Scene scene) => 1;

    /// <summary>Before each tick: may read or replace <see cref="Scene.Input"/>, <see cref="Scene.Screen"/> and the frame length.</summary>
    void BeforeTick(Scene scene, ref double realSeconds);

    /// <summary>After each tick, before the input's frame ends.</summary>
    void AfterTick(Scene scene);
}
