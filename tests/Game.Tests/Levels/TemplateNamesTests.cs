/*
 * Fills a template library through the registration classes and compares its names with the
 * constants in TemplateNames, so a name added on one side only fails the test.
 */
using System.Reflection;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.Levels;

public sealed class TemplateNamesTests
{
    [Fact]
    public void Every_content_template_has_a_name_constant_and_every_constant_a_template()
    {
        var library = new TemplateLibrary();
        TrainTemplates.Register(library);
        WorldTemplates.Register(library);
        RamContent.Register(library, null);
        EconomyTemplates.Register(library);
        BiomeTemplates.Register(library);
        GateTemplates.Register(library);
        CreatureTemplates.Register(library);

        // IsLiteral keeps only const fields, and CrackedSuffix is taken out because no template is
        // registered under it.
        var constants = typeof(TemplateNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(TemplateNames.CrackedSuffix))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(library.Names.Order(StringComparer.Ordinal), constants.Order(StringComparer.Ordinal));
    }
}
