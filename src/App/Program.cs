using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Storage;

namespace OreExpress.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        // Until the window host lands, run a short headless demo of the frame loop.
        var dataDir = DataDirectory.Resolve(ArgumentValue(args, "--data-dir"));
        Directory.CreateDirectory(dataDir);
        var host = new HeadlessHost(store: KeyValueStore.Open(Path.Combine(dataDir, "prefs.json"))) { FrameDuration = 1f / 60 };
        host.Scene.RethrowExceptions = false;
        ServicesBoot.Start(host.Scene, dataDir);
        var frames = 0;
        var rootObject = host.Scene.CreateObject("Demo");
        rootObject.AddComponent<DemoSpinner>();
        while (host.Clock.Time < 2.0)
        {
            host.Step();
            frames++;
        }
        Log.Info($"Ore Express headless demo: {frames} frames, {host.Clock.PhysicsStepCount} physics steps, spinner at {rootObject.Transform.LocalEulerAngles.Y:0.0} degrees");
        return 0;
    }

    private static string? ArgumentValue(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
