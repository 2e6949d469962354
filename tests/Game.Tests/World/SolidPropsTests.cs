using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// On every shipped island each building, tree and solid prop the train cannot break has a solid footprint, and
/// while the bot plays the locomotive (its nose and its tail) never goes into one, but for the moments a boxed-in
/// train is let through. The wagons are held to it on the drives of <c>WagonPathTests</c> and <c>BuildingBodyTests</c>.
/// </summary>
public sealed class SolidPropsTests
{
    private static readonly string[] Solid =
    [
        "RecyclePoint", "UpgradeStation", "PineTree", "RoundTree", "Boulder", "AutumnTree", "BirchTree", "FirTree",
        "Pumpkin", "Haystack", "SnowPine", "SnowBoulder", "Snowman", "Igloo", "Cactus", "Mesa",
    ];

    // How far the locomotive may reach into a footprint: the body check allows 0.02, the rest is margin for a step.
    private const float Reach = 0.05f;

    [Theory]
    [InlineData("levels/level01.json")]
    [InlineData("levels/level02.json")]
    [InlineData("levels/level03.json")]
    [InlineData("levels/level04.json")]
    public void Every_solid_prop_has_a_footprint_and_the_bot_never_drives_the_locomotive_into_one(string file)
    {
        var host = new HeadlessHost();
        var setup = GameRig.Compose(host.Scene, new GameOptions { Autoplay = true, Levels = [file] });
        try
        {
            Assert.True(host.RunUntil(() => setup.Manager.state == Halvern.Sketchplay.State.Game, 2f));
            var level = setup.Manager.CurrentLevel!;
            var solids = SolidFootprints.For(host.Scene).All;
            var player = level.player!;
            var worst = 0f;
            var where = "";
            for (var step = 0; step < 90 * 50; step++)
            {
                host.Step();
                if (player.BodyLetThrough)
                    continue;
                var loco = TrainCoupling.FlatBox.Of(player.trainCollider!, player.trainRigidbody!.Position, player.trainRigidbody.Rotation);
                loco = loco with { Half = loco.Half with { X = player.trainColliderSize.X * 0.5f } };
                Check(solids, loco, "the locomotive", step, ref worst, ref where);
            }
            Assert.True(worst < Reach, $"{file}: {where}");
            foreach (var name in Solid)
            {
                var made = host.Scene.Spawn(host.Scene.Templates.Get(name), null);
                Assert.True(made.GetComponent<SolidFootprint>() != null, $"\"{name}\" has no solid footprint");
                host.Scene.DestroyNow(made);
            }
        }
        finally
        {
            foreach (var root in host.Scene.Roots.ToList())
                host.Scene.DestroyNow(root);
        }
    }

    private static void Check(IReadOnlyList<SolidFootprint> solids, in TrainCoupling.FlatBox body, string what, int step, ref float worst, ref string where)
    {
        foreach (var f in solids)
        {
            var depth = TrainCoupling.Penetration(body, f.Box, out _);
            if (depth <= worst)
                continue;
            worst = depth;
            where = $"{what} reached {depth:0.00} into {f.GameObject.Name} at step {step}";
        }
    }
}
