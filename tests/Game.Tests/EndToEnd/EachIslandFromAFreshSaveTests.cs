using System.Globalization;
using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using Xunit.Abstractions;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.EndToEnd;

/// <summary>
/// Every island can be won by a starting train: played alone (--level, or after a reset) from a fresh save, the bot
/// breaks what the home island offers a top speed of 8, buys its way up and reaches the finish. The later islands
/// ask for the tiers up to 40 that a player normally brings from the islands before, so alone they are long: Red
/// Canyon takes the bot about 31 minutes.
/// </summary>
public sealed class EachIslandFromAFreshSaveTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("levels/level01.json")]
    [InlineData("levels/level02.json")]
    [InlineData("levels/level03.json")]
    [InlineData("levels/level04.json")]
    public void The_bot_wins_the_island_alone_from_a_fresh_save(string file)
    {
        var host = new HeadlessHost();
        var setup = GameRig.Compose(host.Scene, new GameOptions { Autoplay = true, Levels = [file] });
        var bot = setup.AutoPilot!;
        try
        {
            var finished = host.RunUntil(() => setup.Manager.state == Halvern.Sketchplay.State.GameOver, 40 * 60f);
            foreach (var (name, t) in bot.Milestones.Reached)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file}: {t,7:0.0} s  {name}"));
            var player = setup.Manager.CurrentLevel!.player!;
            Assert.True(finished, $"{file}: no finish after {bot.LevelTime:0} s; the bot was at {bot.Goal}, top speed {player.maxSpeed}, coins {setup.Manager.CurrentLevel.currentCoinCount}");
            Assert.InRange(bot.Milestones.FirstRam, 0f, 15f);
        }
        finally
        {
            foreach (var root in host.Scene.Roots.ToList())
                host.Scene.DestroyNow(root);
        }
    }
}
