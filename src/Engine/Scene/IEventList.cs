using System.Reflection;

namespace OreExpress.Engine;

/// <summary>What a level file's event wiring needs of an <see cref="EventList{T}"/> without knowing its argument type.</summary>
public interface IEventList
{
    /// <summary>The type of the argument handed to every handler.</summary>
    Type ArgumentType { get; }

    int Count { get; }

    /// <summary>
    /// Adds <paramref name="method"/> of <paramref name="target"/> as a handler: a void method with no parameter or
    /// with one that accepts <see cref="ArgumentType"/>; the caller has checked the signature.
    /// </summary>
    void AddMethod(Component target, MethodInfo method);
}
