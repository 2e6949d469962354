using System.Globalization;
using System.Text;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;

namespace OreExpress.Replays;

/// <summary>Where a playback ended up: what a player would read off the screen, and the state hash.</summary>
public sealed record ReplayResult(ReplayOutcome Outcome, string Message, long Frames, int LevelIndex, int Coins,
    IReadOnlyDictionary<UpgradeMasterData.Type, int> Upgrades, double PlayTime, ulong StateHash, Exception? Crash, DateTime LocalTime)
{
    public string Describe()
    {
        var b = new StringBuilder();
        b.Append("Replay: ").Append(Message).Append('\n');
        b.Append(CultureInfo.InvariantCulture, $"frames {Frames}, level {LevelIndex + 1}, coins {Coins}, ");
        b.Append("upgrades ").Append(string.Join(", ", Upgrades.OrderBy(u => u.Key).Select(u => $"{u.Key} {u.Value}"))).Append(", ");
        b.Append(CultureInfo.InvariantCulture, $"play time {PlayTime:0.0} s, state {StateHash:x16}");
        if (Crash != null)
            b.Append('\n').Append("The recorded crash happened again: ").Append(Crash.GetType().Name).Append(": ").Append(Crash.Message);
        return b.ToString();
    }
}

/// <summary>
/// Rebuilds a recorded session the way it was composed — seed, clock steps, window size, the save it started from,
/// the settings that shape play — over a scratch data directory, so the player's own files are never touched.
/// </summary>
public static class ReplayPlayback
{
    /// <summary>Composes the recorded game in <paramref name="scene"/>; the scene must have been made with the recording's seed.</summary>
    public static GameSetup Compose(Scene scene, ReplayHeader header, GameMasterData masterData, string scratchDirectory)
    {
        scene.Clock.PhysicsStep = header.PhysicsStep;
        scene.Clock.SimulateLocalTime(header.LocalStart);
        scene.Clock.MaxFrameDuration = header.MaxFrameDuration;
        scene.Screen.Width = header.Width;
        scene.Screen.Height = header.Height;
        var settings = SessionRecordings.SettingsOf(header, scratchDirectory);
        return GameSetup.Compose(scene, masterData, settings, SessionRecordings.OptionsOf(header));
    }

    /// <summary>The store a recording started from (empty for a fresh save).</summary>
    public static KeyValueStore StartStore(ReplayHeader header) =>
        header.StartStore is { Length: > 0 } text ? KeyValueStore.FromSnapshot(text) : KeyValueStore.InMemory();

    /// <summary>Plays a recording without a window, as fast as it goes, to its end, its first desync or its crash.</summary>
    public static ReplayResult Headless(ReplayPlayer player, GameMasterData masterData, string scratchDirectory, Action<Scene>? beforeCompose = null)
    {
        var h = player.Header;
        var host = new HeadlessHost(seed: h.Seed, width: h.Width, height: h.Height, store: StartStore(h));
        // A recorded session reports a component's exception and plays on; so does its playback.
        host.Scene.RethrowExceptions = false;
        beforeCompose?.Invoke(host.Scene);
        var setup = Compose(host.Scene, h, masterData, scratchDirectory);
        var hash = new GameStateHash(setup.Manager);
        player.HashSource = hash;
        host.Driver = player;
        Exception? crash = null;
        try
        {
            while (!player.Finished)
                host.Step();
        }
        catch (Exception e)
        {
            crash = e;
        }
        var level = setup.Manager.CurrentLevel;
        var result = new ReplayResult(player.Outcome, crash != null ? $"stopped at frame {host.Clock.FrameCount} by the recorded crash" : player.Message ?? "",
            player.Frames, setup.Manager.levelIndex, level?.currentCoinCount ?? 0,
            level != null ? new Dictionary<UpgradeMasterData.Type, int>(level.upgradeLevels) : [],
            setup.Services.saveData.totalPlayTime, SceneStateHash.Compute(host.Scene, hash), crash, host.Clock.LocalNow);
        foreach (var root in host.Scene.Roots.ToList())
            host.Scene.DestroyNow(root);
        return result;
    }
}
