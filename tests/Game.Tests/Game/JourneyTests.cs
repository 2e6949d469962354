using Halvern.Sketchplay;
using OreExpress.Engine.Storage;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// Progress that is kept: the island being played and the cargo aboard survive a relaunch; the cargo aboard at a
/// finish is cashed in, not thrown away; and the last island closes the journey with a banner of its totals
/// before the first island comes again as a new round.
/// </summary>
public sealed class JourneyTests
{
    private static GameRig Arrived(KeyValueStore store)
    {
        var rig = new GameRig(store);
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == State.Game, 2f));
        return rig;
    }

    private static void Load(GameRig rig, string kind, int count)
    {
        var player = rig.Player;
        var aboard = player.currentResources.Count + count;
        for (var i = 0; i < count; i++)
        {
            var piece = rig.Host.Scene.Spawn(rig.Host.Scene.Templates.Get(kind), rig.Level.Transform, go =>
                go.Transform.Position = player.TrainCenterPosition + System.Numerics.Vector3.UnitY);
            player.TryCollectResource(piece.GetComponentInChildren<Resource>(), instant: true);
        }
        Assert.True(rig.Host.RunUntil(() => player.currentResources.Count >= aboard, 3f), "the pieces never landed");
    }

    private static void Win(GameRig rig)
    {
        var level = rig.Level;
        level.Complete();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.CurrentLevel != level && rig.Manager.state == State.Game, 20f), "the next island never started");
    }

    [Fact]
    public void A_relaunch_goes_on_with_the_island_and_the_cargo_the_player_quit_with()
    {
        var store = KeyValueStore.InMemory();
        var rig = Arrived(store);
        Win(rig);
        Assert.Equal("Autumn Forest", rig.Level.Name);
        Load(rig, TemplateNames.OreCopper, 4);
        Load(rig, TemplateNames.OreIron, 3);
        Assert.Equal($"{TemplateNames.OreCopper}:4;{TemplateNames.OreIron}:3", store.GetString(Player.CargoKey));

        var again = Arrived(store);

        Assert.Equal("Autumn Forest", again.Level.Name);
        Assert.True(again.Host.RunUntil(() => again.Player.currentResources.Count == 7, 3f), $"{again.Player.currentResources.Count} pieces aboard after the relaunch");
        Assert.Equal(4, again.Player.currentResources.Count(r => r.GameObject.Name == TemplateNames.OreCopper));
        Assert.Equal(7, again.Player.currentCapacity);
        // Loaded back piece by piece, the saved text passes through the same states and ends as it was.
        Assert.Equal($"{TemplateNames.OreCopper}:4;{TemplateNames.OreIron}:3", store.GetString(Player.CargoKey));
    }

    [Fact]
    public void The_cargo_aboard_at_the_finish_is_cashed_in_with_its_coins()
    {
        var store = KeyValueStore.InMemory();
        var rig = Arrived(store);
        Load(rig, TemplateNames.OreCopper, 5);
        var before = rig.Level.currentCoinCount;
        var worth = rig.Player.currentResources.Sum(r => r.RecycleCoin);

        Win(rig);

        Assert.Equal(before + worth, rig.Level.currentCoinCount);
        Assert.Empty(rig.Player.currentResources);
        Assert.Equal("", store.GetString(Player.CargoKey));
    }

    [Fact]
    public void The_last_island_closes_the_journey_with_its_totals_and_the_first_comes_again_as_a_new_round()
    {
        var store = KeyValueStore.InMemory();
        // The last island of the sequence: Red Canyon, the one made in the level editor.
        store.SetString(Manager.LevelNameKey, "Red Canyon");
        var rig = Arrived(store);
        Assert.Equal("Red Canyon", rig.Level.Name);
        rig.Level.SpawnCoin(rig.Player.TrainCenterPosition, 120);
        var banner = rig.Setup.Hud.JourneyLabel;
        var text = rig.Setup.Hud.JourneyText;

        rig.Level.Complete();
        Assert.True(rig.Host.RunUntil(() => banner.GameObject.ActiveSelf && banner.LocalScale.X > 0.9f, 8f), "no journey banner");
        Assert.Contains("JOURNEY COMPLETE", text.Text);
        Assert.Contains("4 islands", text.Text);
        Assert.Contains("120 coins earned", text.Text);
        Assert.Contains("played", text.Text);

        Assert.True(rig.Host.RunUntil(() => rig.Manager.levelIndex == 0 && banner.GameObject.ActiveSelf && text.Text.Contains("ROUND 2", StringComparison.Ordinal), 15f), "the new round was not announced");
        Assert.Equal("Sunny Island", rig.Level.Name);
        Assert.Equal(2, rig.Manager.Round);
        Assert.True(rig.Host.RunUntil(() => !banner.GameObject.ActiveSelf, 5f));
    }
}
