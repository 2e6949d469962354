/*
 * Describes the second level as data, a single IslandLevelPlan, and leaves the layout to
 * IslandLevel.Build.
 */
using OreExpress.Engine.Content;
using static OreExpress.Templates.TemplateNames;

namespace OreExpress.Tools.LevelMaker;

/// <summary>The second level: an autumn forest whose islets ask for 20, 24 and 28, the finish behind 32.</summary>
internal static class Level02
{
    public const string File = "level02.json";

    /// <summary>
    /// Shared by each call to Build. The seed fixes the drawn positions, so changing it rearranges
    /// the scenery even if nothing else is edited. East and west set neither Distance nor Radius
    /// and take the plan's defaults; north and finish set their own Distance, and finish alone a
    /// Radius. Zone speeds climb from 20 to 32 in steps of 4.
    /// </summary>
    public static readonly IslandLevelPlan Plan = new("Autumn Forest", Seed: 2, WaterAutumn, Music: "music_loop_2",
        new IslandLook(Grass: "#9A8A48", Sand: "#D2B888", Sky: "#F0CCA0", Ambient: "#7E7264", Sun: "#FFD9A6", SunIntensity: 0.95))
    {
        Trees = [AutumnTree, BirchTree, FirTree, AutumnTree],
        Props = [Pumpkin, Mushroom, Haystack, LeafPile],
        HomeTrees = [(-8, 6), (7, 5), (-14, -6)],
        HomeProps = [(-12, 12), (16, -6), (3, -13), (-19, 3)],
        HomeRocks = [(RockCopper, 2, -3, 4, 6), (RockIron, -6, -2, 4, 9), (RockSilver, 6, -6, 3, 7)],
        Zones =
        [
            new("east", From: (20, 0, 15), Speed: 20) { Rocks = [(RockSilver, 4), (RockGold, 2)], Creatures = [Piglet, Frog], Props = [(-4, 8), (6, -7)] },
            new("west", From: (-20, 0, 15), Speed: 24) { Rocks = [(RockGold, 5)], Creatures = [Bear], Props = [(3, 8)] },
            new("north", From: (-20, 54, 15), Speed: 28) { Distance = 46, Rocks = [(RockGold, 3), (RockCrystal, 3)], Creatures = [Bear, Frog], Props = [(-6, 5)] },
            new("finish", From: (20, 54, 15), Speed: 32) { Distance = 46, Radius = 12, Finish = true },
        ],
    };

    /// <summary>
    /// Adds nothing to what the plan gives, so changes to this level belong in Plan.
    /// </summary>
    public static LevelFile Build() => IslandLevel.Build(Plan);
}
