/*
 * Runs the framework's Manager through its states on a headless host: PreGame while a level slides
 * in, Game once it is in place, GameOver after a failure. TestManager gives the tests a way to
 * call NextLevel and GameStart, and NewGame builds a manager over numbered level templates. Its 10
 * ms frames are short enough to sample the quarter-second slides midway.
 */
using System.Numerics;
using Halvern.Sketchplay;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;

namespace OreExpress.Game.Tests.Framework;

public sealed class ManagerTests
{
    public sealed class TestManager : Halvern.Sketchplay.Manager
    {
        protected override void OnCreated() => Prepare();

        public void Next(bool increment) => NextLevel(increment);

        public void Start() => GameStart();
    }

    private static (HeadlessHost Host, TestManager Manager) NewGame(int templates)
    {
        var host = new HeadlessHost(frameDuration: 0.01f);
        var root = host.Scene.CreateObject("Manager");
        var levelRoot = host.Scene.CreateObject("LevelRoot", root.Transform);
        var manager = root.AddComponent<TestManager>(m =>
        {
            m.levelRoot = levelRoot.Transform;
            m.levels = [.. Enumerable.Range(0, templates).Select(i => new Template($"Level{i}", r => r.AddComponent<Halvern.Sketchplay.Level>()))];
        });
        // Set after the component is added, because the start position is read from the manager
        // itself.
        levelRoot.Transform.LocalPosition = manager.levelSlideInPositon;
        return (host, manager);
    }

    [Fact]
    public void The_level_slides_in_over_a_quarter_second_and_only_then_is_in_game()
    {
        var (host, manager) = NewGame(3);
        // 0.2 s is still inside the 0.25 s slide; the further 0.1 s below passes its end.
        host.RunFor(0.2f);
        Assert.Equal(State.PreGame, manager.state);
        using (var log = Log.Capture())
        {
            // Completing too early logs one error and does not disturb the slide, which still ends
            // in Game below.
            manager.Complete();
            Assert.Equal(1, log.Count(LogLevel.Error, "stateが不正です"));
        }
        host.RunFor(0.1f);
        Assert.Equal(State.Game, manager.state);
        Assert.Equal(Vector3.Zero, manager.levelRoot!.LocalPosition);

        using (var log = Log.Capture())
        {
            manager.Start();
            Assert.Equal(1, log.Count(LogLevel.Error, "stateが不正です"));
            Assert.Equal(State.Game, manager.state);
        }
        Assert.True(manager.Failed());
        Assert.Equal(State.GameOver, manager.state);
        // The first failure already moved the state to GameOver, so there is no running game left
        // to fail.
        Assert.False(manager.Failed());
    }

    [Fact]
    public void NextLevel_slides_out_left_comes_in_from_the_right_and_cycles_through_the_templates()
    {
        var (host, manager) = NewGame(3);
        host.RunFor(0.3f);
        var seen = new List<string> { manager.currentLevel!.Name };
        for (var i = 0; i < 3; i++)
        {
            manager.Next(true);
            // A change takes two slides of 0.25 s. At 0.15 s the old level is leaving to the left,
            // at 0.30 s the new one is coming in from the right, and at 0.55 s it is in place.
            host.RunFor(0.15f);
            Assert.True(manager.levelRoot!.LocalPosition.X < 0f);
            host.RunFor(0.15f);
            Assert.Equal(State.PreGame, manager.state);
            Assert.True(manager.levelRoot.LocalPosition.X > 0f);
            host.RunFor(0.25f);
            Assert.Equal(State.Game, manager.state);
            // A single child shows that the old level has left the root by the time the new one is
            // played.
            Assert.Equal(1, manager.levelRoot.ChildCount);
            seen.Add(manager.currentLevel!.Name);
        }
        Assert.Equal(["Level0", "Level1", "Level2", "Level0"], seen);
        // Three increments over three templates take the index through 1 and 2 back to 0.
        Assert.Equal(0, manager.levelIndex);

        var before = manager.currentLevel;
        manager.Next(false);
        host.RunFor(0.6f);
        Assert.Equal("Level0", manager.currentLevel!.Name);
        // Without the increment the same template is built again: the name matches, but the object
        // is a new one.
        Assert.NotSame(before, manager.currentLevel);
    }
}
