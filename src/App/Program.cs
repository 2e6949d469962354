using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;

namespace OreExpress.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        // The tables are needed by everything that follows; a broken file has been logged with its file and line.
        if (GameMasterData.TryLoad(ResourceStore.Default) is not { } masterData)
            return 1;
        Log.Info($"Master data: {masterData.Ore.GetAll().Count} ore rows, {masterData.Upgrades.Count} upgrade tables");
        // Until the window host lands, run a short headless demo of the frame loop.
        var host = new HeadlessHost();
        var frames = 0;
        var rootObject = host.Scene.CreateObject("Demo");
        rootObject.AddComponent<DemoSpinner>();
        while (host.Clock.Time < 2.0)
        {
            host.Step();
            frames++;
        }
        Log.Info($"Ore Express headless demo: {frames} frames, {host.Clock.PhysicsStepCount} physics steps, spinner at {rootObject.Transform.LocalEulerAngles.Y:0.0} degrees");
        _ = args;
        return 0;
    }
}
