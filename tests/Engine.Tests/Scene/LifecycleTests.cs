using OreExpress.Engine.Hosting;

namespace OreExpress.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; set; } = [];

        public string Id { get; set; } = "";

        protected internal override void OnCreated() => Calls.Add($"{Id}:created");
        protected internal override void OnEnabled() => Calls.Add($"{Id}:enabled");
        protected internal override void OnStarted() => Calls.Add($"{Id}:started");
        protected internal override void OnPhysicsStep(float dt) => Calls.Add($"{Id}:physics");
        protected internal override void OnFrame(float dt) => Calls.Add($"{Id}:frame");
        protected internal override void OnLateFrame(float dt) => Calls.Add($"{Id}:late");
        protected internal override void OnDisabled() => Calls.Add($"{Id}:disabled");
        protected internal override void OnDestroyed() => Calls.Add($"{Id}:destroyed");
    }

    [Fact]
    public void Callbacks_follow_the_documented_order()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var calls = new List<string>();
        var go = host.Scene.CreateObject("a");
        go.AddComponent<Recorder>(r => { r.Calls = calls; r.Id = "a"; });
        Assert.Equal(["a:created", "a:enabled"], calls);

        host.Step();
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:physics", "a:frame", "a:late"], calls);

        calls.Clear();
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        Assert.Equal(["a:disabled", "a:enabled"], calls);

        calls.Clear();
        host.Scene.DestroyNow(go);
        Assert.Equal(["a:disabled", "a:destroyed"], calls);
    }
}
