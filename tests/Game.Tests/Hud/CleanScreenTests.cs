/*
 * Checks which overlay yields when two would share the screen, using the fully composed game.
 * AtAGate starts play and picks the first locked object that carries a sign. The tests then raise
 * a toast, open the upgrade panel, complete the level or move a counter, run some frames, and read
 * the toasts' covered flag or the sign's opacity. The frames in between matter, as both are read
 * in the state the updates left them.
 */
using OreExpress.Engine.UI;
using OreExpress.Game.Tests.Game;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

/// <summary>The composed game at its busiest moments: what stands over what.</summary>
public sealed class CleanScreenTests
{
    private static (GameRig Rig, LockedObject Gate, ToastMessage Toasts) AtAGate()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var gate = rig.Level.GameObject.GetComponentsInChildren<LockedObject>().First(l => l.GetComponent<GateSign>() != null);
        var toasts = (ToastMessage)ToastMessage.For(rig.Host.Scene);
        return (rig, gate, toasts);
    }

    [Fact]
    public void The_needed_speed_toast_gives_way_to_the_upgrade_panel_and_the_banner_and_leaves_with_its_level()
    {
        var (rig, gate, toasts) = AtAGate();
        gate.ShowNeedSpeed();
        rig.Host.RunFrames(2);
        Assert.Equal(1, toasts.LiveCount);
        Assert.False(toasts.WorldCovered);

        rig.Level.ShowUpgradePanel(true);
        rig.Host.RunFrames(1);
        Assert.True(toasts.WorldCovered, "the toast stands over the panel's prices");
        rig.Level.ShowUpgradePanel(false);
        rig.Host.RunFrames(1);
        Assert.False(toasts.WorldCovered);

        gate.ShowNeedSpeed();
        rig.Manager.Complete();
        rig.Host.RunFrames(1);
        Assert.True(toasts.WorldCovered, "the toast stands over the banner");
        // A long toast still showing when the level slides out goes with it.
        toasts.Show("long").SetDuration(30f).SetWorldPosisiton(gate.Transform.Position);
        // Kept in a local so that the wait can tell the next level from this one. The toast's 30
        // seconds outlast the 10 allowed here, so it cannot simply have run out.
        var level = rig.Level;
        Assert.True(rig.Host.RunUntil(() => rig.Manager.CurrentLevel != level, 10f));
        Assert.Equal(0, toasts.LiveCount);
        Assert.Empty(toasts.messages);
    }

    [Fact]
    public void A_gate_sign_fades_out_where_it_would_stand_over_a_hud_piece_and_comes_back_once_clear()
    {
        var (rig, gate, _) = AtAGate();
        var sign = gate.GetComponent<GateSign>()!;
        Assert.True(rig.Host.RunUntil(() => sign.Label!.GameObject.ActiveInHierarchy, 2f));
        rig.Host.RunFor(0.5f);
        Assert.Equal(1f, sign.Opacity);

        // The coin counter moved over the sign, as the camera passing the gate would put the sign under it.
        var coins = rig.Setup.Hud.Layout.coins!;
        var plate = sign.Label!.Transform.Parent!.GameObject.GetComponent<UiRect>()!;
        // The resting place is saved first, because setting ScreenPosition moves the counter away
        // from it and the last step has to put it back.
        var rest = coins.AnchoredPosition;
        coins.ScreenPosition = plate.ScreenPosition;
        rig.Host.RunFor(0.3f);
        // The comparison is exact: within 0.3 seconds the fade has to end at 0, not near it.
        Assert.Equal(0f, sign.Opacity);
        coins.AnchoredPosition = rest;
        rig.Host.RunFor(0.3f);
        Assert.Equal(1f, sign.Opacity);
    }
}
