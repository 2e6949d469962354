/*
 * Checks how StepRunner reports a failure, by running short scripts of steps on a HeadlessHost.
 * Both scripts share one host, so the second starts at a later game time, and its expected text
 * stops just before the time.
 */
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Testing;

namespace OreExpress.Engine.Tests.Testing;

public sealed class StepRunnerTests
{
    [Fact]
    public void The_first_failing_step_is_named_with_its_game_time_and_what_it_saw_and_the_rest_do_not_run()
    {
        var host = new HeadlessHost(frameDuration: 0.05f);
        var ran = new List<string>();
        var waited = Assert.Throws<StepFailedException>(() => new StepRunner(host)
            .Step("start", () => ran.Add("start"))
            .Frames("a second of frames", 20)
            .Until("a condition that never holds", () => false, 2f, () => "the world as it stood")
            .Step("after", () => ran.Add("after"))
            .Run());
        Assert.Equal(["start"], ran);
        // 20 frames of 0.05 s make 1 s, and the 2 s limit of the wait brings the clock to about 3
        // s. Steps count from 1, so the wait is step 3.
        Assert.StartsWith("step 3 \"a condition that never holds\" failed at 3", waited.Message, StringComparison.Ordinal);
        Assert.EndsWith("not reached within 2 s of game time; the world as it stood", waited.Message, StringComparison.Ordinal);

        // An assertion that fails inside a step comes out under the step's label, with its own message kept.
        var asserted = Assert.Throws<StepFailedException>(() => new StepRunner(host)
            .Step("an inner assertion", () => Assert.Equal(1, 2))
            .Run());
        Assert.StartsWith("step 1 \"an inner assertion\" failed at", asserted.Message, StringComparison.Ordinal);
        // The original exception is kept as the inner one, and its message is repeated in the
        // outer text.
        Assert.IsAssignableFrom<Xunit.Sdk.XunitException>(asserted.InnerException);
        Assert.Contains(asserted.InnerException!.Message, asserted.Message, StringComparison.Ordinal);
    }
}
