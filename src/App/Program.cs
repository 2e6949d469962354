using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.App;

/// <summary>
/// The executable. Every way out of a running game — the window's close button, the pause menu's quit, SIGTERM,
/// Ctrl+C — leaves the main loop and ends the same way: the save record and the store written, the audio
/// stopped, "Ore Express closed" logged, exit code 0. Exit codes otherwise: 1 broken content, 2 bad arguments,
/// 3 no window.
/// </summary>
public static class Program
{
    /// <summary>The icon sizes handed to the window (made by tools/IconMaker).</summary>
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128];

    public static int Main(string[] args)
    {
        // The console shows a player what matters (warnings and errors); the log file keeps everything.
        var console = new ConsoleLogSink(LogLevel.Warning);
        Log.AddSink(console);
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Ore Express: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.HelpText);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Details);
            return 0;
        }
        using var signals = new QuitSignals();

        var dataDir = DataDirectory.Resolve(options.DataDir);
        // The log and the store are independent: a log file that cannot open never costs the saves.
        var fileLog = OpenFileLog(dataDir);
        var store = OpenStore(dataDir);
        // The same line starts the console and the log file, so a log sent in says which build wrote it.
        var startLine = $"Ore Express {GameVersion.Text}: saves and log in {dataDir}";
        Console.WriteLine(startLine);
        Log.Info(startLine);

        try
        {
            if (!ResourceStore.DefaultSearch.Found)
            {
                Log.Error(ResourceStore.DefaultSearch.MissingMessage);
                return 1;
            }
            // The tables are needed by everything that follows; a broken file has been logged with its file and line.
            if (GameMasterData.TryLoad(ResourceStore.Default, OreRocks.Find) is not { } masterData)
                return 1;
            Log.Info($"Master data: {masterData.Ore.GetAll().Count} ore rows, {masterData.Upgrades.Count} upgrade tables");
            return Run(options, store, masterData, dataDir, signals);
        }
        finally
        {
            store.Save();
            if (fileLog != null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
            Log.RemoveSink(console);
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

    private static int Run(AppOptions options, KeyValueStore store, GameMasterData masterData, string dataDir, QuitSignals signals)
    {
        var scene = new Scene(seed: Environment.TickCount) { Store = store };
        WindowHost host;
        try
        {
            host = new WindowHost(scene, new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                IconFiles = [.. IconSizes.Select(s => Path.Combine(scene.Resources.Root, "icons", $"ore-express-{s}.png"))],
            });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error($"Ore Express cannot open its window: {e.Message}");
            return 3;
        }
        using (host)
        {
            signals.OnQuit(host.RequestClose);
            using var ui = new UiRenderer(scene.Resources);
            host.AddOverlay(ui);
            if (options.Dev)
            {
                // The game's composition lets F3 switch the lines on in development runs; this draws them.
                host.AddOverlay(new DebugLinesOverlay());
                host.AddOverlay(new DevStatsOverlay(host));
            }
            GameSetup? game = null;
            if (options.TestScene)
                TestScene.Build(scene);
            else if ((game = BuildGame(scene, options, masterData, dataDir)) == null)
                return 1;
            if (options.Tour != null && game != null)
            {
                TourRunner.Run(host, game, options.Tour);
            }
            else if (options.Frames > 0)
            {
                host.Run(options.Frames - 1);
                if (options.Screenshot != null && !host.CloseRequested)
                    host.RequestScreenshot(options.Screenshot);
                if (!host.CloseRequested)
                    host.RunFrame();
            }
            else
            {
                host.Run();
            }
            Shutdown(scene, game);
        }
        Log.Info("Ore Express closed");
        return 0;
    }

    /// <summary>What every way out does before the window closes: save everything, then silence the audio.</summary>
    private static void Shutdown(Scene scene, GameSetup? game)
    {
        game?.Services.Save();
        // Everything in memory, a save still waiting for the end of a frame included.
        scene.Store.Save();
        SoundManager.Instance?.StopAll(immediately: true);
        scene.GetSystem<AudioSystem>()?.Dispose();
    }

    private static GameSetup? BuildGame(Scene scene, AppOptions options, GameMasterData masterData, string dataDir)
    {
        ServiceSettings.Current = ServiceSettings.Load(dataDir);
        // Development runs show house ads unless the settings say otherwise.
        if (options.Dev)
            ServiceSettings.Current = ServiceSettings.Current.WithDefault("houseAds", "on");
        if (scene.GetSystem<AudioSystem>() == null)
            scene.AddSystem(AudioSystem.WithDevice(scene));
        try
        {
            return GameSetup.Compose(scene, masterData, ServiceSettings.Current, new GameOptions { Dev = options.Dev, Autoplay = options.Autoplay, Levels = options.Levels });
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
