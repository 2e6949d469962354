/*
 * Checks the hop tween that carries an object to a target read through a delegate, by stepping a
 * headless host at 0.05 s a frame.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

public sealed class AnimationUtilsTests
{
    [Fact]
    public void A_hop_onto_a_still_target_passes_its_height_above_the_midpoint_at_half_time()
    {
        var host = new HeadlessHost(frameDuration: 0.05f);
        var piece = host.Scene.CreateObject("piece");
        piece.Transform.Position = new Vector3(0, 1, 0);

        // With a duration of 1 s, ten frames make half time. The midpoint (5, 1, 2) plus the
        // height of 2 gives (5, 3, 2).
        AnimationUtils.DOJumpFollowTarget(piece, () => new Vector3(10, 1, 4), 1f, 2f, 0f);
        host.RunFrames(10);

        Assert.True(Vector3.Distance(new Vector3(5, 3, 2), piece.Transform.Position) < 1e-3f, $"at {piece.Transform.Position}");
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
    }

    [Fact]
    public void A_hop_onto_a_moving_target_ends_where_the_target_is_at_the_end()
    {
        var host = new HeadlessHost(frameDuration: 0.05f);
        var piece = host.Scene.CreateObject("piece");
        var target = new Vector3(4, 0, 0);
        var hop = AnimationUtils.DOJumpFollowTarget(piece, () => target, 0.5f, 1f, 0.5f);

        // The target moves before each step and stops once the hop ends, so its last value is the
        // one the final step saw. Ten steps fill 0.5 s; twenty is only a limit.
        for (var i = 0; i < 20 && hop.IsActive; i++)
        {
            target += new Vector3(0, 0, 1);
            host.Step();
        }

        Assert.True(hop.IsComplete);
        Assert.True(target.Z > 5);
        Assert.Equal(target, piece.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(0.5f), piece.Transform.LocalScale) < 1e-4f);
    }
}
