/*
 * Sorts template names into the editor palette's groups and lays them out as one flat list. Lines
 * filters the names, asks Of for the group of each, then emits a heading followed by that group's
 * names. Of tries the Named table, then the rock prefix, then falls back to "Other". Both rely on
 * Order, which ranks the headings and decides which ore groups exist.
 */
using OreExpress.Templates;

namespace OreExpress.Editor;

/// <summary>The palette's groups: every registered template falls in one, those the game does not sort in "Other".</summary>
public static class TemplateGroups
{
    /// <summary>
    /// Position here is the heading's place in the palette. A group name used in Named but absent
    /// here would get index -1 and sort ahead of "Rocks: Copper".
    /// </summary>
    public static readonly string[] Order =
        ["Rocks: Copper", "Rocks: Iron", "Rocks: Silver", "Rocks: Gold", "Rocks: Crystal", "Creatures", "Props", "Scenery", "Stations", "Gates", "Islands", "Level", "Other"];

    /// <summary>
    /// Keys match by exact case, and an entry here wins over the rock prefix rule in Of.
    /// </summary>
    private static readonly Dictionary<string, string> Named = new(StringComparer.Ordinal)
    {
        [TemplateNames.Piglet] = "Creatures", [TemplateNames.Frog] = "Creatures", [TemplateNames.Bear] = "Creatures",
        [TemplateNames.Crate] = "Props", [TemplateNames.Barrel] = "Props", [TemplateNames.Fence] = "Props",
        [TemplateNames.Hut] = "Props", [TemplateNames.Bush] = "Props",
        [TemplateNames.RecyclePoint] = "Stations", [TemplateNames.UpgradeStation] = "Stations", [TemplateNames.FinishStation] = "Stations",
        [TemplateNames.SpeedGate] = "Gates",
        [TemplateNames.Island] = "Islands", [TemplateNames.Water] = "Islands", [TemplateNames.WaterAutumn] = "Islands",
        [TemplateNames.WaterIce] = "Islands", [TemplateNames.IceFloe] = "Islands", [TemplateNames.Ground] = "Islands",
        [TemplateNames.LevelRoot] = "Level", [TemplateNames.LevelLook] = "Level", [TemplateNames.LevelMusic] = "Level",
        [TemplateNames.GameplayCamera] = "Level", [TemplateNames.NavigationCamera] = "Level", [TemplateNames.Waypoint] = "Level",
        [TemplateNames.Train] = "Level",
        [TemplateNames.Pond] = "Scenery", [TemplateNames.PineTree] = "Scenery", [TemplateNames.RoundTree] = "Scenery",
        [TemplateNames.Boulder] = "Scenery", [TemplateNames.AutumnTree] = "Scenery", [TemplateNames.BirchTree] = "Scenery",
        [TemplateNames.FirTree] = "Scenery", [TemplateNames.Pumpkin] = "Scenery", [TemplateNames.Mushroom] = "Scenery",
        [TemplateNames.Haystack] = "Scenery", [TemplateNames.LeafPile] = "Scenery", [TemplateNames.SnowPine] = "Scenery",
        [TemplateNames.SnowBoulder] = "Scenery", [TemplateNames.Snowman] = "Scenery", [TemplateNames.Igloo] = "Scenery",
        [TemplateNames.Cactus] = "Scenery", [TemplateNames.Mesa] = "Scenery", [TemplateNames.WaterOasis] = "Islands",
    };

    public static string Of(string template)
    {
        if (Named.TryGetValue(template, out var group))
            return group;
        // Rocks and their cracked forms by ore: "Rock_Gold", "Rock_Gold_Cracked".
        if (template.StartsWith("Rock_", StringComparison.Ordinal))
        {
            var ore = template["Rock_".Length..].Replace(TemplateNames.CrackedSuffix, "", StringComparison.Ordinal);
            // An ore without a group of its own gets no new heading: "Rock_Tin" gives "Rocks:
            // Tin", which Order lacks, so it ends in "Other".
            if (Array.IndexOf(Order, "Rocks: " + ore) >= 0)
                return "Rocks: " + ore;
        }
        return "Other";
    }

    /// <summary>The palette's lines for <paramref name="filter"/>: group headings (null template) and templates, in group order then by name.</summary>
    public static List<(string Text, string? Template)> Lines(IEnumerable<string> templates, string filter)
    {
        var lines = new List<(string, string?)>();
        // Filtering comes before grouping, so a group with no match yields no heading. The filter
        // is compared with template names, not group names.
        foreach (var group in templates
                     .Where(t => filter.Length == 0 || t.Contains(filter, StringComparison.OrdinalIgnoreCase))
                     .GroupBy(Of).OrderBy(g => Array.IndexOf(Order, g.Key)))
        {
            lines.Add((group.Key, null));
            // The indent goes into the shown text alone; the second value stays the exact template
            // name.
            lines.AddRange(group.Order(StringComparer.Ordinal).Select(t => ("  " + t, (string?)t)));
        }
        return lines;
    }
}
