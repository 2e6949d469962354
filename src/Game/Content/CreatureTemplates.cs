using OreExpress.Engine;

namespace OreExpress.Content;

/// <summary>The creatures of the islands.</summary>
public static class CreatureTemplates
{
    public static void Register(TemplateLibrary library) => _ = library;
}
