/*
 * Plays the whole earning loop in one run: ore is picked up, unloaded for coins, and the coins buy
 * top speed at the workshop. The bot steers throughout, while the test lays out the ore, switches
 * off the bot's own buying and clicks the buy button. The steps form one chain in which each
 * relies on the state left by the one before, so their order matters. Each wait has its own time
 * limit, so a stall shows up at the stage where it happens.
 */
using System.Numerics;
using OreExpress.Engine.Testing;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.Game;

public sealed class EconomyLoopTests
{
    [Fact]
    public void The_bot_collects_ore_unloads_it_at_the_recycle_point_and_buys_top_speed_at_the_workshop()
    {
        var rig = new CargoRig(autoplay: true);
        var level = rig.Level;
        var player = rig.Player;
        var table = level.swordUpdateDataList[0]!;
        // The first purchase raises the level to 2, the number found in the store at the end, so
        // this is the price to earn.
        var price = table.GetLevelData(2).GoldNeed;
        var startSpeed = player.maxSpeed;

        // Ten pieces worth a tenth of the price each lie on the bot's way to its first waypoint.
        var route = level.GameObject.GetComponentsInChildren<global::OreExpress.Game.Waypoint>(includeInactive: true).OrderBy(w => w.order).ToList();
        var start = player.trainRigidbody!.Position;
        var way = Vector3.Normalize((route[0].Transform.Position - start) with { Y = 0 });
        var placed = new List<Resource>();
        for (var i = 0; i < 10; i++)
        {
            // The pieces lie from 6 to 6 + 9 * 0.8 = 13.2 units ahead of the train, on a line
            // flattened to the ground plane.
            var piece = rig.Piece(start + way * (6f + i * 0.8f) + new Vector3(0, 0.4f, 0));
            piece.recycleCoin = price / 10;
            placed.Add(piece);
        }
        var bot = rig.Game.Setup.AutoPilot!;
        var store = rig.Host.Scene.Store;
        new StepRunner(rig.Host)
            .Until("the bot takes the ten pieces on its way", () => player.currentResources.Count == 10, 40f,
                () => $"it took {player.currentResources.Count}, at {player.trainRigidbody!.Position}, waypoint {bot.Goal}")
            .Until("the cargo is unloaded at the recycle point", () => level.currentCoinCount >= price, 60f)
            .Step("the placed pieces are gone and the balance is saved as credited", () =>
            {
                // The bot may already carry ore from a rock it rammed since; ore from the rocks on the way may be
                // unloaded with the placed pieces.
                Assert.DoesNotContain(player.currentResources, placed.Contains);
                Assert.Equal(level.currentCoinCount, store.GetInt("CoinCount"));
            })
            // The bot drives on into the workshop's yard and stops there; the player, not the bot, buys top speed.
            .Step("the bot leaves the buying to the player", () => bot.buyAtPanel = false)
            .Until("the workshop opens the panel with the train stopped", () => level.IsUpgradePanelOpen && player.currentSpeed < 0.5f, 60f)
            .Step("the player presses the top-speed row's buy button, over the joystick's touch area", () =>
            {
                // Single also checks the panel: it throws unless exactly one row sells top speed.
                var row = level.upgradeItems.Single(r => r.Type == UpgradeMasterData.Type.MaxSpeed);
                Assert.True(row.upgradeButton!.IsInteractable);
                var input = rig.Host.Input;
                input.MousePosition = row.upgradeButton.Rect.ScreenRect.Center;
                // The pointer move, the press and the release each get a frame of their own, so
                // that the interface sees them as separate events.
                rig.Host.Step();
                input.SetButton(Engine.Input.PointerButton.Left, true);
                rig.Host.Step();
                input.SetButton(Engine.Input.PointerButton.Left, false);
                rig.Host.Step();
            })
            .Step("top speed is bought and its level saved", () =>
            {
                Assert.Equal(table.GetLevelData(2).Status, player.maxSpeed);
                // Without this, a table whose second level equals the starting speed would let the
                // check above pass with nothing bought.
                Assert.NotEqual(startSpeed, player.maxSpeed);
                Assert.Equal(2, store.GetInt("PlayerUpgrade_0"));
            })
            .Until("leaving the yard closes the panel again", () => !level.IsUpgradePanelOpen, 30f)
            .Run();
    }
}
