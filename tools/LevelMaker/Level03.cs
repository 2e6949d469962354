/*
 * Describes the snowfield as an IslandLevelPlan, has IslandLevel.Build lay it out, then scatters
 * ice floes over the finished level from a random sequence of their own.
 */
using OreExpress.Engine.Content;
using static OreExpress.Templates.TemplateNames;
using static OreExpress.Tools.LevelMaker.PlanMath;

namespace OreExpress.Tools.LevelMaker;

/// <summary>The third level: a snowfield whose islets ask for 28, 32 and 36, the finish behind 36, ice floes offshore.</summary>
internal static class Level03
{
    public const string File = "level03.json";

    /// <summary>
    /// North and finish both ask for 36, so the last zone needs no more speed than the one before
    /// it.
    /// </summary>
    public static readonly IslandLevelPlan Plan = new("Snowfield", Seed: 3, WaterIce, Music: "music_loop_1",
        new IslandLook(Grass: "#D4DCE6", Sand: "#B4C4D4", Sky: "#C6DCF0", Ambient: "#8088A0", Sun: "#F4F8FF", SunIntensity: 0.8))
    {
        Trees = [SnowPine, SnowPine, SnowBoulder],
        Props = [Snowman, SnowBoulder, Igloo],
        HomeTrees = [(-9, 7), (8, 4), (-15, -7), (5, -5)],
        HomeProps = [(-12, 13), (17, -5), (-20, 2)],
        HomeRocks = [(RockCopper, 0, -3, 4, 6), (RockIron, 0, 9, 3, 5), (RockSilver, -6, -2, 4, 9), (RockGold, 8, -9, 2, 4)],
        Zones =
        [
            new("east", From: (20, 0, 15), Speed: 28) { Rocks = [(RockGold, 3), (RockCrystal, 3)], Creatures = [Frog, Piglet], Props = [(-5, 8)] },
            new("west", From: (-20, 0, 15), Speed: 32) { Rocks = [(RockCrystal, 5)], Creatures = [Bear], Props = [(4, -8)] },
            new("north", From: (20, 54, 15), Speed: 36) { Distance = 46, Rocks = [(RockCrystal, 7)], Creatures = [Bear, Bear], Props = [(6, 6)] },
            new("finish", From: (-20, 54, 15), Speed: 36) { Distance = 46, Radius = 12, Finish = true },
        ],
    };

    public static LevelFile Build()
    {
        // The floes are appended to the level the plan returns, so they come after its objects.
        var level = IslandLevel.Build(Plan);
        // Ice floes drift off the snowfield's shores.
        var random = new PlanRandom(5);
        // Each floe uses four draws in a fixed order: angle, radius, X scale, Z scale. Adding or
        // reordering a draw moves the floes that follow.
        for (var i = 0; i < 14; i++)
        {
            var a = random.Uniform(0, 2 * Math.PI);
            var r = random.Uniform(30, 70);
            // The ring is centred on z = 20, not on the origin: angle 0 with radius 30 gives (30,
            // 20). R2 keeps the stored numbers to two decimals.
            level.Place(IceFloe, R2(r * Math.Cos(a)), R2((r * Math.Sin(a)) + 20)).Scaled(R2(random.Uniform(1, 2.5)), 1, R2(random.Uniform(1, 2.5)));
        }
        return level;
    }
}
