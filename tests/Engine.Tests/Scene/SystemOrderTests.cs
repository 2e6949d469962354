/*
 * Checks the order in which a scene calls its systems. Named writes its phase and name to a shared
 * list, so the list afterwards is the call sequence itself. One test ticks a scene directly, the
 * other runs it through a headless host and adds a system in the middle of a frame.
 */
using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Tests.Scene;

public sealed class SystemOrderTests
{
    private sealed class Named(string name, int order, List<string> log, Action? onFrame = null) : ISceneSystem
    {
        public int Order => order;

        public void OnPhysicsStep(float dt) => log.Add("step " + name);

        public void OnFrame(float dt)
        {
            log.Add("frame " + name);
            onFrame?.Invoke();
        }

        public void OnLateFrame(float dt) => log.Add("late " + name);
    }

    [Fact]
    public void Systems_run_by_their_order_in_every_phase_whenever_they_were_added()
    {
        var log = new List<string>();
        var scene = new Engine.Scene();
        // Added against their order; the two of equal order keep the order they were added in.
        scene.AddSystem(new Named("ui", SystemOrder.Ui, log));
        scene.AddSystem(new Named("cameras", SystemOrder.Cameras, log));
        scene.AddSystem(new Named("late-added ui", SystemOrder.Ui, log));
        scene.AddSystem(new Named("physics", SystemOrder.Physics, log));

        scene.Tick(0.02);

        string[] order = ["physics", "cameras", "ui", "late-added ui"];
        // One tick of 0.02 must hold exactly one physics step: four step entries, then four frame,
        // then four late.
        Assert.Equal(order.Select(n => "step " + n).Concat(order.Select(n => "frame " + n)).Concat(order.Select(n => "late " + n)), log);
    }

    [Fact]
    public void A_system_added_during_a_phase_takes_its_place_from_the_next_phase_and_runs_once_in_each()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        var scene = host.Scene;
        Named? early = null;
        // The ??= adds the second system on the first frame only. It joins during the frame phase,
        // so its first call is that frame's late phase and its first OnFrame comes in frame two.
        scene.AddSystem(new Named("late", SystemOrder.Diagnostics + 1000, log, () => early ??= scene.AddSystem(new Named("early", SystemOrder.Physics - 1, log))));
        log.Clear();
        host.RunFrames(2);

        // Physics steps are left out, so the number of steps per frame does not matter here.
        var frames = log.Where(l => l.StartsWith("frame", StringComparison.Ordinal) || l.StartsWith("late", StringComparison.Ordinal)).ToList();
        Assert.Equal(["frame late", "late early", "late late", "frame early", "frame late", "late early", "late late"], frames);
    }
}
