using OreExpress.Content;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Ore Express: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        // The tables are needed by everything that follows; a broken file has been logged with its file and line.
        if (GameMasterData.TryLoad(ResourceStore.Default, OreRocks.Find) is not { } masterData)
            return 1;
        Log.Info($"Master data: {masterData.Ore.GetAll().Count} ore rows, {masterData.Upgrades.Count} upgrade tables");

        var dataDir = DataDirectory.Resolve(options.DataDir);
        // The log and the store are independent: a log file that cannot open never costs the saves.
        var fileLog = OpenFileLog(dataDir);
        var store = OpenStore(dataDir);

        try
        {
            return Run(options, store, masterData, dataDir);
        }
        finally
        {
            store.Save();
            if (fileLog != null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>The log file in the data directory; when it cannot be opened, the log goes to the console only.</summary>
    public static FileLogSink? OpenFileLog(string dataDir)
    {
        var path = Path.Combine(dataDir, "log.txt");
        try
        {
            Directory.CreateDirectory(dataDir);
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file {path} cannot be opened ({e.Message}); the log goes to the console only");
            return null;
        }
    }

    /// <summary>The saves in the data directory: whatever is readable is read, even where nothing can be written.</summary>
    public static KeyValueStore OpenStore(string dataDir) => KeyValueStore.Open(Path.Combine(dataDir, "prefs.json"));

    private static int Run(AppOptions options, KeyValueStore store, GameMasterData masterData, string dataDir)
    {
        var scene = new Scene(seed: Environment.TickCount) { Store = store };
        WindowHost host;
        try
        {
            host = new WindowHost(scene, new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error($"Ore Express cannot open its window: {e.Message}");
            return 3;
        }
        using (host)
        {
            using var ui = new UiRenderer(scene.Resources);
            host.AddOverlay(ui);
            if (options.Dev)
                host.AddOverlay(new DevStatsOverlay(host));
            if (options.TestScene)
                TestScene.Build(scene);
            else if (!BuildGame(scene, options, masterData, dataDir))
                return 1;
            if (options.Frames > 0)
            {
                host.Run(options.Frames - 1);
                if (options.Screenshot != null)
                    host.RequestScreenshot(options.Screenshot);
                host.RunFrame();
            }
            else
            {
                host.Run();
            }
        }
        Log.Info("Ore Express closed");
        return 0;
    }

    private static bool BuildGame(Scene scene, AppOptions options, GameMasterData masterData, string dataDir)
    {
        ServiceSettings.Current = ServiceSettings.Load(dataDir);
        // Development runs show house ads unless the settings say otherwise.
        if (options.Dev)
            ServiceSettings.Current = ServiceSettings.Current.WithDefault("houseAds", "on");
        if (scene.GetSystem<AudioSystem>() == null)
            scene.AddSystem(AudioSystem.WithDevice(scene));
        try
        {
            GameSetup.Build(scene, masterData, ServiceSettings.Current, new GameOptions { Dev = options.Dev, Autoplay = options.Autoplay });
            return true;
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }
}
