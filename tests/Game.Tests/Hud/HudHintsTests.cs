/*
 * Runs the composed game through the moments when the HUD advises the player, and checks what is
 * visible. The card test shares one store between two games, so what the first one saves reaches
 * the second. The advice test changes coins, cargo and panel within one game; each stage builds on
 * the state left by the one before, so their order matters.
 */
using System.Numerics;
using OreExpress.Engine.Storage;
using OreExpress.Game.Tests.Game;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

public sealed class HudHintsTests
{
    [Fact]
    public void The_how_to_play_card_shows_on_the_first_launch_until_the_train_first_moves_and_never_again()
    {
        var store = KeyValueStore.InMemory();
        var rig = new GameRig(store);
        rig.Host.RunFor(1f);
        var card = rig.Host.Scene.FindComponent<HowToPlayCard>()!;
        Assert.True(card.card!.ActiveSelf);

        rig.Host.RunFor(2f);
        Assert.True(card.card.ActiveSelf, "the card went away by itself");
        rig.Setup.Hud.Joystick.ExternalInput = new Vector2(1, 0);
        rig.Host.RunFrames(2);
        Assert.False(card.card.ActiveSelf);

        // A second game on the same store plays the part of the next launch; on a fresh store it
        // would count as a first launch again.
        var again = new GameRig(store);
        again.Host.RunFor(1f);
        Assert.False(again.Host.Scene.FindComponent<HowToPlayCard>()!.card!.ActiveSelf);
    }

    [Fact]
    public void The_next_step_line_sends_a_full_cargo_to_the_recycler_and_spare_coins_to_the_workshop()
    {
        var cargo = new CargoRig();
        var rig = cargo.Game;
        rig.Host.RunFor(1f);
        var hint = rig.Host.Scene.FindComponent<NextStepHint>()!;
        Assert.False(hint.panel!.ActiveSelf);

        rig.Level.DebugAddCoin(35);
        rig.Host.RunFrames(1);
        Assert.Equal(NextStepHint.UpgradeText, hint.Advice);
        Assert.True(hint.panel.ActiveSelf);

        // Nine pieces aboard and the tenth still in the air: the gauge says 9/10, so the cargo is not full yet.
        cargo.Load(rig.Player.maxCapacity - 1);
        var last = cargo.Piece(rig.Player.TrainCenterPosition + new Vector3(0, 3, 0), floating: true);
        rig.Player.TryCollectResource(last, instant: false);
        rig.Host.RunFrames(2);
        // IsMaxCapacity already counts the piece in flight, while the advice has to wait until
        // CurrentResources holds it. This is the moment when the two differ, so it shows which of
        // them the hint follows.
        Assert.True(rig.Player.IsMaxCapacity);
        Assert.Equal(NextStepHint.UpgradeText, hint.Advice);
        // A full cargo comes first once the last piece has landed; the open panel needs no pointing at.
        Assert.True(rig.Host.RunUntil(() => rig.Player.CurrentResources.Count == rig.Player.maxCapacity, 5f));
        rig.Host.RunFrames(1);
        Assert.Equal(NextStepHint.CargoFullText, hint.Advice);
        rig.Level.RecycleResources();
        Assert.True(rig.Host.RunUntil(() => rig.Player.CurrentResources.Count == 0, 10f));
        // The cargo is empty and no step has spent the coins, so the upgrade advice would be due
        // here if the panel were shut. That makes the open panel the reason the line is hidden.
        rig.Level.ShowUpgradePanel(true);
        rig.Host.RunFrames(1);
        Assert.False(hint.panel.ActiveSelf);
    }
}
