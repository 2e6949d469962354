namespace OreExpress.Engine;

/// <summary>
/// A named factory for an object tree. <c>Scene.Spawn</c> creates the root (named after the template),
/// runs the builder, applies any overrides, and only then activates the tree, so components see their final
/// field values in <see cref="Component.OnCreated"/>.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>How many objects of this template one level file may place (the level loader refuses more).</summary>
    public int MaxPerLevel { get; init; } = DefaultMaxPerLevel;

    /// <summary>Well above any level's need (the busiest places about twenty of one kind), well below a stall.</summary>
    public const int DefaultMaxPerLevel = 200;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
