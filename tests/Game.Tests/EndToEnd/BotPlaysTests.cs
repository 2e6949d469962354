using System.Globalization;
using System.Runtime.CompilerServices;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;
using OreExpress.Game.Tests.Game;
using OreExpress.MasterData;
using Tavrio.HyperCasual;
using Xunit.Abstractions;

namespace OreExpress.Game.Tests.EndToEnd;

/// <summary>
/// The bot plays the real composition on the headless host from a fresh save, as a player would, to the finish;
/// the services write their files into a data folder of the test's own, as they would on a desktop.
/// </summary>
public sealed class BotPlaysTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("ore-bot-").FullName;

    private readonly List<GameRig> launched = [];

    public void Dispose()
    {
        // The services hook the process-wide log; closing the games unhooks them before other tests log.
        foreach (var rig in launched)
            Close(rig);
        Services.ServicesRig.DeleteDir(dataDir);
    }

    private static void Close(GameRig rig)
    {
        rig.Recording?.Finish(rig.Host.Scene);
        rig.Recording?.Dispose();
        foreach (var root in rig.Host.Scene.Roots.ToList())
            rig.Host.Scene.DestroyNow(root);
    }

    private GameRig Launch(KeyValueStore store, bool autoplay = true, [CallerMemberName] string testName = "") =>
        Keep(Open(store, autoplay, seed: 1, testName));

    private GameRig Keep(GameRig rig)
    {
        launched.Add(rig);
        return rig;
    }

    private GameRig Open(KeyValueStore store, bool autoplay, int seed, string testName)
    {
        // Every bot run is recorded beside the test's output: a failure can be watched with --replay FILE.
        var replay = Path.Combine(AppContext.BaseDirectory, "bot-replays", $"{testName}-seed{seed}-{(autoplay ? "bot" : "relaunch")}.oxr");
        var rig = new GameRig(store, autoplay, settings: ServiceSettings.Load(dataDir, _ => null), recordTo: replay, seed: seed);
        output.WriteLine($"recording: {replay}");
        return rig;
    }

    [Fact]
    public void The_bot_plays_the_first_level_from_a_fresh_save_to_its_finish_and_the_progress_survives_a_relaunch()
    {
        var store = KeyValueStore.InMemory();
        var rig = Launch(store);
        var bot = rig.Setup.AutoPilot!;
        using var log = Log.Capture();

        var finished = rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.GameOver, 10 * 60f);
        Report("level 1", bot.Milestones);
        Assert.True(finished, $"no finish after {bot.LevelTime:0} s; the bot was at {bot.Goal}, top speed {rig.Player.maxSpeed}, coins {rig.Level.currentCoinCount}");
        Assert.Empty(log.AtLeast(LogLevel.Error));
        Assert.InRange(bot.Milestones.FirstRam, 0f, 10f);
        Assert.InRange(bot.Milestones.FirstRecycle, 0f, 40f);
        Assert.InRange(bot.Milestones.FirstPurchase, 0f, 60f);

        // The balance and the levels bought were saved as they changed: a relaunch on the same store shows them.
        var coins = rig.Level.currentCoinCount;
        var levels = new Dictionary<UpgradeMasterData.Type, int>(rig.Level.upgradeLevels);
        var (speed, capacity, wagons) = (rig.Player.maxSpeed, rig.Player.maxCapacity, rig.Player.bodies.Count);
        var again = Launch(store, autoplay: false);
        Assert.Equal(coins, again.Level.currentCoinCount);
        Assert.Equal(levels, again.Level.upgradeLevels);
        Assert.Equal((speed, capacity, wagons), (again.Player.maxSpeed, again.Player.maxCapacity, again.Player.bodies.Count));
    }

    [Fact]
    [Trait("Category", "Long")]
    public void The_bot_plays_all_four_levels_in_a_row_carrying_its_upgrades_and_the_sequence_wraps_to_the_first()
    {
        // Upgrades carry over, so each island asks for more than the last: the bot's time per island never falls.
        // One run swings by up to four minutes with the seed (a rock missed, a gate charged twice), so the curve is
        // judged on the median of five seeds, played side by side, each on its own thread as each game has one.
        int[] seeds = [1, 2, 3, 4, 5];
        var runs = new (List<string> Names, List<float> Times)[seeds.Length];
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = seeds.Length }, i => runs[i] = PlayFourIslands(seeds[i]));

        var names = runs[0].Names;
        Assert.Equal(["Sunny Island", "Autumn Forest", "Snowfield", "Red Canyon"], names);
        var medians = names.Select((_, l) => runs.Select(r => r.Times[l]).Order().ElementAt(seeds.Length / 2)).ToList();
        var table = string.Join("; ", names.Select((n, l) => string.Create(CultureInfo.InvariantCulture,
            $"{n} {medians[l]:0} s ({string.Join(", ", runs.Select(r => r.Times[l].ToString("0", CultureInfo.InvariantCulture)))})")));
        output.WriteLine($"median of seeds {string.Join(", ", seeds)}: {table}");
        for (var l = 1; l < medians.Count; l++)
            Assert.True(medians[l] >= medians[l - 1], $"{names[l]} took a median {medians[l]:0} s, less than {names[l - 1]}'s {medians[l - 1]:0} s: {table}");
    }

    // Runs wholly on the calling thread, closing its game there too: a game's singletons belong to its thread.
    private (List<string> Names, List<float> Times) PlayFourIslands(int seed)
    {
        var store = KeyValueStore.InMemory();
        var rig = Open(store, autoplay: true, seed, "four_levels_in_a_row");
        try
        {
            return PlayFourIslands(rig, store, seed);
        }
        finally
        {
            Close(rig);
        }
    }

    private (List<string> Names, List<float> Times) PlayFourIslands(GameRig rig, KeyValueStore store, int seed)
    {
        var bot = rig.Setup.AutoPilot!;
        using var log = Log.Capture();
        var names = new List<string>();
        var times = new List<float>();
        // The fourth, made in the level editor, is finished from what the third left in the save.
        for (var i = 0; i < 4; i++)
        {
            var level = rig.Level;
            names.Add(level.GameObject.Name);
            // Each island's music has taken over the BGM channels by the time it is played.
            rig.Host.RunFrames(2);
            Assert.Equal(level.GameObject.GetComponentInChildren<LevelMusic>()!.clip, SoundManager.Instance!.BgmName);
            // The slowest seed so far took 15 minutes on Snowfield.
            Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.GameOver, 20 * 60f),
                $"seed {seed}, {level.GameObject.Name}: no finish after {bot.LevelTime:0} s; the bot was at {bot.Goal}, top speed {rig.Player.maxSpeed}, coins {rig.Level.currentCoinCount}");
            Report($"seed {seed}, {level.GameObject.Name}", bot.Milestones);
            times.Add(bot.LevelTime);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}, {level.GameObject.Name}: finished at {bot.LevelTime:0.0} s"));
            var upgrades = new Dictionary<UpgradeMasterData.Type, int>(level.upgradeLevels);
            var coins = level.currentCoinCount;
            Assert.True(rig.Host.RunUntil(() => rig.Manager.CurrentLevel != level && rig.Manager.state == Halvern.Sketchplay.State.Game, 20f), "the next level never started");
            // The next level starts from the saved balance and levels; coins may still have landed during the banner.
            Assert.Equal(store.GetInt("CoinCount"), rig.Level.currentCoinCount);
            Assert.True(rig.Level.currentCoinCount >= coins);
            Assert.All(upgrades, u => Assert.True(rig.Level.upgradeLevels[u.Key] >= u.Value));
        }
        Assert.Equal("Sunny Island", rig.Level.GameObject.Name);
        Assert.Equal(0, rig.Manager.levelIndex);
        Assert.Empty(log.AtLeast(LogLevel.Error));
        return (names, times);
    }

    private void Report(string level, BotMilestones milestones)
    {
        foreach (var (name, t) in milestones.Reached)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: {t,7:0.0} s  {name}"));
    }
}
