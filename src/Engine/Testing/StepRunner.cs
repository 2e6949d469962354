using System.Globalization;
using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Testing;

/// <summary>
/// Multi-frame tests as a list of labelled steps on a headless host: actions, waits until a condition with a
/// deadline in game time, and assertions. <see cref="Run"/> stops at the first failing step and names it with the
/// game time it failed at; an exception thrown by a step (a failed assertion inside it) comes out wrapped the same way.
/// </summary>
public sealed class StepRunner(HeadlessHost host)
{
    private readonly List<(string Label, Func<string?> Run)> steps = [];

    public HeadlessHost Host => host;

    public StepRunner Step(string label, Action action)
    {
        steps.Add((label, () =>
        {
            action();
            return null;
        }));
        return this;
    }

    /// <param name="state">What the failure message says of the world when the deadline passes (where the train was, ...).</param>
    public StepRunner Until(string label, Func<bool> condition, float deadlineSeconds = 10f, Func<string>? state = null)
    {
        steps.Add((label, () => host.RunUntil(condition, deadlineSeconds) ? null : $"not reached within {deadlineSeconds} s of game time{Describe(state)}"));
        return this;
    }

    public StepRunner Assert(string label, Func<bool> condition, Func<string>? state = null)
    {
        steps.Add((label, () => condition() ? null : $"the condition does not hold{Describe(state)}"));
        return this;
    }

    public StepRunner Frames(string label, int frames)
    {
        steps.Add((label, () =>
        {
            host.RunFrames(frames);
            return null;
        }));
        return this;
    }

    public StepRunner Seconds(string label, float realSeconds)
    {
        steps.Add((label, () =>
        {
            host.RunFor(realSeconds);
            return null;
        }));
        return this;
    }

    public void Run()
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var (label, run) = steps[i];
            string? failure;
            try
            {
                failure = run();
            }
            catch (Exception e)
            {
                throw new StepFailedException(Failed(i, label, e.Message), e);
            }
            if (failure != null)
                throw new StepFailedException(Failed(i, label, failure));
        }
    }

    private string Failed(int index, string label, string why) =>
        string.Create(CultureInfo.InvariantCulture, $"step {index + 1} \"{label}\" failed at {host.Clock.Time:0.###} s: {why}");

    private static string Describe(Func<string>? state) => state == null ? "" : "; " + state();
}

public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);
