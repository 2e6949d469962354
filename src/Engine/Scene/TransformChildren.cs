using System.Collections;

namespace OreExpress.Engine;

/// <summary>
/// A transform's children in order, read-only. A struct with its own enumerator, so walking a hierarchy with
/// <c>foreach</c> (component searches run every frame) allocates nothing.
/// </summary>
public readonly struct TransformChildren(List<Transform> children) : IReadOnlyList<Transform>
{
    public int Count => children.Count;

    public Transform this[int index] => children[index];

    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();
}
