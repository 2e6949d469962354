using System.Numerics;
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
        var price = table.GetLevelData(2).GoldNeed;
        var startSpeed = player.maxSpeed;

        // Ten pieces worth a tenth of the price each lie on the bot's way to its first waypoint.
        var route = level.GameObject.GetComponentsInChildren<global::OreExpress.Game.Waypoint>(includeInactive: true).OrderBy(w => w.order).ToList();
        var start = player.trainRigidbody!.Position;
        var way = Vector3.Normalize((route[0].Transform.Position - start) with { Y = 0 });
        var placed = new List<Resource>();
        for (var i = 0; i < 10; i++)
        {
            var piece = rig.Piece(start + way * (6f + i * 0.8f) + new Vector3(0, 0.4f, 0));
            piece.recycleCoin = price / 10;
            placed.Add(piece);
        }
        var took = rig.Host.RunUntil(() => player.currentResources.Count == 10, 40f);
        Assert.True(took, $"the bot took {player.currentResources.Count} pieces by {rig.Host.Clock.Time}, at {player.trainRigidbody!.Position}, wp {rig.Game.Setup.AutoPilot!.Goal}");

        Assert.True(rig.Host.RunUntil(() => level.currentCoinCount >= price, 60f), "the cargo was never unloaded");
        // The bot may already carry ore from a rock it rammed since; the placed pieces are gone.
        Assert.DoesNotContain(player.currentResources, placed.Contains);
        // Ore from the rocks the bot rams on the way may be unloaded with them: the balance is saved as credited.
        Assert.Equal(level.currentCoinCount, rig.Host.Scene.Store.GetInt("CoinCount"));

        // The bot drives on into the workshop's yard and stops there; the player, not the bot, buys top speed.
        rig.Game.Setup.AutoPilot!.buyAtPanel = false;
        Assert.True(rig.Host.RunUntil(() => level.IsUpgradePanelOpen && player.currentSpeed < 0.5f, 60f), "the workshop never opened the panel");
        var row = level.upgradeItems.Single(r => r.Type == UpgradeMasterData.Type.MaxSpeed);
        Assert.True(row.upgradeButton!.IsInteractable);
        // The player presses the row's buy button with the pointer, over the joystick's touch area.
        var input = rig.Host.Input;
        input.MousePosition = row.upgradeButton.Rect.ScreenRect.Center;
        rig.Host.Step();
        input.SetButton(Engine.Input.PointerButton.Left, true);
        rig.Host.Step();
        input.SetButton(Engine.Input.PointerButton.Left, false);
        rig.Host.Step();
        Assert.Equal(table.GetLevelData(2).Status, player.maxSpeed);
        Assert.NotEqual(startSpeed, player.maxSpeed);
        Assert.Equal(2, rig.Host.Scene.Store.GetInt("PlayerUpgrade_0"));

        // Leaving the yard closes it again.
        Assert.True(rig.Host.RunUntil(() => !level.IsUpgradePanelOpen, 30f), "the panel stayed open behind the train");
    }
}
