namespace OreExpress.Engine.Time;

/// <summary>
/// The host's clocks. Game time runs at <see cref="ClockRate"/> times real time (0.1 during a hit-stop);
/// unscaled time is real time. A frame's duration is capped at <see cref="MaxFrameDuration"/> before scaling,
/// so a stalled frame never pushes the simulation far ahead. Physics steps advance game time in fixed
/// <see cref="PhysicsStep"/> increments through an accumulator.
/// </summary>
public sealed class Clock
{
    private float clockRate = 1f;
    private double accumulator;
    private Func<DateTime> localTime = MachineLocalTime;

    public const float DefaultPhysicsStep = 0.02f;
    public const float DefaultMaxFrameDuration = 0.3333f;

    /// <summary>Multiplier of game time against real time; 0 pauses game time.</summary>
    public float ClockRate
    {
        get => clockRate;
        set => clockRate = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "clock rate must be finite and not negative");
    }

    /// <summary>
    /// Stops game time (the pause menu) without touching <see cref="ClockRate"/>, which a hit-stop may be
    /// changing at the same moment; unscaled time runs on.
    /// </summary>
    public bool Paused { get; set; }

    public float MaxFrameDuration { get; set; } = DefaultMaxFrameDuration;

    /// <summary>Game seconds per physics step.</summary>
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;

    /// <summary>Game seconds since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start, capped per frame like the frame duration.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game seconds of the current frame. Inside a physics step this is still the frame's value; use <see cref="PhysicsStep"/> there.</summary>
    public float FrameDuration { get; private set; }

    /// <summary>Real seconds of the current frame (capped).</summary>
    public float UnscaledFrameDuration { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run since start.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>Game time at the start of the current physics step (advances by <see cref="PhysicsStep"/> per step).</summary>
    public double PhysicsTime { get; private set; }

    /// <summary>
    /// The local wall-clock time (of kind Local), the one source of it for the game: a press's time, the spacing of
    /// haptic pulses. By default the machine's clock; the game's window and the headless host simulate it from a start
    /// (<see cref="SimulateLocalTime"/>) so that a run repeats and a recorded session plays back the same.
    /// </summary>
    public DateTime LocalNow => localTime();

    /// <summary>Makes <see cref="LocalNow"/> start at <paramref name="start"/> and advance with <see cref="UnscaledTime"/>.</summary>
    public void SimulateLocalTime(DateTime start)
    {
        var local = DateTime.SpecifyKind(start, DateTimeKind.Local);
        localTime = () => local.AddSeconds(UnscaledTime);
    }

#pragma warning disable RS0030 // The one read of the machine's local time: everything else asks the clock.
    private static DateTime MachineLocalTime() => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Starts a frame of <paramref name="realSeconds"/> real time and returns how many physics steps it owes.</summary>
    public int BeginFrame(double realSeconds)
    {
        var unscaled = (float)Math.Clamp(realSeconds, 0, MaxFrameDuration);
        UnscaledFrameDuration = unscaled;
        FrameDuration = Paused ? 0f : unscaled * clockRate;
        UnscaledTime += unscaled;
        Time += FrameDuration;
        FrameCount++;
        accumulator += FrameDuration;
        var steps = 0;
        // A small epsilon keeps 1/50 s frames from dropping a step to rounding.
        while (accumulator >= PhysicsStep - 1e-7)
        {
            accumulator -= PhysicsStep;
            steps++;
        }
        return steps;
    }

    internal void CountPhysicsStep()
    {
        PhysicsStepCount++;
        PhysicsTime += PhysicsStep;
    }
}
