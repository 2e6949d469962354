using OreExpress.Composition;
using OreExpress.Editor;
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.Platform;
using OreExpress.MasterData;
using OreExpress.Replays;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.App;

/// <summary>
/// The executable. Every way out of a running game — the window's close button, the pause menu's quit, SIGTERM,
/// Ctrl+C — leaves the main loop and ends the same way: the save record and the store written, the audio
/// stopped, "Ore Express closed" logged, exit code 0. Exit codes otherwise: 1 broken content, 2 bad arguments,
/// 3 no window, 4 another copy already runs with the data directory (or its lock cannot be taken).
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
        // A playback never touches the player's data directory: not its saves, not its log.
        if (options.Replay != null)
            return ReplayCommand.Run(options, signals);

        var dataDir = DataDirectory.Resolve(options.DataDir);
        // Before anything in the directory is touched: a second copy would rotate the first's log and overwrite its saves.
        using var dataLock = DataDirectoryLock.TryTake(dataDir, out var lockProblem, out _);
        if (dataLock == null)
        {
            Console.Error.WriteLine($"Ore Express: {lockProblem}; close it first or start with another --data-dir");
            return 4;
        }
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
            return Run(options, store, masterData, dataDir, signals, fileLog != null ? Path.Combine(dataDir, "log.txt") : null);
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

    private static int Run(AppOptions options, KeyValueStore store, GameMasterData masterData, string dataDir, QuitSignals signals, string? logPath)
    {
        // The recording starts from the save as it was read, before the game changes anything in it.
        var startStore = store.Snapshot();
        var scene = new Scene(seed: Environment.TickCount) { Store = store };
        // Local time runs on from the start with the frames, so a recorded session's press times and haptic spacing
        // come back the same in its playback.
        scene.Clock.SimulateLocalTime(scene.Clock.LocalNow);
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
            if (options.Dev || options.Edit != null)
            {
                // The game's composition lets F3 switch the lines on in development runs; this draws them.
                host.AddOverlay(new DebugLinesOverlay());
                host.AddOverlay(new DevStatsOverlay(host));
            }
            GameSetup? game = null;
            ReplayRecorder? recording = null;
            if (options.TestScene)
            {
                TestScene.Build(scene);
            }
            else
            {
                var gameOptions = new GameOptions { Dev = options.Dev, Autoplay = options.Autoplay, Levels = options.Levels };
                if ((game = BuildGame(scene, gameOptions, masterData, dataDir)) == null)
                    return 1;
                if (!OpenEditor(game, options))
                    return 1;
                // Tours tick fixed frames for their pictures; every other session is recorded.
                if (options.Tour == null)
                {
                    var header = SessionRecordings.Header(scene, gameOptions, game.Settings, startStore, GameVersion.Text);
                    recording = SessionRecordings.Start(dataDir, header, new GameStateHash(game.Manager));
                    host.Driver = recording;
                }
            }
            var complete = true;
            try
            {
                complete = RunFrames(host, options, game);
            }
            catch (Exception e)
            {
                var report = CrashReport.Write(dataDir, e, GameVersion.Text, recording, store, logPath);
                Log.Error($"Ore Express crashed: {e.GetType().Name}: {e.Message}");
                if (report != null)
                    Console.Error.WriteLine($"Ore Express crashed; the report is in {report} (replay it with --replay {report} --headless)");
                recording?.Dispose();
                recording = null;
                Shutdown(scene, game);
                return 70;
            }
            recording?.Finish(scene);
            recording?.Dispose();
            Shutdown(scene, game);
            if (!complete)
            {
                Log.Info("Ore Express closed; the tour is incomplete");
                return 5;
            }
        }
        Log.Info("Ore Express closed");
        return 0;
    }

    /// <summary>Runs the session; false only for a screenshot tour that could not take every shot.</summary>
    private static bool RunFrames(WindowHost host, AppOptions options, GameSetup? game)
    {
        if (options.Tour != null && game != null)
            return TourRunner.Run(host, game, options.Tour);
        if (options.Frames > 0)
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
        return true;
    }

    /// <summary>The level editor for --edit FILE and, with --dev, F4 and the reloading of changed level files.</summary>
    private static bool OpenEditor(GameSetup game, AppOptions options)
    {
        if (!options.Dev && options.Edit == null)
            return true;
        var editor = LevelEditor.Compose(game);
        if (options.Dev)
            LevelHotReload.Compose(game, editor);
        if (options.Edit == null)
            return true;
        try
        {
            editor.Open(Path.GetFullPath(options.Edit), returnToGame: false);
            return true;
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>What every way out does before the window closes: save everything, then silence the audio.</summary>
    internal static void Shutdown(Scene scene, GameSetup? game)
    {
        game?.Services.Save();
        // Everything in memory, a save still waiting for the end of a frame included.
        scene.Store.Save();
        // The analytics and attribution lines still queued for their writer.
        JsonLinesFile.FlushAll();
        SoundManager.Instance?.StopAll(immediately: true);
        scene.GetSystem<AudioSystem>()?.Dispose();
    }

    /// <summary>The window solves physics as the headless host does, so a window session replays exactly without one.</summary>
    internal static void DeterministicPhysics(Scene scene)
    {
        if (scene.GetSystem<PhysicsWorld>() is { } physics)
            physics.Deterministic = true;
    }

    private static GameSetup? BuildGame(Scene scene, GameOptions options, GameMasterData masterData, string dataDir)
    {
        var settings = ServiceSettings.Load(dataDir);
        // Development runs show house ads unless the settings say otherwise.
        if (options.Dev)
            settings = settings.WithDefault("houseAds", "on");
        if (scene.GetSystem<AudioSystem>() == null)
            scene.AddSystem(AudioSystem.WithDevice(scene));
        try
        {
            var game = GameSetup.Compose(scene, masterData, settings, options);
            DeterministicPhysics(scene);
            return game;
        }
        catch (LevelFileException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
