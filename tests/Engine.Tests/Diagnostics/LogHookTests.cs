using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Tests.Diagnostics;

public sealed class LogHookTests
{
    [Fact]
    public async Task A_hook_hears_its_own_flow_and_the_tasks_it_starts_but_not_another_flow()
    {
        var heardA = new List<string>();
        var heardB = new List<string>();
        var ready = new TaskCompletionSource();
        var go = new TaskCompletionSource();
        // Two flows, as two tests running side by side in one process.
        var a = Task.Run(async () =>
        {
            using var hook = Log.AddHook(e => { lock (heardA) heardA.Add(e.Message); });
            ready.SetResult();
            await go.Task;
            Log.Info("from A");
            await Task.Run(() => Log.Info("from A's task"));
        });
        var b = Task.Run(async () =>
        {
            await ready.Task;
            using var hook = Log.AddHook(e => { lock (heardB) heardB.Add(e.Message); });
            Log.Info("from B");
            go.SetResult();
            await a;
        });
        await Task.WhenAll(a, b);
        // Tests running beside this one log from flows of no hook, which every hook hears: only these flows' own count.
        var ownB = heardB.Where(m => m.StartsWith("from ", StringComparison.Ordinal)).ToList();
        Assert.Contains("from A", heardA);
        Assert.Contains("from A's task", heardA);
        Assert.DoesNotContain("from B", heardA);
        Assert.Equal(["from B"], ownB);
    }
}
