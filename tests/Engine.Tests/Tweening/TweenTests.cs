/*
 * Covers easing curves, single tweens, delayed calls, sequences and transform tweens, run on a
 * HeadlessHost that advances 0.1 s a frame. A tween is started from the scene's runner or a
 * transform, configured by chained calls, and then moved by the host's frames, which write its
 * value through the setter. Tweens made by Play, PlayLocalScale and DelayedCall with an argument
 * are taken from a pool and go back when finished, so those tests look for state left over from an
 * earlier use. Expected values are worked out from durations, delays, loops and the clock rate.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Tweening;

namespace OreExpress.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Values at t = 0.5. An Out curve mirrors its In curve as 1 - In(1 - t): InCubic gives 0.125,
    /// so OutCubic gives 0.875. The Back curves leave the 0 to 1 range: InBack dips to -0.0876975
    /// and OutBack rises to 1.0876975.
    /// </summary>
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Eases_start_at_zero_end_at_one_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 5);
    }

    private static HeadlessHost NewHost() => new(frameDuration: 0.1f);

    [Fact]
    public void A_recycled_float_tween_carries_nothing_of_its_last_use()
    {
        var host = NewHost();
        var value = 0f;
        var calls = new List<string>();
        // Sets as many options as it can, so that any one the pool fails to reset shows up in the
        // second use. The run takes 0.2 s of delay plus two loops of 0.4 s, 1 s in all, and is
        // over well within the 2 s.
        var first = host.Scene.Tweens.Play(() => value, v => value = v, 4f, 0.4f);
        first.From(10f);
        first.Relative().WithEase(Ease.InCubic).WithDelay(0.2f).WithLoops(2, LoopType.Yoyo).Unscaled().WithTarget(calls)
            .WhenStarted(() => calls.Add("start")).WhenUpdated(() => calls.Add("update")).WhenComplete(() => calls.Add("complete"));
        host.RunFor(2f);
        Assert.False(first.IsActive);
        Assert.Contains("complete", calls);

        // Emptied so that the final Assert.Empty proves the old start, update and completion
        // callbacks are gone.
        calls.Clear();
        var other = 2f;
        host.Scene.Clock.ClockRate = 0.5f;
        var again = host.Scene.Tweens.Play(() => other, v => other = v, 6f, 1f).WithEase(Ease.Linear);
        // The runner hands out the finished object again, so both variables now name one tween. A
        // reference kept after completion may therefore steer a different animation.
        Assert.Same(first, again);
        Assert.True(again.IsActive);
        Assert.False(again.IsStarted || again.IsComplete || again.IsRelative || again.IsUnscaled);
        Assert.Equal((0f, 1, LoopType.Restart, null), (again.Delay, again.Loops, again.LoopType, again.Target));
        // A second at half rate is half a second of game time (the old tween ran unscaled): half way, from its own start.
        host.RunFor(1f);
        Assert.Equal(4f, other, 3);
        // The yoyo brought the first value back to its From value, 10. It stays there while the
        // recycled tween runs, so the old setter is no longer called.
        Assert.Equal(10f, value);
        host.RunFor(2f);
        Assert.Equal(6f, other, 3);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_recycled_scale_tween_carries_nothing_of_its_last_use_and_grows_as_a_fresh_tween()
    {
        var host = NewHost();
        var grown = new List<string>();
        var first = host.Scene.CreateObject("first").Transform;
        // The completion call receives the transform as its argument, so the lambda captures
        // nothing about the object. Delay and loops add up to 1 s, inside the 2 s run.
        var tween = first.PlayLocalScale(new Vector3(3f), 0.4f, t => grown.Add(t.GameObject.Name))
            .WithEase(Ease.OutBack).WithDelay(0.2f).WithLoops(2, LoopType.Yoyo);
        host.RunFor(2f);
        Assert.False(tween.IsActive);
        Assert.Equal(["first"], grown);

        // Taken again with no completion, on another object: beside a closure-built tween it grows frame by frame
        // the same, and the first's call does not fire again.
        var pooled = host.Scene.CreateObject("pooled").Transform;
        var plain = host.Scene.CreateObject("plain").Transform;
        // Both begin at the same scale with the same ease, so the TweenScale one serves as the
        // reference for the recycled one.
        pooled.LocalScale = plain.LocalScale = new Vector3(0.3f);
        var again = pooled.PlayLocalScale(new Vector3(2f), 0.5f).WithEase(Ease.OutBack);
        plain.TweenScale(new Vector3(2f), 0.5f).WithEase(Ease.OutBack);
        Assert.Same(tween, again);
        Assert.Equal((0f, 1, (object)pooled), (again.Delay, again.Loops, again.Target!));
        // Seven frames make 0.7 s, past the 0.5 s duration, so the comparison also covers the last
        // step and the rest after it. Equality is exact, with no tolerance.
        for (var i = 0; i < 7; i++)
        {
            host.Step();
            Assert.Equal(plain.LocalScale, pooled.LocalScale);
        }
        Assert.Equal(new Vector3(2f), pooled.LocalScale);
        Assert.Equal(["first"], grown);
    }

    [Fact]
    public void Delayed_calls_with_an_argument_fire_with_theirs_and_reuse_their_objects_allocating_nothing_once_warm()
    {
        var host = NewHost();
        var got = new List<int>();
        // Converting got.Add to a delegate at each call would allocate a new one and spoil the
        // measurement below, so it is made once.
        Action<int> record = got.Add;
        var first = host.Scene.Tweens.DelayedCall(0.15f, record, 1);
        host.Scene.Tweens.DelayedCall(0.05f, record, 2);
        // With 0.1 s frames the 0.05 s call fires on the first frame and the 0.15 s call on the
        // second, hence 2 before 1. The later finisher is the object handed out next.
        host.RunFrames(3);
        Assert.Equal([2, 1], got);

        // The finished calls went back to the runner: the next ones are the same objects, reset.
        var again = host.Scene.Tweens.DelayedCall(0.05f, record, 3);
        Assert.True(again.IsActive);
        Assert.False(again.IsComplete);
        Assert.Same(first, again);
        host.RunFrames(1);
        Assert.Equal([2, 1, 3], got);

        // Warm: tiered compilation may still swap in code (and allocate on this thread) during any one pass, so one
        // clean pass out of a few is the proof; an allocation of the calls themselves shows in every pass.
        var fewest = long.MaxValue;
        for (var pass = 0; pass < 5 && fewest > 0; pass++)
        {
            got.Clear();
            // Room is reserved before the first reading, so growth of the list is not counted as
            // an allocation of the calls.
            got.Capacity = 8;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 4; i++)
            {
                host.Scene.Tweens.DelayedCall(0.05f, record, i);
                // The 0.05 s call fires within this one frame, so its object is back in the pool
                // before the next iteration asks for one.
                host.Step();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            // Stands after the second reading, because the assertion itself allocates.
            Assert.Equal([0, 1, 2, 3], got);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_yoyo_tween_goes_out_and_back_and_completes_once_at_its_start_value()
    {
        var host = NewHost();
        var value = 0f;
        var completions = 0;
        // Each loop lasts the full 1 s: out from 0 to 10, then back. After 1.5 s the value is 5
        // again, and after 2.5 s it rests at 0. Completion belongs to the whole tween, not to each
        // loop.
        host.Scene.Tweens.To(() => value, v => value = v, 10f, 1f).WithEase(Ease.Linear).WithLoops(2, LoopType.Yoyo).WhenComplete(() => completions++);
        host.RunFor(0.5f);
        Assert.Equal(5f, value, 3);
        host.RunFor(1.0f);
        Assert.Equal(5f, value, 3); // half way back
        host.RunFor(1.0f);
        Assert.Equal(0f, value, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_killed_tween_fires_no_completion_unless_killed_completing()
    {
        var host = NewHost();
        var value = 0f;
        var fired = new List<string>();
        var a = host.Scene.Tweens.To(() => value, v => value = v, 10f, 1f).WhenComplete(() => fired.Add("a"));
        var b = host.Scene.Tweens.To(() => 0f, _ => { }, 1f, 1f).WhenComplete(() => fired.Add("b"));
        // One frame gets the first tween moving, so the last assert can show that Kill leaves the
        // value where it was, neither rewound to 0 nor jumped to 10.
        host.Step();
        a.Kill();
        b.Kill(complete: true);
        host.RunFor(2f);
        Assert.Equal(["b"], fired);
        Assert.False(a.IsActive);
        Assert.True(value is > 0f and < 10f);
    }

    [Fact]
    public void Changing_the_end_value_restarts_from_the_current_value_over_the_new_duration()
    {
        var host = NewHost();
        var value = 0f;
        var t = host.Scene.Tweens.To(() => value, v => value = v, 10f, 1f).WithEase(Ease.Linear);
        host.RunFor(0.5f);
        Assert.Equal(5f, value, 3);
        // The new run goes from the current 5 to -5 in 2 s, so 1 s later it is at 0. Starting
        // again from the original 0 would give -2.5 there.
        t.ChangeEndValue(-5f, 2f);
        host.RunFor(1f);
        Assert.Equal(0f, value, 3);
        host.RunFor(1f);
        Assert.Equal(-5f, value, 3);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Setting_a_callback_replaces_the_previous_one()
    {
        var host = NewHost();
        var fired = "";
        host.Scene.Tweens.To(() => 0f, _ => { }, 1f, 0.1f).WhenComplete(() => fired += "first").WhenComplete(() => fired += "second");
        host.RunFor(0.3f);
        Assert.Equal("second", fired);
    }

    [Fact]
    public void Sequences_place_tweens_and_callbacks_on_one_timeline()
    {
        var host = NewHost();
        var x = 0f;
        var y = 0f;
        var events = new List<string>();
        var seq = host.Scene.Tweens.Sequence();
        // Timeline: x and y move together from 0 to 1 s, the interval lasts until 1.5 s, the
        // callback fires there, and the second x tween runs from 1.5 to 2.5 s. The checks fall at
        // 0.5, 1.5 and 2.7 s.
        seq.Append(host.Scene.Tweens.To(() => x, v => x = v, 1f, 1f).WithEase(Ease.Linear))
            .Join(host.Scene.Tweens.To(() => y, v => y = v, 2f, 1f).WithEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add("callback"))
            .Append(host.Scene.Tweens.To(() => x, v => x = v, 3f, 1f).WithEase(Ease.Linear))
            .WhenComplete(() => events.Add("done"));
        host.RunFor(0.5f);
        Assert.Equal((0.5f, 1f), (x, y), new ToleranceComparer());
        host.RunFor(1.0f);
        Assert.Equal(["callback"], events);
        Assert.Equal(1f, x, 3);
        host.RunFor(1.2f);
        Assert.Equal(3f, x, 3);
        Assert.Equal(["callback", "done"], events);
    }

    [Fact]
    public void Tweens_count_game_time_unless_unscaled_and_die_with_their_object()
    {
        var host = NewHost();
        host.Clock.ClockRate = 0.5f;
        var go = host.Scene.CreateObject("moving");
        var scaled = go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear);
        var unscaled = 0f;
        host.Scene.Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).WithEase(Ease.Linear).Unscaled();
        // One real second at rate 0.5 is half a game second: the scaled tween is half way, at 5 of
        // 10, and the unscaled one has finished.
        host.RunFor(1f);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, unscaled, 3);
        host.Scene.DestroyNow(go);
        host.Step();
        Assert.False(scaled.IsActive);
        // The unscaled tween ended by itself and the other went with its object, so none remain.
        Assert.Equal(0, host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_and_jump_return_to_their_rest_and_end_values()
    {
        var host = NewHost();
        var go = host.Scene.CreateObject("t");
        var maxX = 0f;
        // The punch ends where it began, so its movement is visible only on the way; the update
        // callback keeps the largest X.
        go.Transform.TweenPunchPosition(new Vector3(1, 0, 0), 1f, vibrato: 5).WhenUpdated(() => maxX = MathF.Max(maxX, go.Transform.LocalPosition.X));
        host.RunFor(1.2f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.True(maxX > 0.5f);

        var peak = 0f;
        go.Transform.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).WhenUpdated(() => peak = MathF.Max(peak, go.Transform.Position.Y));
        host.RunFor(1.2f);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        // The arc is sampled once per frame, so its top is compared to one decimal only.
        Assert.Equal(2f, peak, 1);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
