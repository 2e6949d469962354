/*
 * Covers the game clock and the routines that wait on it. Clock is driven directly through
 * BeginFrame with chosen real durations, while routines run on a HeadlessHost whose frames last
 * 0.01 s. A routine is an iterator started on a component: it runs up to a yield, and later frames
 * resume it once the yielded wait, tween, routine or nested iterator has finished. The tests
 * record times or log entries from inside the iterators and compare them after stepping the host.
 */
using System.Collections;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Routines;
using OreExpress.Engine.Time;

namespace OreExpress.Engine.Tests.Time;

public sealed class ClockAndRoutineTests
{
    /// <summary>
    /// Routines and tweens are started through a component, so an empty one is enough to own them.
    /// </summary>
    private sealed class Owner : Component;

    private static (HeadlessHost Host, Owner Owner) NewHost()
    {
        var host = new HeadlessHost(frameDuration: 0.01f);
        return (host, host.Scene.CreateObject("owner").AddComponent<Owner>());
    }

    [Theory]
    [InlineData(false, 2.0)]
    [InlineData(true, 1.0)]
    public void A_one_second_wait_under_clock_rate_half_takes_two_real_seconds_unless_unscaled(bool unscaled, double expectedReal)
    {
        // At rate 0.5 a game second lasts 1 / 0.5 = 2 real seconds, while an unscaled wait ignores
        // the rate and ends after 1. The 3 s run outlasts both, and the end is read from
        // UnscaledTime to measure real time.
        var (host, owner) = NewHost();
        host.Clock.ClockRate = 0.5f;
        double? endedAt = null;
        owner.StartRoutine(Body());
        host.RunFor(3f);
        Assert.NotNull(endedAt);
        Assert.Equal(expectedReal, endedAt!.Value, 2);

        IEnumerator Body()
        {
            yield return unscaled ? Wait.UnscaledSeconds(1f) : Wait.Seconds(1f);
            endedAt = host.Clock.UnscaledTime;
        }
    }

    [Fact]
    public void Frames_are_capped_and_physics_steps_accumulate_game_time()
    {
        var clock = new Engine.Time.Clock();
        Assert.Equal(16, clock.BeginFrame(5.0)); // capped at 0.3333 s: 16 steps of 0.02 s, remainder kept
        Assert.Equal(0.3333f, clock.UnscaledFrameDuration);
        clock.ClockRate = 0.1f;
        var steps = 0;
        for (var i = 0; i < 100; i++)
            steps += clock.BeginFrame(0.02);
        // The first frame left 0.3333 - 16 × 0.02 = 0.0133 s over. With the 0.2 s added here that
        // is 0.2133 s, still 10 whole steps.
        Assert.Equal(10, steps); // 0.2 game seconds at a tenth of real time
        Assert.Equal(101, clock.FrameCount);
    }

    [Fact]
    public void Local_time_is_the_machines_by_default_and_follows_unscaled_time_when_simulated()
    {
        var clock = new Clock();
        var machine = clock.LocalNow;
        Assert.Equal(DateTimeKind.Local, machine.Kind);
        // The range leaves room for a slow test machine between the two clock readings.
        Assert.InRange((DateTime.UtcNow - machine.ToUniversalTime()).TotalSeconds, -1, 60);

        var start = new DateTime(2026, 3, 1, 8, 0, 0);
        clock.SimulateLocalTime(start);
        clock.ClockRate = 0.5f;
        clock.BeginFrame(0.25);
        clock.Paused = true;
        clock.BeginFrame(0.25);
        // Neither the clock rate nor the pause holds local time back: it is real time.
        Assert.Equal(DateTime.SpecifyKind(start, DateTimeKind.Local).AddSeconds(0.5), clock.LocalNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);

        var host = new HeadlessHost();
        host.RunFrames(60);
        // A HeadlessHost simulates local time from its fixed SimulatedStart, so its date does not
        // depend on the machine.
        Assert.Equal(HeadlessHost.SimulatedStart.AddSeconds(host.Clock.UnscaledTime), host.Clock.LocalNow);
    }

    [Fact]
    public void Routines_wait_on_frames_conditions_tweens_and_other_routines_and_stop_with_their_owner()
    {
        var (host, owner) = NewHost();
        var log = new List<string>();
        var flag = false;
        // Starts now, not when the routine yields it. It lasts about 10 frames and the flag is
        // seen by frame 8, so the routine does meet it still running.
        var tween = owner.Tweens.To(() => 0f, _ => { }, 1f, 0.1f);
        Routine? inner = null;
        owner.StartRoutine(Outer());
        // StartRoutine runs the body up to its first yield before it returns, so "start" is there
        // without a frame.
        Assert.Equal(["start"], log);

        host.Step();
        Assert.Equal(["start", "frame"], log);
        host.RunFrames(5);
        Assert.DoesNotContain("flag", log);
        flag = true;
        host.RunFrames(2);
        Assert.Contains("flag", log);
        // 0.2 s covers the rest of the tween and the 0.05 s wait of the inner routine.
        host.RunFor(0.2f);
        Assert.Contains("tween", log);
        Assert.Contains("inner", log);
        Assert.Equal("after inner", log[^1]);

        var endless = owner.StartRoutine(Endless());
        // Endless never finishes by itself, so IsRunning can turn false here only because its
        // owner's object was deactivated.
        owner.GameObject.SetActive(false);
        Assert.False(endless.IsRunning);

        IEnumerator Outer()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return Wait.Until(() => flag);
            log.Add("flag");
            yield return tween;
            log.Add("tween");
            inner = owner.StartRoutine(Inner());
            yield return inner;
            log.Add("after inner");
        }

        IEnumerator Inner()
        {
            yield return Wait.Seconds(0.05f);
            log.Add("inner");
        }

        IEnumerator Endless()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Nested_enumerators_run_in_place()
    {
        var (host, owner) = NewHost();
        var order = new List<int>();
        owner.StartRoutine(A());
        host.RunFrames(3);
        // Yielding B() runs it as part of A: 2 follows 1, and 4 waits until B has ended. No second
        // StartRoutine is needed.
        Assert.Equal([1, 2, 3, 4], order);

        IEnumerator A()
        {
            order.Add(1);
            yield return B();
            order.Add(4);
        }

        IEnumerator B()
        {
            order.Add(2);
            yield return null;
            order.Add(3);
        }
    }
}
