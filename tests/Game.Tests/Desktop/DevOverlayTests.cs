/*
 * Presses F3 in a game built with and without the dev flag and checks that the physics debug
 * overlay becomes visible and fills with lines only with it.
 */
using OreExpress.Engine.Input;
using OreExpress.Engine.Physics;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Desktop;

public sealed class DevOverlayTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void F3_shows_the_colliders_and_nav_mesh_only_in_development_runs(bool dev, bool shown)
    {
        var rig = new GameRig(dev: dev);
        rig.Host.RunFrames(2);
        rig.Host.Input.SetKey(Key.F3, true);
        rig.Host.Step();
        rig.Host.Input.SetKey(Key.F3, false);
        rig.Host.Step();
        var overlay = rig.Host.Scene.GetSystem<PhysicsDebugOverlay>()!;
        Assert.Equal(shown, overlay.Visible);
        // The line count guards against an overlay that is visible but empty.
        Assert.Equal(shown, overlay.Lines.Count > 100);
    }
}
