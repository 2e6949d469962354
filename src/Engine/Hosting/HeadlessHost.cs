using OreExpress.Engine.Audio;
using OreExpress.Engine.Input;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.Engine.Time;

namespace OreExpress.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: every frame lasts <see cref="FrameDuration"/>, randomness is seeded,
/// input and the screen are whatever the test sets, asynchronous loads complete at the next frame, and the
/// store lives in memory unless one is given, physics solves deterministically. Component exceptions are rethrown
/// unless told otherwise.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, float frameDuration = 1f / 60f, int width = 1280, int height = 720, KeyValueStore? store = null, string? assetsRoot = null)
    {
        FrameDuration = frameDuration;
        Scene = new Scene(new Clock(), seed)
        {
            Store = store ?? KeyValueStore.InMemory(),
            Resources = new ResourceStore(assetsRoot ?? ResourceStore.Default.Root) { Synchronous = true },
            RethrowExceptions = true,
        };
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        // Local time follows the simulated frames too, so what is stamped with it repeats from run to run.
        Clock.SimulateLocalTime(SimulatedStart);
        // Tests and benchmarks compare runs: the solver must repeat itself exactly.
        Physics = Scene.AddSystem(new PhysicsWorld(Scene) { Deterministic = true });
        // The real mixer at real-time pace, into no device: sounds start, end and loop as they would.
        Audio = Scene.AddSystem(new AudioSystem(Scene, new NullAudioOutput()));
    }

    /// <summary>The local time at which a headless run starts.</summary>
    public static readonly DateTime SimulatedStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public AudioSystem Audio { get; }

    public PhysicsWorld Physics { get; }

    public Scene Scene { get; }

    public Clock Clock => Scene.Clock;

    public InputState Input => Scene.Input;

    public ScreenInfo Screen => Scene.Screen;

    /// <summary>Real seconds per frame.</summary>
    public float FrameDuration { get; set; }

    /// <summary>Records or replays what each frame is handed (see <see cref="IFrameDriver"/>); null for neither.</summary>
    public IFrameDriver? Driver { get; set; }

    public void Step()
    {
        double dt = FrameDuration;
        Driver?.BeforeTick(Scene, ref dt);
        Scene.Tick(dt);
        Driver?.AfterTick(Scene);
        Input.EndFrame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until at least <paramref name="realSeconds"/> of unscaled time have passed.</summary>
    public void RunFor(float realSeconds)
    {
        var end = Clock.UnscaledTime + realSeconds - 1e-6;
        while (Clock.UnscaledTime < end)
            Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if <paramref name="deadlineSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float deadlineSeconds = 10f)
    {
        var deadline = Clock.Time + deadlineSeconds;
        var guard = Clock.FrameCount + (long)(deadlineSeconds / Math.Max(1e-4f, FrameDuration * Math.Max(Clock.ClockRate, 1e-3f))) + 10_000;
        while (!condition())
        {
            if (Clock.Time > deadline || Clock.FrameCount > guard)
                return false;
            Step();
        }
        return true;
    }
}
