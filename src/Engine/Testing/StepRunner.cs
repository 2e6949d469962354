using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Testing;

/// <summary>
/// Multi-frame tests as a list of labelled steps on a headless host: actions, waits until a condition with a
/// deadline in game time, and assertions. <see cref="Run"/> stops at the first failing step and names it.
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

    public StepRunner Until(string label, Func<bool> condition, float deadlineSeconds = 10f)
    {
        steps.Add((label, () => host.RunUntil(condition, deadlineSeconds) ? null : $"not reached within {deadlineSeconds} s of game time"));
        return this;
    }

    public StepRunner Assert(string label, Func<bool> condition)
    {
        steps.Add((label, () => condition() ? null : "the condition does not hold"));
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
            var failure = run();
            if (failure != null)
                throw new StepFailedException($"step {i + 1} \"{label}\" failed at {host.Clock.Time:0.###} s: {failure}");
        }
    }
}

public sealed class StepFailedException(string message) : Exception(message);
