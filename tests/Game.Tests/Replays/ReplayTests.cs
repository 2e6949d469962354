/*
 * Records sessions on a headless host and plays the bytes back, comparing state hashes, coins and
 * clock. RecordBot is the common source: it composes a game with the autoplay bot, drives it
 * through a ReplayRecorder and returns the file with the facts a playback must reproduce. Play
 * starts from those bytes and the shared master data alone, so whatever else the session depended
 * on has to come from the file. Other tests cut, reseed or crash a recording to see how playback
 * reports it. Hosts made here register their scene in a list that Dispose tears down before
 * deleting the temporary folder.
 */
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using OreExpress.Replays;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Replays;

/// <summary>
/// A recorded session played back lands in the same state at every checkpoint and at the end; a recording of other
/// data warns, a cut one plays up to the cut and says so.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Loaded once and used by both recording and playback, so a mismatch cannot come from
    /// differing tables.
    /// </summary>
    private static readonly GameMasterData Master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
    private readonly string dir = Directory.CreateTempSubdirectory("ore-replay-").FullName;
    /// <summary>
    /// Filled as soon as a host exists, so its scene is torn down even when the test fails midway.
    /// </summary>
    private readonly List<Scene> scenes = [];

    public void Dispose()
    {
        foreach (var scene in scenes)
        {
            // The roots are copied first, so destroying them cannot disturb the enumeration.
            foreach (var root in scene.Roots.ToList())
                scene.DestroyNow(root);
        }
        Services.ServicesRig.DeleteDir(dir);
    }

    /// <summary>Records the bot for <paramref name="seconds"/> of play from <paramref name="store"/>.</summary>
    private (byte[] File, ulong FinalHash, int Coins, DateTime LocalTime, bool CoinsMoved) RecordBot(float seconds, KeyValueStore store, int seed = 11)
    {
        var settings = new ServiceSettings(Path.Combine(dir, "recorded"));
        // Taken before the game is composed: the header must hold the store as the session found
        // it, not as play left it.
        var startStore = store.Snapshot();
        var host = new HeadlessHost(seed: seed, store: store);
        host.Scene.RethrowExceptions = false;
        // Another start than the playback host's own default, so the test shows the recorded one is used.
        host.Clock.SimulateLocalTime(new DateTime(2026, 7, 14, 21, 30, 0));
        scenes.Add(host.Scene);
        var options = new GameOptions { Autoplay = true };
        var header = SessionRecordings.Header(host.Scene, options, settings, startStore, SystemService.AppVersion) with { CheckpointInterval = 30 };
        var setup = GameSetup.Compose(host.Scene, Master, settings, options);
        var hash = new GameStateHash(setup.Manager);
        using var file = new MemoryStream();
        var recorder = new ReplayRecorder(file, header, hash);
        // The recorder goes in after composing, since its hash needs the composed manager, and
        // before the first frame runs, so no frame is missed.
        host.Driver = recorder;
        var start = setup.Manager.CurrentLevel?.currentCoinCount;
        var moved = false;
        // Play advances in steps of at most one second so the balance can be sampled in between;
        // 2.5 seconds would run as 1, 1 and 0.5.
        for (var t = 0f; t < seconds; t += 1f)
        {
            host.RunFor(MathF.Min(1f, seconds - t));
            // Once true it stays true, so a balance that moves and later returns still counts as
            // moved.
            moved |= setup.Manager.CurrentLevel?.currentCoinCount != start;
        }
        // Finishing comes before the bytes are taken: a file without its end plays back as cut.
        recorder.Finish(host.Scene);
        return (file.ToArray(), SceneStateHash.Compute(host.Scene, hash), setup.Manager.CurrentLevel!.currentCoinCount, host.Clock.LocalNow, moved);
    }

    /// <summary>
    /// Playback gets a service folder of its own, apart from the one used while recording.
    /// </summary>
    private ReplayResult Play(byte[] file) =>
        ReplayPlayback.Headless(ReplayPlayer.FromBytes(file, "test recording"), Master, Path.Combine(dir, "played"));

    [Fact]
    public void A_bot_session_played_back_matches_every_checkpoint_and_ends_in_the_recorded_state()
    {
        var store = KeyValueStore.InMemory();
        // Play is not given this store, so the 40 coins can reach the playback only through the
        // recording.
        store.SetInt("CoinCount", 40);
        var (file, finalHash, coins, localTime, coinsMoved) = RecordBot(45f, store);

        var result = Play(file);

        Assert.Equal(ReplayOutcome.Complete, result.Outcome);
        Assert.Equal(finalHash, result.StateHash);
        Assert.Equal(localTime, result.LocalTime);
        Assert.Equal(coins, result.Coins);
        // The bot earns and spends: a balance that never left the start would mean nothing happened worth replaying
        // (one that comes back to it by the end, spent and earned again, is fine).
        Assert.True(coinsMoved, "the bot neither earned nor spent in the recorded session, so the replay proves little");
        // Well under 100 KB a minute: the bot's session is mostly two bytes a frame.
        Assert.InRange(file.Length, 1, 100 * 1024 * 45 / 60);
    }

    [Fact]
    public void A_recording_cut_at_any_byte_plays_up_to_the_cut_and_says_so()
    {
        var (file, _, _, _, _) = RecordBot(8f, KeyValueStore.InMemory());
        var rng = new Random(5);
        // The file opens with 8 bytes, then a 4-byte header length, then the header itself. A
        // header of 500 bytes therefore ends at offset 512, where the recorded session begins.
        var headerEnd = 12 + BitConverter.ToInt32(file, 8);
        // The cuts cover a header with nothing after it, a single byte more, a random place in the
        // middle and two places close to the end. The fixed seed of the generator keeps the random
        // place the same for the same file length.
        foreach (var cut in new[] { headerEnd, headerEnd + 1, rng.Next(headerEnd + 2, file.Length - 14), file.Length - 13, file.Length - 1 })
        {
            var result = Play(file[..cut]);
            Assert.Equal(ReplayOutcome.Cut, result.Outcome);
            Assert.Contains("without its end", result.Message);
        }
        // With even one header byte missing there is nothing to play, so opening throws instead of
        // giving a Cut result.
        Assert.Throws<ReplayFileException>(() => ReplayPlayer.FromBytes(file[..(headerEnd - 1)], "cut header"));
        Assert.Throws<ReplayFileException>(() => ReplayPlayer.FromBytes("not a replay"u8.ToArray(), "foreign"));
    }

    [Fact]
    public void A_different_start_is_a_desync_named_by_its_first_differing_checkpoint()
    {
        var (file, _, _, _, _) = RecordBot(6f, KeyValueStore.InMemory());
        // Opened only to learn the recorded seed, so that the reseeded copy is sure to carry a
        // different one.
        var player = ReplayPlayer.FromBytes(file, "test recording");
        // The same inputs from another seed: the first checkpoint that differs stops the playback.
        var other = ReplayPlayer.FromBytes(Reseed(file, player.Header.Seed + 1), "reseeded");
        var result = ReplayPlayback.Headless(other, Master, Path.Combine(dir, "played"));
        Assert.Equal(ReplayOutcome.Desynced, result.Outcome);
        Assert.Contains("differs from the recording at frame", result.Message);
    }

    [Fact]
    public void A_recording_of_other_data_or_another_version_is_described()
    {
        // One second is enough, because only the header is looked at.
        var (file, _, _, _, _) = RecordBot(1f, KeyValueStore.InMemory());
        var header = ReplayPlayer.FromBytes(file, "test").Header;
        Assert.Empty(SessionRecordings.Differences(header, ResourceStore.Default, SystemService.AppVersion));
        // The hashes are copied into a new dictionary before one is replaced, so the original
        // header keeps its own.
        var changed = header with { GameVersion = "0.0.1", DataHashes = new(header.DataHashes) { ["masterdata/ore.csv"] = "0000000000000000" } };
        var lines = SessionRecordings.Differences(changed, ResourceStore.Default, SystemService.AppVersion);
        Assert.Contains(lines, l => l.Contains("recorded by version 0.0.1"));
        Assert.Contains(lines, l => l.Contains("masterdata/ore.csv has changed"));
    }

    [Fact]
    public void Only_the_newest_recordings_are_kept()
    {
        var folder = Path.Combine(dir, SessionRecordings.Folder);
        Directory.CreateDirectory(folder);
        // Eight names dated 20270100 to 20270107. Five are kept, so 00, 01 and 02 go and the
        // oldest one left is 20270103.
        for (var i = 0; i < 8; i++)
            File.WriteAllText(Path.Combine(folder, $"session-2027010{i}-000000-000{SessionRecordings.Extension}"), "x");
        SessionRecordings.Prune(folder, SessionRecordings.Kept);
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(5, left.Length);
        Assert.StartsWith("session-20270103", left[0]);
    }

    [Fact]
    public void A_crash_leaves_a_report_whose_replay_runs_into_the_same_crash()
    {
        const int crashFrame = 150;
        var store = KeyValueStore.InMemory();
        var settings = new ServiceSettings(Path.Combine(dir, "recorded"));
        var host = new HeadlessHost(seed: 3, store: store);
        scenes.Add(host.Scene);
        // The failing component is not part of the game, so the playback below has to add it again
        // through its scene callback.
        CrashAt.Add(host.Scene, crashFrame);
        var options = new GameOptions { Autoplay = true };
        var header = SessionRecordings.Header(host.Scene, options, settings, store.Snapshot(), SystemService.AppVersion);
        var setup = GameSetup.Compose(host.Scene, Master, settings, options);
        var recorder = SessionRecordings.Start(dir, header, new GameStateHash(setup.Manager))!;
        host.Driver = recorder;
        // Twice the crash frame is an upper limit only: the injected exception escapes at frame
        // 150 and ends the run.
        var crash = Record.Exception(() => host.RunFrames(crashFrame * 2));
        Assert.NotNull(crash);

        // The report is written while the recorder is still open, as in a crash, where no Finish
        // has been called.
        var report = CrashReport.Write(dir, crash, SystemService.AppVersion, recorder, store, logPath: null)!;
        recorder.Dispose();
        Assert.Contains("injected", File.ReadAllText(Path.Combine(report, "exception.txt")));
        Assert.True(File.Exists(Path.Combine(report, "store.json")));

        var player = ReplayPlayer.Open(CrashReport.ResolveReplay(report));
        var result = ReplayPlayback.Headless(player, Master, Path.Combine(dir, "played"), scene => CrashAt.Add(scene, crashFrame));
        Assert.NotNull(result.Crash);
        Assert.Contains("injected crash at frame 150", result.Crash.ToString());
        // Playback must stop on the very frame that failed in the recording, not merely fail
        // somewhere.
        Assert.Equal(crashFrame, result.Frames);
    }

    /// <summary>A component that fails at one frame, in a scene that lets component failures escape (as a crash would).</summary>
    private sealed class CrashAt : Component
    {
        public int frame;

        public static void Add(Scene scene, int frame)
        {
            // Without this the host could swallow the component's failure and the run would go on.
            scene.RethrowExceptions = true;
            scene.CreateObject("Crash").AddComponent<CrashAt>(c => c.frame = frame);
        }

        protected override void OnFrame(float dt)
        {
            // Equality makes it fail on one frame only, the same in recording and playback as long
            // as their frame counts agree.
            if (Clock.FrameCount == frame)
                throw new InvalidOperationException($"injected crash at frame {frame}");
        }
    }

    /// <summary>The same recording with another seed in its header.</summary>
    private static byte[] Reseed(byte[] file, int seed)
    {
        var player = ReplayPlayer.FromBytes(file, "x");
        var json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(player.Header with { Seed = seed });
        // Read from the file rather than from the new JSON, since the two headers may differ in
        // length.
        var oldLength = BitConverter.ToInt32(file, 8);
        // Prefix, new header and everything after the old one. With a 2000-byte file whose header
        // grows from 500 to 501 bytes this is 2001.
        var result = new byte[12 + json.Length + file.Length - 12 - oldLength];
        file.AsSpan(0, 8).CopyTo(result);
        // The length must be rewritten with the header: a seed going from 9 to 10 adds a digit,
        // and a stale length would shift where the session starts.
        BitConverter.GetBytes(json.Length).CopyTo(result, 8);
        json.CopyTo(result, 12);
        file.AsSpan(12 + oldLength).CopyTo(result.AsSpan(12 + json.Length));
        return result;
    }
}
