/*
 * Plays a recording back and turns the outcome into the process's exit code. Run opens the
 * recording and loads the master data before it makes the scratch folder, then hands both to the
 * headless playback or to InWindow. InWindow rebuilds the session from the recording's header,
 * attaches the player as the host's driver through ReplayControls, and ticks frames until
 * something asks it to stop. The scratch folder outlives either path and is deleted in Run's
 * finally, after the window has closed.
 */
using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Replays;
using OreExpress.Templates;

namespace OreExpress.App;

/// <summary>
/// --replay FILE: plays a recorded session back, in a window (with the playback's own keys) or with --headless as fast
/// as it goes. Everything the played game writes goes to a scratch folder that is removed afterwards. Exit codes: 0
/// played to its end (or to where the recording stops), 1 the recording cannot be played, 3 no window, 4 the playback
/// differs from the recording, 70 the recorded crash happened again.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(AppOptions options, QuitSignals signals)
    {
        // Main calls this only when --replay was given, so Replay is not null here.
        var path = CrashReport.ResolveReplay(options.Replay!);
        ReplayPlayer player;
        try
        {
            player = ReplayPlayer.Open(path);
        }
        catch (ReplayFileException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        // Differences only warn: playback still goes ahead, and a real divergence shows up later
        // as exit code 4.
        foreach (var difference in SessionRecordings.Differences(player.Header, ResourceStore.Default, GameVersion.Text))
            Log.Warning($"The recording may not play back exactly: {difference}");
        if (GameMasterData.TryLoad(ResourceStore.Default, OreRocks.Find) is not { } masterData)
            return 1;
        // Created only once nothing above can return early, so a failed start leaves no folder
        // behind.
        var scratch = Directory.CreateTempSubdirectory("ore-express-replay-").FullName;
        try
        {
            if (options.Headless)
            {
                var result = ReplayPlayback.Headless(player, masterData, scratch);
                Console.WriteLine(result.Describe());
                // A crash outranks a desync: a playback that diverged and then crashed returns 70,
                // not 4.
                return result.Crash != null ? 70 : result.Outcome == ReplayOutcome.Desynced ? 4 : 0;
            }
            return InWindow(options, player, masterData, scratch, signals);
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logged rather than thrown, because an exception leaving this finally would
                // replace the playback's exit code.
                Log.Info($"The playback's scratch folder {scratch} could not be removed: {e.Message}");
            }
        }
    }

    private static int InWindow(AppOptions options, ReplayPlayer player, GameMasterData masterData, string scratch, QuitSignals signals)
    {
        var header = player.Header;
        // Seed and starting store both come from the header, so the playback begins from the
        // recorded state and not from the player's saves.
        var scene = new Scene(seed: header.Seed) { Store = ReplayPlayback.StartStore(header) };
        WindowHost host;
        try
        {
            // The recorded window's size: the interface is laid out from it, as it was.
            host = new WindowHost(scene, new WindowOptions { Width = header.Width, Height = header.Height, Resizable = false, Title = "Ore Express — replay" });
        }
        catch (DisplayUnavailableException e)
        {
            Log.Error($"Ore Express cannot open its window: {e.Message} (--headless plays a recording without one)");
            return 3;
        }
        using (host)
        {
            // If a signal arrived while loading, this requests the close at once.
            signals.OnQuit(host.RequestClose);
            using var ui = new UiRenderer(scene.Resources);
            host.AddOverlay(ui);
            scene.AddSystem(AudioSystem.WithDevice(scene));
            var setup = ReplayPlayback.Compose(scene, header, masterData, scratch);
            // Does nothing if the scene has no physics world, so it follows Compose; it must also
            // precede the first frame.
            Program.DeterministicPhysics(scene);
            player.HashSource = new GameStateHash(setup.Manager);
            player.SetSpeed(options.Speed);
            var controls = new ReplayControls(player);
            host.Driver = controls;
            host.AddOverlay(new ReplayOverlay(controls));
            Exception? crash = null;
            try
            {
                var frames = 0L;
                // Negative Frames means no limit. With --screenshot alone Frames is 60: this loop
                // runs 59 frames and the shot below is the 60th.
                while (!host.CloseRequested && !controls.QuitRequested && (options.Frames < 0 || frames < options.Frames - 1))
                {
                    host.RunFrame();
                    frames++;
                }
                if (options.Screenshot != null && !host.CloseRequested)
                {
                    host.RequestScreenshot(options.Screenshot);
                    host.RunFrame();
                }
            }
            catch (Exception e)
            {
                crash = e;
                Log.Error($"The recorded crash happened again at frame {scene.Clock.FrameCount}: {e.GetType().Name}: {e.Message}");
            }
            Console.WriteLine(player.Finished ? $"Replay: {player.Message}" : $"Replay: stopped at frame {player.Frames:N0}");
            // Null skips saving the game's services; the scene's store is still saved, queued
            // lines flushed and audio stopped, all before the scratch folder goes.
            Program.Shutdown(scene, null);
            return crash != null ? 70 : player.Outcome == ReplayOutcome.Desynced ? 4 : 0;
        }
    }
}
