using OreExpress.Engine.Input;

namespace OreExpress.Engine.Replays;

/// <summary>
/// A playback in a window: the keyboard belongs to the playback, not to the recorded game (which only sees what was
/// recorded). Space pauses, Up and Down step the speed (×0.25 … ×8), Right plays one frame while paused, Esc ends.
/// </summary>
public sealed class ReplayControls(ReplayPlayer player) : IFrameDriver
{
    private bool stepOnce;

    public ReplayPlayer Player { get; } = player;

    /// <summary>Esc was pressed: the host should close.</summary>
    public bool QuitRequested { get; private set; }

    public int TicksThisFrame(Scene scene)
    {
        var device = scene.Input;
        if (device.WasPressed(Key.Escape))
            QuitRequested = true;
        if (device.WasPressed(Key.Space))
            Player.Paused = !Player.Paused;
        if (device.WasPressed(Key.Up))
            Player.ChangeSpeed(+1);
        if (device.WasPressed(Key.Down))
            Player.ChangeSpeed(-1);
        stepOnce = Player.Paused && device.WasPressed(Key.Right);
        return stepOnce && !Player.Finished ? 1 : Player.TicksThisFrame(scene);
    }

    public void BeforeTick(Scene scene, ref double realSeconds) => Player.BeforeTick(scene, ref realSeconds);

    public void AfterTick(Scene scene) => Player.AfterTick(scene);
}
