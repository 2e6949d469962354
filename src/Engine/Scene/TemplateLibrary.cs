namespace OreExpress.Engine;

/// <summary>Templates by name, as level files refer to them.</summary>
public sealed class TemplateLibrary
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Rock" and "rock" are two entries.
    /// </summary>
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => templates.Keys;

    public Template Add(Template template)
    {
        // On a duplicate, TryAdd leaves the first template in place before the throw.
        if (!templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"a template named '{template.Name}' is already registered");
        return template;
    }

    public Template Add(string name, Action<GameObject> build) => Add(new Template(name, build));

    /// <summary>Adds a template that one level may place at most <paramref name="maxPerLevel"/> times.</summary>
    public Template Add(string name, Action<GameObject> build, int maxPerLevel) => Add(new Template(name, build) { MaxPerLevel = maxPerLevel });

    public bool TryGet(string name, out Template template) => templates.TryGetValue(name, out template!);

    public Template Get(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");
}
