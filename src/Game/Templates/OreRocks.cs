using OreExpress.Engine.Mathematics;
using OreExpress.MasterData;

namespace OreExpress.Templates;

/// <summary>
/// The ore kinds of the ore table, by template name. <see cref="Find"/> is the template lookup the ore table's
/// import uses; <see cref="ValuesFrom"/> gathers what one import wrote, kind by kind, for the rock templates.
/// </summary>
public static class OreRocks
{
    public static readonly OreKind Copper = new(TemplateNames.RockCopper, Color.FromBytes(150, 128, 112), Color.FromBytes(226, 120, 58), 0.15f, RockShape.Round, 3, OreMark.Nugget);
    public static readonly OreKind Iron = new(TemplateNames.RockIron, Color.FromBytes(96, 94, 100), Color.FromBytes(170, 80, 64), 0.05f, RockShape.Blocky, 7, OreMark.Bar);
    public static readonly OreKind Silver = new(TemplateNames.RockSilver, Color.FromBytes(132, 146, 164), Color.FromBytes(230, 236, 246), 0.3f, RockShape.Tall, 11, OreMark.Ring);
    public static readonly OreKind Gold = new(TemplateNames.RockGold, Color.FromBytes(186, 160, 118), Color.FromBytes(255, 200, 48), 0.35f, RockShape.Wide, 17, OreMark.Disc);
    public static readonly OreKind Crystal = new(TemplateNames.RockCrystal, Color.FromBytes(90, 84, 110), Color.FromBytes(178, 112, 255), 0.8f, RockShape.Crystal, 23, OreMark.Spike);

    public static IReadOnlyList<OreKind> All { get; } = [Copper, Iron, Silver, Gold, Crystal];

    /// <summary>The kind whose rock template is named <paramref name="templateName"/>, or null.</summary>
    public static OreKind? KindNamed(string templateName)
    {
        foreach (var k in All)
        {
            if (k.Name == templateName)
                return k;
        }
        return null;
    }

    /// <summary>Fresh values for the rock template named <paramref name="templateName"/> (a row's own), or null.</summary>
    public static IOreRockTemplate? Find(string templateName) => KindNamed(templateName) is { } kind ? new OreRockValues(kind) : null;

    /// <summary>
    /// Every kind's values as the table's rows set them, in row order (a later row naming a kind wins, an imported
    /// row's count and speed only where its id is valid); defaults for a kind no row names, or without a table.
    /// </summary>
    public static IReadOnlyDictionary<OreKind, OreRockValues> ValuesFrom(OreMasterData? table)
    {
        var values = new Dictionary<OreKind, OreRockValues>();
        foreach (var kind in All)
            values[kind] = new OreRockValues(kind);
        if (table == null)
            return values;
        foreach (var row in table.list)
        {
            if (KindNamed(row.PrefabName) is not { } kind)
                continue;
            var v = values[kind];
            if (row.Id >= 1 && row.prefab is OreRockValues imported)
            {
                v.ResourceCount = imported.ResourceCount;
                v.UnlockSpeed = imported.UnlockSpeed;
            }
            v.ResourceCoin = row.ResourceCoin;
        }
        return values;
    }
}
