/*
 * Ends a level of the real game and follows the HUD banner through its horizontal scale, 0 when
 * hidden and about 1 when shown. After a completion a new level object takes over; after a failure
 * the same level index is played again. The runs between the asserts add up on one timeline, so
 * changing one shifts the later checks.
 */
using Halvern.Sketchplay;

namespace OreExpress.Game.Tests.Game;

public sealed class BannerTests
{
    [Fact]
    public void Completion_pops_the_banner_after_a_second_holds_it_and_moves_on_to_a_fresh_level()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == State.Game, 2f));
        var first = rig.Level;
        var banner = rig.Setup.Hud.CompleteLabel;
        rig.Level.Complete();
        Assert.Equal(State.GameOver, rig.Manager.state);
        // Still inside the one-second delay: the banner is already active, but its scale of 0
        // keeps it out of sight.
        rig.Host.RunFor(0.9f);
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(0f, banner.LocalScale.X);
        rig.Host.RunFor(0.5f);
        Assert.True(banner.LocalScale.X > 0.9f, $"scale {banner.LocalScale.X}");
        // Brings the time since completion to 0.9 + 0.5 + 1.3 = 2.7 s.
        rig.Host.RunFor(1.3f);
        Assert.True(banner.LocalScale.X > 0.9f, "held for 1.5 s");
        // At 2.7 + 0.65 = 3.35 s the banner has shrunk away again.
        rig.Host.RunFor(0.65f);
        Assert.Equal(0f, banner.LocalScale.X, 3);
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == State.Game, 2f));
        Assert.NotSame(first, rig.Level);
        Assert.True(first.IsDestroyed);
        Assert.False(banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void Failure_shows_its_banner_and_replays_the_same_level_from_its_start()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == State.Game, 2f));
        var index = rig.Manager.levelIndex;
        Assert.True(rig.Level.Failed());
        rig.Host.RunFor(1.5f);
        Assert.Equal(1f, rig.Setup.Hud.FailedLabel.LocalScale.X, 2);
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == State.Game, 3f));
        Assert.Equal(index, rig.Manager.levelIndex);
        Assert.False(rig.Setup.Hud.FailedLabel.GameObject.ActiveSelf);
    }
}
