namespace OreExpress.Templates;

/// <summary>
/// The name of every template the game's content registers: what a level file's "template" names and what the game
/// spawns into the world. The registrations and the level plans both use these, so a renamed template cannot leave a
/// level naming the old one. The HUD's and the menus' own templates keep their names beside their builders.
/// </summary>
public static class TemplateNames
{
    // The level's own parts
    public const string LevelRoot = "LevelRoot";
    public const string LevelLook = "LevelLook";
    public const string LevelMusic = "LevelMusic";
    public const string GameplayCamera = "GameplayCamera";
    public const string NavigationCamera = "NavigationCamera";
    public const string Waypoint = "Waypoint";
    public const string Island = "Island";
    public const string Ground = "Ground";

    // Water
    public const string Water = "Water";
    public const string WaterAutumn = "WaterAutumn";
    public const string WaterIce = "WaterIce";

    // The train
    public const string Train = "Train";
    public const string Wagon = "Wagon";

    // Economy and progress
    public const string Coin = "Coin";
    public const string RecyclePoint = "RecyclePoint";
    public const string UpgradeStation = "UpgradeStation";
    public const string SpeedGate = "SpeedGate";
    public const string FinishStation = "FinishStation";

    // Creatures
    public const string Piglet = "Piglet";
    public const string Frog = "Frog";
    public const string Bear = "Bear";

    // Ore rocks, their pre-fractured forms and their pieces
    public const string CrackedSuffix = "_Cracked";
    public const string RockCopper = "Rock_Copper";
    public const string RockIron = "Rock_Iron";
    public const string RockSilver = "Rock_Silver";
    public const string RockGold = "Rock_Gold";
    public const string RockCrystal = "Rock_Crystal";
    public const string RockCopperCracked = RockCopper + CrackedSuffix;
    public const string RockIronCracked = RockIron + CrackedSuffix;
    public const string RockSilverCracked = RockSilver + CrackedSuffix;
    public const string RockGoldCracked = RockGold + CrackedSuffix;
    public const string RockCrystalCracked = RockCrystal + CrackedSuffix;
    public const string OreCopper = "Ore_Copper";
    public const string OreIron = "Ore_Iron";
    public const string OreSilver = "Ore_Silver";
    public const string OreGold = "Ore_Gold";
    public const string OreCrystal = "Ore_Crystal";

    // Breakable props
    public const string Crate = "Crate";
    public const string Barrel = "Barrel";
    public const string Fence = "Fence";
    public const string Hut = "Hut";
    public const string Bush = "Bush";

    // Sunny scenery
    public const string Pond = "Pond";
    public const string PineTree = "PineTree";
    public const string RoundTree = "RoundTree";
    public const string Boulder = "Boulder";

    // Autumn scenery
    public const string AutumnTree = "AutumnTree";
    public const string BirchTree = "BirchTree";
    public const string FirTree = "FirTree";
    public const string Pumpkin = "Pumpkin";
    public const string Mushroom = "Mushroom";
    public const string Haystack = "Haystack";
    public const string LeafPile = "LeafPile";

    // Snow scenery
    public const string SnowPine = "SnowPine";
    public const string SnowBoulder = "SnowBoulder";
    public const string Snowman = "Snowman";
    public const string IceFloe = "IceFloe";
    public const string Igloo = "Igloo";

    // Desert scenery
    public const string Cactus = "Cactus";
    public const string Mesa = "Mesa";
    public const string WaterOasis = "WaterOasis";

    // Contact effects
    public const string FxContact = "fx/Contact";
    public const string FxHit = "fx/Hit";
    public const string FxBlocked = "fx/Blocked";
    public const string FxLevelUp = "fx/LevelUp";
}
