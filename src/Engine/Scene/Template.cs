namespace OreExpress.Engine;

/// <summary>
/// A named factory for an object tree. <c>Scene.Spawn</c> creates the root (named after the template),
/// runs the builder, applies any overrides, and only then activates the tree, so components see their final
/// field values in <see cref="Component.OnCreated"/>.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
