using OreExpress.Engine;
using OreExpress.MasterData;
using OreExpress.Templates;

namespace OreExpress.Composition;

/// <summary>What the train can ram: the contact effects, the ore rocks with their pieces and the ground, and the breakable props.</summary>
public static class RamContent
{
    public static void Register(TemplateLibrary library, GameMasterData? masterData)
    {
        EffectTemplates.Register(library);
        RockTemplates.Register(library, masterData);
        PropTemplates.Register(library);
    }
}
